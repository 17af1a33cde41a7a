using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.driving.cameras;

/// <summary>
/// How the chase camera frames the car on its mark while the countdown starts: from behind, from a front corner, low
/// beside a wheel, high over the road... Levels of one place take them in turn, so no two of them open on the same
/// picture.
/// </summary>
/// <param name="Name">What the framing shows.</param>
/// <param name="Yaw">Degrees round the car from straight behind it, positive to its right.</param>
/// <param name="Height">Metres over the car.</param>
/// <param name="Distance">Metres from the car, along the ground.</param>
/// <param name="Aim">Metres over the car's middle the camera looks at (low aims tip the view up to the sky).</param>
public sealed record StartView(string Name, float Yaw, float Height, float Distance, float Aim)
{
    // The first of a place is the plain chase view; the others go round the car, alternately high and low.
    private static readonly StartView[] Views =
    {
        new("behind", 0f, 2.8f, 7.5f, 0.9f),
        new("front right, low", 140f, 0.9f, 7f, 1.6f),
        new("high behind", -15f, 11f, 12f, 0f),
        new("left side", -95f, 1.6f, 8f, 1.2f),
        new("head on, low", 180f, 0.8f, 8f, 2.2f),
        new("front left, high", -130f, 6f, 11f, 2.5f),
        new("right side, low", 90f, 0.6f, 6.5f, 2.2f),
        new("rear left, high", -45f, 5f, 9f, 2f),
        new("low behind", 15f, 1.1f, 8f, 2.9f),
    };

    /// <summary>The names of the framings a level may ask for.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Views, v => v.Name);

    /// <summary>The framing of a level: the one it names, else levels of a place take the framings in turn, from the
    /// place's plain first level on.</summary>
    public static StartView Of(TrackDefinition def)
    {
        if (def.StartView.Length > 0 && Array.Find(Views, v => v.Name == def.StartView) is { } named) return named;
        // Places take turns along a mode's levels: four of them in stunts, three elsewhere.
        int index = def.Number / (def.Mode == 0 ? 4 : 3);
        return Views[index % Views.Length];
    }

    /// <summary>Where the camera stands for a car at <paramref name="car"/> facing <paramref name="forward"/>, before
    /// anything in the way pulls it in.</summary>
    public Vector3 Eye(Vector3 car, Vector3 forward)
    {
        Vector3 fwd = new(forward.X, 0f, forward.Z);
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        Vector3 back = Vector3.Transform(-fwd, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Yaw * MathF.PI / 180f));
        return car + back * Distance + Vector3.UnitY * Height;
    }
}

/// <summary>
/// Holds the chase camera on the level's <see cref="StartView"/> from the first frame until the countdown says "1",
/// then lets the chase camera ease back behind the car before "GO". Only the first start: a restart or a revive is
/// driven from behind at once. Put it on the chase camera's node after the <see cref="Engine.Vehicles.CarCamera"/>,
/// or on a level's fly-by with <see cref="camera"/> naming the fly-by's last viewpoint.
/// </summary>
public sealed class StartFraming : Script
{
    /// <summary>The car on its mark.</summary>
    public SceneNode? car;

    /// <summary>The countdown's "1": once it shows, the framing lets go for good.</summary>
    public SceneNode? until;

    /// <summary>The level's framing.</summary>
    public StartView view = new("behind", 0f, 2.8f, 7.5f, 0.9f);

    /// <summary>The camera's node that is placed; this script's own node when none. Placed even while it is switched
    /// off, so it stands right on the frame it is switched on.</summary>
    public SceneNode? camera;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (car == null || car.IsDestroyed || until == null) return;
        if (until.ActiveInHierarchy)
        {
            Enabled = false;
            return;
        }
        Vector3 up = Vector3.UnitY;
        Vector3 target = car.Position + up * view.Aim;
        Vector3 from = car.Position + up * 0.8f;
        Vector3 wanted = view.Eye(car.Position, car.Forward);
        // Never inside a wall, a loop or the road beside the car: pulled in front of whatever is in the way.
        Vector3 d = wanted - from;
        float len = d.Length();
        if (Runtime is { } rt && len > 1e-3f && PhysicsWorld.Of(rt).Raycast(from, d / len, len + 0.3f, out RaycastHit hit, car.GetComponent<PhysicsBody>()))
            wanted = from + d / len * MathF.Max(hit.Distance - 0.3f, 0.2f);
        SceneNode placed = camera ?? Node;
        placed.Position = wanted;
        placed.LookAt(target, up);
    }
}
