namespace RoriVevu.Engine.Rendering;

/// <summary>What the host draws: live renderers, cameras, particles, and the quality settings.</summary>
public sealed class Graphics
{
    /// <summary>The quality levels, lowest first.</summary>
    public static readonly IReadOnlyList<QualityLevel> Levels = new[]
    {
        new QualityLevel("Low", Msaa: false, Shadows: false, DrawDistance: 220f, Effects: false),
        new QualityLevel("Medium", Msaa: false, Shadows: true, DrawDistance: 420f, Effects: true),
        new QualityLevel("High", Msaa: true, Shadows: true, DrawDistance: 900f, Effects: true) { Bloom = true },
    };

    private int _quality = 1;

    /// <summary>Live mesh renderers.</summary>
    public HashSet<MeshRenderer> Renderers { get; } = new();

    /// <summary>Live cameras.</summary>
    public List<Camera> Cameras { get; } = new();

    /// <summary>Live blob shadows.</summary>
    public List<BlobShadow> Shadows { get; } = new();

    /// <summary>Live lamps (headlights and the like).</summary>
    public List<Lamp> Lamps { get; } = new();

    /// <summary>Live particle emitters.</summary>
    public List<ParticleEmitter> Emitters { get; } = new();

    /// <summary>Index of the quality level in use.</summary>
    public int QualityLevel
    {
        get => _quality;
        set => _quality = Math.Clamp(value, 0, Levels.Count - 1);
    }

    /// <summary>The quality level in use.</summary>
    public QualityLevel Quality => Levels[_quality];

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>The camera that draws the frame: the live one with the highest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (Camera c in Cameras)
                if (best == null || c.Depth >= best.Depth) best = c;
            return best;
        }
    }
}
