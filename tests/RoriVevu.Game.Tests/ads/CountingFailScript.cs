using RoriVevu.Game.play;


namespace RoriVevu.Game.Tests.ads;

/// <summary>A fail controller that counts the revives it is paid.</summary>
internal sealed class CountingFailScript : GCFailScript
{
    public int Rewards { get; private set; }

    public List<double> RewardedAt { get; } = new();

    public override void rewardSuccessfull()
    {
        Rewards++;
        RewardedAt.Add(Runtime!.Clock.RealTime);
    }
}
