namespace RoriVevu.Game.platform.admob;

/// <summary>What a watched rewarded AdMob ad pays: the reward type and amount set for the ad unit.</summary>
/// <param name="Type">The reward's name.</param>
/// <param name="Amount">How much of it.</param>
public sealed record AdmobReward(string Type, double Amount);
