using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.play;

namespace RoriVevu.Game.driving.cameras;

/// <summary>
/// The helicopter ride's wide view: while the car hangs from a helicopter the chase view would sit in the skids, so
/// this camera, on the chase camera's node, holds the chase view off for the ride, pulls out to the side and behind
/// and frames the helicopter with the car under it against the sea, turning slowly round them. At the drop the
/// chase view comes back behind the car.
/// </summary>
public class RideCamera : Script
{
    /// <summary>The car's water rules, whose hook says when the ride runs.</summary>
    public waterstunts1? ride;

    /// <summary>The chase view on the same node, held off while the ride is watched.</summary>
    public CarCamera? chase;

    private bool _heldChase;

    /// <summary>Metres from the middle of the helicopter and car.</summary>
    public float distance = 24f;

    /// <summary>Seconds the camera takes to pull out.</summary>
    public float easeSeconds = 1.5f;

    /// <summary>Degrees round from straight behind at the start of the ride, and at its end.</summary>
    public float fromAngle = 30f, toAngle = 80f;

    private float _rode = -1f;
    private Vector3 _heading = Vector3.UnitZ;

    /// <summary>Seconds since the car was hooked, or -1 when it is not.</summary>
    public float Rode => _rode;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (ride is not { Hooked: true, helicopter: { IsDestroyed: false } heli })
        {
            _rode = -1f;
            if (_heldChase && chase != null) chase.Enabled = true;
            _heldChase = false;
            return;
        }
        SceneNode car = ride.Node;
        if (_rode < 0f)
        {
            _rode = 0f;
            // Which of two late updates runs first is not fixed, so the chase view is switched off rather than outrun.
            if (chase is { Enabled: true })
            {
                chase.Enabled = false;
                _heldChase = true;
            }
            Vector3 f = new(car.Forward.X, 0f, car.Forward.Z);
            _heading = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        }
        else _rode += Time.DeltaTime;
        // The helicopter's course, followed slowly so its turns sweep the view rather than jerk it.
        Vector3 course = new(heli.Forward.X, 0f, heli.Forward.Z);
        if (course.LengthSquared() > 1e-6f) _heading = Vector3.Normalize(Vector3.Lerp(_heading, Vector3.Normalize(course), MathUtil.Clamp01(Time.DeltaTime * 0.8f)));

        // Aimed nearly at the helicopter: it sits in the middle of the picture, clear of the banner over it, the car below.
        Vector3 middle = Vector3.Lerp(car.Position, heli.Position, 0.85f);
        float span = waterstunts1.DropAt - waterstunts1.HangAt;
        float angle = (fromAngle + (toAngle - fromAngle) * MathUtil.Clamp01(_rode / span)) * MathF.PI / 180f;
        Vector3 side = Vector3.Cross(Vector3.UnitY, _heading);
        Vector3 round = -_heading * MathF.Cos(angle) + side * MathF.Sin(angle);
        // A little below the middle and looking up at it, so the sea fills the lower part of the picture.
        Vector3 wide = middle + round * distance + Vector3.UnitY * (car.Position.Y - middle.Y + 2.5f);
        float w = MathUtil.Clamp01(_rode / MathF.Max(0.01f, easeSeconds));
        w = w * w * (3f - 2f * w);
        Vector3 chaseLook = car.Position + Vector3.UnitY * 0.9f;
        Node.Position = Vector3.Lerp(Node.Position, wide, w);
        Node.LookAt(Vector3.Lerp(chaseLook, middle, w), Vector3.UnitY);
    }
}
