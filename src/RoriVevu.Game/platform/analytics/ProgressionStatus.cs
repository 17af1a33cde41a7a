namespace RoriVevu.Game.platform.analytics;

/// <summary>What a progression event says about a stage of play.</summary>
public enum ProgressionStatus
{
    /// <summary>Not said.</summary>
    Undefined = 0,

    /// <summary>A stage began.</summary>
    Start = 1,

    /// <summary>A stage was finished.</summary>
    Complete = 2,

    /// <summary>A stage was failed.</summary>
    Fail = 3,
}
