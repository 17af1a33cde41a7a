namespace RoriVevu.Engine.Rendering;

/// <summary>How a particle is drawn; the host draws all particles of one kind together.</summary>
public enum ParticleKind
{
    /// <summary>A soft round puff (smoke, debris dust).</summary>
    Soft,

    /// <summary>Glowing fire, added to the light behind it (nitro).</summary>
    Flame,

    /// <summary>A short bright streak along its motion (sparks off metal).</summary>
    Spark,

    /// <summary>White water: spray, splashes and wakes.</summary>
    Water,
}
