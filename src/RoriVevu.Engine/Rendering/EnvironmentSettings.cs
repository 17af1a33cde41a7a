using System.Numerics;
using RoriVevu.Engine.Core;

namespace RoriVevu.Engine.Rendering;

/// <summary>A scene's light and air: the sun, ambient light, fog and sky.</summary>
public sealed class EnvironmentSettings
{
    /// <summary>Direction the sunlight travels (normalised on use).</summary>
    public Vector3 SunDirection { get; set; } = new(-0.4f, -1f, 0.3f);

    /// <summary>Sun colour.</summary>
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Sun strength.</summary>
    public float SunIntensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface.</summary>
    public Color Ambient { get; set; } = new(0.42f, 0.46f, 0.55f);

    /// <summary>Light bounced up from the ground onto undersides (the lower half of the ambient).</summary>
    public Color GroundLight { get; set; } = new(0.30f, 0.30f, 0.28f);

    /// <summary>How much of the sky the clouds cover, 0 (clear) to 1.</summary>
    public float Clouds { get; set; } = 0.35f;

    /// <summary>Colour of the clouds' lit side.</summary>
    public Color CloudColor { get; set; } = new(0.96f, 0.97f, 1f);

    /// <summary>A night sky: the disc is the moon, stars shine, and lamps throw light.</summary>
    public bool Night { get; set; }

    /// <summary>Fog colour.</summary>
    public Color FogColor { get; set; } = new(0.70f, 0.80f, 0.92f);

    /// <summary>Distance where fog starts.</summary>
    public float FogStart { get; set; } = 120f;

    /// <summary>Distance where fog is complete.</summary>
    public float FogEnd { get; set; } = 600f;

    /// <summary>Sky colour at the top.</summary>
    public Color SkyTop { get; set; } = new(0.30f, 0.52f, 0.86f);

    /// <summary>Sky colour at the horizon.</summary>
    public Color SkyHorizon { get; set; } = new(0.78f, 0.87f, 0.97f);

    /// <summary>Background when nothing else is drawn (menus).</summary>
    public Color Background { get; set; } = new(0.10f, 0.12f, 0.16f);

    /// <summary>Draw the sky gradient; otherwise clear to the background colour.</summary>
    public bool DrawSky { get; set; } = true;
}
