namespace RoriVevu.Engine.Services;

/// <summary>The local date and time; tests set it by hand.</summary>
public interface ILocalClock
{
    /// <summary>The current local date and time.</summary>
    DateTime Now { get; }
}
