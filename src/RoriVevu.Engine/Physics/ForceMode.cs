namespace RoriVevu.Engine.Physics;

/// <summary>How <see cref="PhysicsBody.AddForce"/> turns a vector into a change of velocity at the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons: the next step changes velocity by v / mass x step.</summary>
    Force,

    /// <summary>A mass-independent acceleration in m/s²: the next step changes velocity by v x step.</summary>
    Acceleration,

    /// <summary>An impulse in N·s: the next step changes velocity by v / mass.</summary>
    Impulse,

    /// <summary>A velocity change in m/s, applied whole at the next step.</summary>
    VelocityChange,
}
