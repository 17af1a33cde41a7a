using System.Globalization;

namespace RoriVevu.Engine.Services;

/// <summary>Application services for scripts: log, random numbers, local time, links, quitting, platform.</summary>
public sealed class AppServices
{
    private Random _random;

    /// <summary>Creates the services with their backends.</summary>
    public AppServices(DeviceLog log, IUrlOpener urls, ILocalClock clock, int? seed = null)
    {
        DeviceLog = log;
        Urls = urls;
        LocalClock = clock;
        _random = seed is int s ? new Random(s) : new Random();
    }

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

    /// <summary>Reseeds the random numbers (tests and repeatable runs).</summary>
    public void Seed(int seed) => _random = new Random(seed);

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
