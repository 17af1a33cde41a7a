using System.Globalization;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Timing;
using RoriVevu.Game.runs;
using RoriVevu.Game.state;

namespace RoriVevu.Game.rewards;

/// <summary>Whether the next level scene is played the deadly way; one per game (in its options), set on the mode panel.</summary>
public sealed class DeadlySession
{
    /// <summary>The levels chosen from now on are played with one life against the gold time.</summary>
    public bool Armed { get; set; }
}

/// <summary>
/// The deadly mode the day-2 reward unlocks: any unlocked level of the three modes with one life (no revive video,
/// no putting back at a checkpoint, no "+10 seconds"), the gold medal time as its time limit, double coins for a
/// finish and a best time of its own for each level.
/// </summary>
public static class DeadlyMode
{
    /// <summary>What the finish pays, as a multiple of a normal finish.</summary>
    public const int CoinFactor = 2;

    /// <summary>The rules, as the mode panel and the level say them.</summary>
    public const string Rules = "One life  ·  beat the gold time  ·  double coins";

    /// <summary>The saved key of a level's deadly best, in steps.</summary>
    public static string BestKey(int mode, int number) =>
        string.Create(CultureInfo.InvariantCulture, $"deadlybest_{mode}_{number:00}");

    /// <summary>True once the day-2 reward has unlocked the mode.</summary>
    public static bool Unlocked(PrefsStore prefs) => new SavedState(prefs).DeadlyUnlocked == 1;

    /// <summary>The gold medal's largest time, in steps, against a reference time; 0 without one.</summary>
    public static int GoldSteps(int referenceSteps)
    {
        if (referenceSteps <= 0) return 0;
        foreach ((Medal medal, double ratio) in Medals.Ratios)
            if (medal == Medal.Gold) return Medals.Limit(referenceSteps, ratio);
        return 0;
    }

    /// <summary>The time limit of a deadly run in seconds: the gold time, or the level's own limit when it has no
    /// reference time (0: none).</summary>
    public static float LimitSeconds(int referenceSteps, float levelLimit)
    {
        int gold = GoldSteps(referenceSteps);
        return gold > 0 ? gold * Clock.FixedStep : levelLimit;
    }

    /// <summary>A level's deadly best in steps, or 0 when it has none.</summary>
    public static int Best(PrefsStore prefs, int mode, int number) => new SavedState(prefs).DeadlyBest(BestKey(mode, number));

    /// <summary>Keeps a finished deadly run when it beats the level's deadly best; true when it did.</summary>
    public static bool Offer(PrefsStore prefs, int mode, int number, int steps)
    {
        if (steps <= 0) return false;
        int best = Best(prefs, mode, number);
        if (best > 0 && best <= steps) return false;
        new SavedState(prefs).SetDeadlyBest(BestKey(mode, number), steps);
        return true;
    }
}
