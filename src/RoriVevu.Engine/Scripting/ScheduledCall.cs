namespace RoriVevu.Engine.Scripting;

/// <summary>A call scheduled after a delay, once or repeatedly, in game time.</summary>
internal sealed class ScheduledCall
{
    public required Script Owner;
    public required Action Action;
    public required string Name;
    public double DueAt;
    public float Interval; // 0 or less: once
    public bool Cancelled;
}
