using RoriVevu.Engine.Core;

namespace RoriVevu.Game.runs;

/// <summary>The medals of a level, won by time against its reference time (the test driver's run kept beside the
/// level by verify-levels).</summary>
public enum Medal
{
    /// <summary>Slower than bronze, or the level has no reference time.</summary>
    None,

    /// <summary>Within 1.40 times the reference.</summary>
    Bronze,

    /// <summary>Within 1.20 times the reference.</summary>
    Silver,

    /// <summary>Within 1.07 times the reference: a clean run by a good player.</summary>
    Gold,

    /// <summary>As fast as the test driver or faster.</summary>
    Driver,
}

/// <summary>The medal thresholds and their names.</summary>
public static class Medals
{
    /// <summary>Largest time for each medal as a multiple of the reference time, bronze to "driver".</summary>
    public static readonly (Medal Medal, double Ratio)[] Ratios =
    {
        (Medal.Driver, 1.00), (Medal.Gold, 1.07), (Medal.Silver, 1.20), (Medal.Bronze, 1.40),
    };

    /// <summary>The medal a time wins against a reference time (both in steps).</summary>
    public static Medal For(int steps, int referenceSteps)
    {
        if (steps <= 0 || referenceSteps <= 0) return Medal.None;
        foreach ((Medal medal, double ratio) in Ratios)
            if (steps <= Limit(referenceSteps, ratio)) return medal;
        return Medal.None;
    }

    /// <summary>The largest time, in whole steps, that still wins a medal.</summary>
    public static int Limit(int referenceSteps, double ratio) => (int)Math.Floor(referenceSteps * ratio + 1e-9);

    /// <summary>The medal's name as the game shows it.</summary>
    public static string Name(Medal m) => m switch
    {
        Medal.Bronze => "bronze",
        Medal.Silver => "silver",
        Medal.Gold => "gold",
        Medal.Driver => "driver",
        _ => "",
    };

    /// <summary>The medal's colour.</summary>
    public static Color ColorOf(Medal m) => m switch
    {
        Medal.Bronze => Color.FromHex("#d08a4a"),
        Medal.Silver => Color.FromHex("#d6dde6"),
        Medal.Gold => Color.FromHex("#ffd23f"),
        Medal.Driver => Color.FromHex("#5ff0c8"),
        _ => Color.Clear,
    };

    /// <summary>The reference time of a level in steps, read from the head of its reference run; 0 when there is none
    /// or it was driven on another version of the level.</summary>
    public static int ReferenceSteps(string contentRoot, int mode, int number)
    {
        string path = ReplayStore.ReferencePath(contentRoot, mode, number);
        ulong hash = ReplayStore.LevelHash(scenes.tracks.TrackLoader.PathOf(contentRoot, mode, number));
        try
        {
            if (!File.Exists(path)) return 0;
            using var r = new BinaryReader(File.OpenRead(path));
            return Replay.ReadHead(r, out string level, out ulong levelHash) && level == Levels.Key(mode, number) && levelHash == hash ? RunStepsOf(r) : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static int RunStepsOf(BinaryReader r)
    {
        r.ReadInt32(); // the car
        return Math.Max(0, r.ReadInt32());
    }
}
