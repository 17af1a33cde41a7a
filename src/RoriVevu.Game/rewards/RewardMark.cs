using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Game.state;

namespace RoriVevu.Game.rewards;

/// <summary>The mark on the main menu's rewards button: shown while a daily reward waits to be claimed.</summary>
public class RewardMark : Script
{
    /// <summary>The mark.</summary>
    public SceneNode? mark;

    /// <summary>Whether a calendar day can be claimed now: one is left to win and no countdown runs.</summary>
    public static bool Waiting(int reward, int t, string claimTime, DateTime now) =>
        reward >= 0 && reward < 7 && !rewardtimecalculator.IsCounting(t, claimTime, now);

    /// <inheritdoc />
    protected override void Update()
    {
        var saved = new SavedState(Prefs);
        mark?.SetActive(Waiting(saved.Reward, saved.TimedRewardRunning, saved.ClaimTime, App.Now));
    }
}
