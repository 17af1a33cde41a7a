using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.garage;

/// <summary>A camera that orbits a target: it eases towards a requested pitch and yaw and, with zoom, sits farther away the higher it looks from.</summary>
public class Orbitable : Script
{
    /// <summary>Nearest distance, copied into <see cref="DistanceMin"/> when created.</summary>
    public float _distanceMin = 1f;
    /// <summary>Farthest distance, copied into <see cref="DistanceMax"/> when created.</summary>
    public float _distanceMax = 5f;
    /// <summary>Lowest pitch in degrees.</summary>
    public float _yMinLimit = 10f;
    /// <summary>Highest pitch in degrees.</summary>
    public float _yMaxLimit = 45f;
    /// <summary>Easing rate of the angles, per second.</summary>
    public float _speed = 4f;
    /// <summary>The distance follows the pitch.</summary>
    public bool _zoom = true;
    /// <summary>The orbit centre.</summary>
    public SceneNode? _target;
    /// <summary>Current distance.</summary>
    public float _distance;
    /// <summary>Requested pitch, degrees.</summary>
    public float _targetRotationX;
    /// <summary>Requested yaw, degrees.</summary>
    public float _targetRotationY;
    /// <summary>Current pitch, degrees.</summary>
    public float _currentRotationX;
    /// <summary>Current yaw, degrees.</summary>
    public float _currentRotationY;
    /// <summary>Extra local rotation (Euler degrees) applied after placing the camera.</summary>
    public Vector3 _rotationOffset;
    /// <summary>Kept for the scene data; no rule reads them.</summary>
    public float _currentDistanceMin, _currentDistanceMax;

    /// <summary>Nearest distance in force.</summary>
    public float DistanceMin { get; set; }

    /// <summary>Farthest distance in force.</summary>
    public float DistanceMax { get; set; }

    /// <summary>The starting rotation: yaw 0 at the lowest pitch.</summary>
    public Vector2 InitialRotation => new(0f, _yMinLimit);

    /// <inheritdoc />
    protected override void Awake()
    {
        DistanceMin = _distanceMin;
        DistanceMax = _distanceMax;
    }

    /// <summary>Orbits a target with no extra rotation.</summary>
    public void SetTarget(SceneNode? target) => SetTarget(target, Vector3.Zero);

    /// <summary>Orbits a target, turned by an extra rotation after placing.</summary>
    public void SetTarget(SceneNode? target, Vector3 offset)
    {
        _target = target;
        _rotationOffset = offset;
        Init();
    }

    /// <summary>Starts at the nearest distance and the lowest pitch, yaw 0, placed at once.</summary>
    public void Init()
    {
        _distance = DistanceMin;
        float pitch = ClampAngle(_yMinLimit, _yMinLimit, _yMaxLimit);
        _targetRotationX = _currentRotationX = pitch;
        _targetRotationY = _currentRotationY = 0f;
        SetRotation(pitch, 0f, _distance);
    }

    /// <summary>Requests a yaw x and a pitch y; the pitch is clamped and written back.</summary>
    public void SetRotation(ref float x, ref float y)
    {
        y = ClampAngle(y, _yMinLimit, _yMaxLimit);
        _targetRotationX = y;
        _targetRotationY = x;
    }

    /// <summary>Places the camera at a pitch, yaw and distance from the target.</summary>
    public void SetRotation(float x, float y, float distance)
    {
        if (_target == null) return;
        Quaternion r = MathUtil.FromEuler(x, y, 0f);
        Node.Rotation = r;
        Node.Position = _target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), r);
        if (_rotationOffset != Vector3.Zero) Node.Rotation = Node.Rotation * MathUtil.FromEuler(_rotationOffset);
    }

    /// <summary>Sets the distance between nearest and farthest by a factor 0..1.</summary>
    public void SetDistance(float distanceFactor) => _distance = Lerp(DistanceMin, DistanceMax, Math.Clamp(distanceFactor, 0f, 1f));

    /// <summary>Brings an angle into one turn, then clamps it.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>Starts following again.</summary>
    public void EnableOrbit() => Enabled = true;

    /// <summary>Stops following.</summary>
    public void DisableOrbit() => Enabled = false;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_target == null) return;
        float k = Math.Clamp(Time.DeltaTime * _speed, 0f, 1f);
        _currentRotationX = Lerp(_currentRotationX, _targetRotationX, k);
        _currentRotationY = Lerp(_currentRotationY, _targetRotationY, k);
        if (_zoom)
        {
            float span = _yMaxLimit - _yMinLimit;
            float t = span != 0f ? (_currentRotationX - _yMinLimit) / span : 0f;
            _distance = Lerp(DistanceMin, DistanceMax, Math.Clamp(t, 0f, 1f));
        }
        _distance = Math.Clamp(_distance, MathF.Min(DistanceMin, DistanceMax), MathF.Max(DistanceMin, DistanceMax));
        SetRotation(_currentRotationX, _currentRotationY, _distance);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
