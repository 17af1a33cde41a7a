namespace RoriVevu.Engine.Rendering;

/// <summary>What the host draws: live renderers, cameras, particles, and the quality settings.</summary>
public sealed class Graphics
{
    /// <summary>The quality levels, lowest first.</summary>
    public static readonly IReadOnlyList<QualityLevel> Levels = new[]
    {
        new QualityLevel("Low", Msaa: false, Shadows: false, DrawDistance: 220f, Effects: false),
        new QualityLevel("Medium", Msaa: false, Shadows: true, DrawDistance: 420f, Effects: true),
        new QualityLevel("High", Msaa: true, Shadows: true, DrawDistance: 900f, Effects: true) { Bloom = true, HeatRefraction = true },
    };

    /// <summary>The most particles alive at once at each quality level (the cheap path draws none).</summary>
    public static readonly IReadOnlyList<int> ParticleBudgets = new[] { 0, 1200, 2400 };

    /// <summary>The most skid-mark pieces each car leaves at each quality level.</summary>
    public static readonly IReadOnlyList<int> SkidMarkBudgets = new[] { 0, 192, 512 };

    private int _quality = 1;

    /// <summary>Live skid-mark trails.</summary>
    public List<Vehicles.SkidMarks> SkidTrails { get; } = new();

    /// <summary>The most particles alive at once at the quality level in use.</summary>
    public int ParticleBudget => ParticleBudgets[_quality];

    /// <summary>The skid-mark pieces a car keeps at the quality level in use.</summary>
    public int SkidMarkBudget => SkidMarkBudgets[_quality];

    /// <summary>Particles alive after the last step, with the bursts emitted since.</summary>
    public int LiveParticles { get; internal set; }

    /// <summary>
    /// Moves every emitter's particles on by game time, then lets them emit what is due while the budget has room:
    /// the live particles of all emitters together never pass the quality level's budget.
    /// </summary>
    public void SimulateParticles(float dt) => SimulateParticles(dt, dt);

    /// <summary>
    /// As <see cref="SimulateParticles(float)"/>, where <paramref name="physicsDt"/> is the game time the physics
    /// stepped this frame: emitters riding a simulated body go by it, as the body moved by it, the rest by the frame.
    /// </summary>
    public void SimulateParticles(float dt, float physicsDt)
    {
        int live = 0;
        foreach (ParticleEmitter e in Emitters) live += e.Age(e.RidesBody ? physicsDt : dt);
        int room = Math.Max(0, ParticleBudget - live);
        foreach (ParticleEmitter e in Emitters)
        {
            int made = e.EmitDue(e.RidesBody ? physicsDt : dt, room);
            room -= made;
            live += made;
        }
        LiveParticles = live;
    }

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
