using System.Numerics;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Game.garage;

/// <summary>The garage camera: drags turn and tilt it around the car, and after five idle seconds it drifts around on its own.</summary>
public class HangarCamera : Orbitable
{
    /// <summary>Seconds without a drag before the drift starts.</summary>
    public const float IdleSeconds = 5f;

    /// <summary>The pointer whose drags the camera follows.</summary>
    public TouchController? _touchController;

    /// <summary>The node to orbit: the car's display spot.</summary>
    public SceneNode? _cameraTarget;

    /// <summary>Yaw requested by drags, degrees, not wrapped.</summary>
    public float _camRotationX;

    /// <summary>Pitch requested by drags, degrees.</summary>
    public float _camRotationY;

    /// <summary>Seconds of game time since the last drag.</summary>
    public float _idleTimer;

    private TouchController? _subscribed;

    /// <inheritdoc />
    protected override void Start()
    {
        _idleTimer = 0f;
        SetTarget(_cameraTarget);
        if (_touchController != null)
        {
            _touchController.EventTouchMoved += ToucheMoved;
            _subscribed = _touchController;
        }
        _camRotationX = 166f;
        _camRotationY = ClampAngle(8.6f, _yMinLimit, _yMaxLimit);
        _targetRotationX = _camRotationY;
        _targetRotationY = _camRotationX;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.EventTouchMoved -= ToucheMoved;
        _subscribed = null;
    }

    /// <summary>A drag step: sideways turns the camera (2 degrees per step unit), up and down tilts it.</summary>
    public void ToucheMoved(Vector2 delta)
    {
        _camRotationX += 2f * delta.X;
        _camRotationY -= delta.Y;
        _camRotationY = ClampAngle(_camRotationY, _yMinLimit, _yMaxLimit);
        _idleTimer = 0f;
        _targetRotationX = _camRotationY;
        _targetRotationY = _camRotationX;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _idleTimer += dt;
        if (_idleTimer <= IdleSeconds) return;
        // One degree of yaw per second while nobody touches the screen.
        _camRotationX += dt;
        _camRotationY = ClampAngle(_camRotationY, _yMinLimit, _yMaxLimit);
        _targetRotationX = _camRotationY;
        _targetRotationY = _camRotationX;
    }
}
