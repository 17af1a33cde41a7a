using System.Globalization;

namespace RoriVevu.Engine.Services;

/// <summary>Application services for scripts: log, random numbers, local time, links, quitting, platform.</summary>
public sealed class AppServices
{
    private readonly Dictionary<string, Random> _streams = new(StringComparer.Ordinal);
    private Random _random;

    /// <summary>
    /// Creates the services with their backends. Every random number of the run comes from <paramref name="seed"/>;
    /// without one a seed is picked, and either way it is kept in <see cref="RandomSeed"/> so a run can be repeated.
    /// </summary>
    public AppServices(DeviceLog log, IUrlOpener urls, ILocalClock clock, int? seed = null)
    {
        DeviceLog = log;
        Urls = urls;
        LocalClock = clock;
        RandomSeed = seed ?? Random.Shared.Next();
        _random = new Random(RandomSeed);
    }

    /// <summary>The seed of this run's random numbers.</summary>
    public int RandomSeed { get; private set; }

    /// <summary>The device log.</summary>
    public DeviceLog DeviceLog { get; }

    /// <summary>Where outside addresses go.</summary>
    public IUrlOpener Urls { get; set; }

    /// <summary>The local date and time source.</summary>
    public ILocalClock LocalClock { get; set; }

    /// <summary>The platform the game runs on.</summary>
    public RuntimePlatform Platform { get; set; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>Set once something asked the game to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Writes a line to the device log.</summary>
    public void Log(string message) => DeviceLog.Write(message);

    /// <summary>Reseeds the random numbers and every stream (tests and repeatable runs).</summary>
    public void Seed(int seed)
    {
        RandomSeed = seed;
        _random = new Random(seed);
        _streams.Clear();
    }

    /// <summary>
    /// A named stream of random numbers taken from the run's seed, for a part of the game whose number of draws
    /// depends on timing (the simulated ad networks): its draws never shift the ones the game's scripts make, and
    /// the same seed gives the same stream. The same name gives the same stream object until the next reseed.
    /// </summary>
    public Random Stream(string name)
    {
        if (_streams.TryGetValue(name, out Random? r)) return r;
        // A stable mix of the name (string.GetHashCode differs from run to run).
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        r = new Random(unchecked(RandomSeed * 31 + (int)h));
        _streams[name] = r;
        return r;
    }

    /// <summary>A uniform float between min and max, both ends included.</summary>
    public float RandomRange(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // 2^24 + 1 evenly spaced values so that both ends can come up.
        const int Steps = 1 << 24;
        float t = _random.Next(Steps + 1) / (float)Steps;
        return min + (max - min) * t;
    }

    /// <summary>A uniform integer from min up to but not including max (min when the range is empty).</summary>
    public int RandomRange(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>The local date and time.</summary>
    public DateTime Now => LocalClock.Now;

    /// <summary>The local date and time as text: the date, a blank, then hours:minutes:seconds.</summary>
    public string NowText => FormatDateTime(LocalClock.Now);

    /// <summary>The game's one text form of a date and time, independent of the machine's language.</summary>
    public static string FormatDateTime(DateTime t) => t.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Opens an outside address; only absolute http and https addresses are accepted.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address?.Trim(), UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        Urls.Open(uri);
        return true;
    }

    /// <summary>Asks the game to quit after this frame.</summary>
    public void Quit() => QuitRequested = true;
}
