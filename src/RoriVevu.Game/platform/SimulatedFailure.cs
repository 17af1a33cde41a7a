namespace RoriVevu.Game.platform;

/// <summary>One way a simulated load can fail: the network's error code (a number for AdMob, a name for the others) and message.</summary>
/// <param name="Code">The error code as the network spells it.</param>
/// <param name="Message">The message the network gives.</param>
public sealed record SimulatedFailure(string Code, string Message);
