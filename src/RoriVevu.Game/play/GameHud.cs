using System.Globalization;
using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;

namespace RoriVevu.Game.play;

/// <summary>
/// The driving HUD of the gameplay scene: the player car's speed in km/h, the nitro gauge, the level timer's label
/// (shown only when the level has a time limit) and the pause button.
/// </summary>
public class GameHud : Script
{
    /// <summary>Gauge change per game second while the boost is on or off (full in one second, the same pace as the
    /// chase camera drawing back).</summary>
    public const float NitroGaugeRate = 1f;

    /// <summary>Shows the speed as a whole number of km/h.</summary>
    public UiText? speedText;

    /// <summary>The nitro gauge: fills while the boost is held, empties after.</summary>
    public UiImage? nitroFill;

    /// <summary>Holds the nitro gauge and its button; hidden when the scene has no nitro.</summary>
    public SceneNode? nitroRoot;

    /// <summary>Holds the level timer's label (the timer writes the label itself); shown only for timed levels.</summary>
    public SceneNode? timerRoot;

    /// <summary>The pause button; bound to the controller's pause when the scene data left it unbound.</summary>
    public UiButton? pauseButton;

    /// <summary>The level play controller; found on the first frame when left empty.</summary>
    public GameSceneController? gameSceneController;

    /// <summary>The player's car, where the scene has no level play controller to ask.</summary>
    public VehicleController? car;

    /// <summary>The level's time limit, where the scene has no level play controller to ask.</summary>
    public TimeController? timer;

    /// <summary>The road's centreline, start to finish; the speed shown is the car's speed along it.</summary>
    public List<Vector3> road = new();

    private float _nitro;
    private readonly float[] _recent = new float[3];
    private int _samples;

    /// <summary>The speed shown, in km/h: along the road, with one-frame spikes left out.</summary>
    public float ShownSpeed { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        gameSceneController ??= FindObjectOfType<GameSceneController>();
        if (pauseButton != null && !pauseButton.IsBoundTo(nameof(GameSceneController.OnPause)))
            pauseButton.OnClick(nameof(GameSceneController.OnPause), OnPause);
    }

    /// <summary>The pause button's handler: pauses the level.</summary>
    public void OnPause() => LevelSession.Of(this)?.Pause();

    /// <inheritdoc />
    protected override void Update()
    {
        VehicleController? driven = gameSceneController?.player ?? car;
        // A car out of play (falling, offered a revive, failed, under the fail panel) is not being driven: the
        // speedometer reads zero rather than counting up the fall.
        if (driven == null || OutOfPlay(LevelSession.Of(this)))
        {
            ShownSpeed = 0f;
            _samples = 0;
        }
        else
        {
            ShownSpeed = Smoothed(RoadSpeed(driven));
        }
        if (speedText != null) speedText.Text = ((int)ShownSpeed).ToString(CultureInfo.InvariantCulture);

        nos? boost = nos.inst;
        // Only a boost in this level counts: one left over from an earlier run of the engine is not this car's.
        bool hasNitro = boost != null && !boost.IsDestroyed && ReferenceEquals(boost.Runtime, Runtime);
        nitroRoot?.SetActive(hasNitro);
        if (hasNitro && nitroFill != null)
        {
            _nitro = Math.Clamp(_nitro + (boost!.NOS ? 1f : -1f) * NitroGaugeRate * Time.DeltaTime, 0f, 1f);
            nitroFill.FillAmount = _nitro;
        }

        TimeController? limit = gameSceneController?.currentLevelMeta?.Node.GetComponent<TimeController>() ?? timer;
        timerRoot?.SetActive(limit != null && limit.Node.ActiveInHierarchy);
    }

    /// <summary>True while the level's car is out of play: it fell, a revive is offered, or the level failed.</summary>
    public static bool OutOfPlay(LevelSession? level) =>
        level != null && (level.isGameFailed || level.State is LevelState.Falling or LevelState.ReviveOffer or LevelState.Failed
        || level.FailPanel is { ActiveInHierarchy: true });

    /// <summary>The car's speed in km/h along the road where it is: a car falling off the track does not speed up
    /// on the display, and a car going round a loop shows its speed round it.</summary>
    public float RoadSpeed(VehicleController car)
    {
        if (road.Count < 2 || car.Node.GetComponent<PhysicsBody>() is not { } body) return MathF.Abs(car.speed);
        Vector3 at = car.Node.Position;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i + 1 < road.Count; i++)
        {
            float d = DistanceToSegment(at, road[i], road[i + 1]);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        Vector3 along = road[best + 1] - road[best];
        if (along.LengthSquared() < 1e-6f) return MathF.Abs(car.speed);
        return MathF.Abs(Vector3.Dot(body.Velocity, Vector3.Normalize(along))) * 3.6f;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    // The middle of the last three readings: a single frame's jolt (a boost ring's kick, a landing) never shows,
    // while a real change shows two frames later.
    private float Smoothed(float reading)
    {
        _recent[_samples % 3] = float.IsFinite(reading) ? reading : 0f;
        _samples++;
        if (_samples < 3) return _recent[(_samples - 1) % 3];
        float a = _recent[0], b = _recent[1], c = _recent[2];
        return MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));
    }
}
