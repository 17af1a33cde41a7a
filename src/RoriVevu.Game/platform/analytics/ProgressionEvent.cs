namespace RoriVevu.Game.platform.analytics;

/// <summary>One recorded progression event.</summary>
/// <param name="Time">Local date and time it was recorded.</param>
/// <param name="Status">What it says about the stage.</param>
/// <param name="Texts">One to three texts naming the stage.</param>
public sealed record ProgressionEvent(DateTime Time, ProgressionStatus Status, IReadOnlyList<string> Texts);
