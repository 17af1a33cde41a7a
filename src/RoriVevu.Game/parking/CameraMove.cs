/*
 * Orbits a camera around a target node from yaw, pitch and distance, which input changes and the
 * next frames build on. A start routine picks the target and reads the opening angles from the
 * node. Each Update then applies wheel, drag and pinch, limits the pitch, and places the node from
 * the result.
 */
using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Game.state;

namespace RoriVevu.Game.parking;

/// <summary>
/// The parking levels' orbit camera: circles its target at a distance; one finger (or the mouse) drags the view
/// around, two fingers pinch the distance, the wheel zooms.
/// </summary>
public class CameraMove : Script
{
    /// <summary>The parking gameplay scene, where the camera follows the player's car.</summary>
    public const string GameplayScene = SceneNames.ParkingGameplay;

    public SceneNode? target;
    public float distance = 1.5f;
    public int cameraSpeed = 5;
    public float xSpeed = 175f;
    public float ySpeed = 75f;
    public float pinchSpeed;
    public float lastDist, curDist;
    public int yMinLimit = 10, yMaxLimit = 80;
    public int xLimMin = -90, xLimMax = 140;
    public float minDistance = 0.5f, maxDistance = 1.5f;
    /// <summary>
    /// Orbit angles in degrees: x is the yaw about the vertical axis, y the pitch.
    /// </summary>
    public float x, y;
    public Touch touch;
    /// <summary>
    /// Gates the whole of Update, so while false the camera neither turns nor follows its target.
    /// </summary>
    public bool canDrag;
    public bool isGarage;
    public float newXValue = -15f;
    public float yOffset;

    /// <inheritdoc />
    protected override void Start() => StartRoutine(Begin());

    private IEnumerator<Wait?> Begin()
    {
        if (Scenes.ActiveName == GameplayScene)
        {
            target = FindWithTag(Tags.Player);
            distance = new SavedState(Prefs).SelectedCar == 5 ? 18f : 6f;
        }
        Vector3 e = Node.EulerAngles;
        // The axes swap here: the turn about Y goes into x and the tilt about X into y, so the
        // orbit starts from the node's own heading.
        x = e.Y;
        y = e.X;
        if (Node.GetComponent<PhysicsBody>() is { } body) body.Constraints |= Constraints.FreezeRotation;
        yield return Wait.Seconds(0.3f);
        if (!isGarage) target = FindWithTag(Tags.Player);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!canDrag || target == null || Node.GetComponent<PhysicsBody>() == null) return;
        // The wheel step scales with the distance: at 1.0, a wheel value of 0.1 gives 1.1.
        distance = Math.Clamp(distance + Input.Wheel * distance, minDistance, maxDistance);
        if (Input.TouchCount == 1)
        {
            Touch t = Input.GetTouch(0);
            if (t.Phase == TouchPhase.Moved)
            {
                touch = t;
                x += t.DeltaPosition.X * xSpeed * 0.02f;
                y -= t.DeltaPosition.Y * ySpeed * 0.02f;
            }
        }
        if (Input.TouchCount >= 2)
        {
            Touch a = Input.GetTouch(0), b = Input.GetTouch(1);
            if (a.Phase == TouchPhase.Moved || b.Phase == TouchPhase.Moved)
            {
                curDist = Vector2.Distance(a.Position, b.Position);
                float d = Vector2.Distance(a.DeltaPosition, b.DeltaPosition);
                // d has no sign, so the finger gap growing or shrinking since lastDist decides the
                // direction. A pinchSpeed of 0 leaves the distance alone.
                distance += (curDist > lastDist ? 1f : -1f) * d * pinchSpeed / 10f;
                lastDist = curDist;
            }
        }
        if (Input.TouchCount == 2)
        {
            x += Input.PointerAxisX * xSpeed * 0.02f;
            y -= Input.PointerAxisY * ySpeed * 0.02f;
        }
        // Wrapping comes before the clamp, so 370 becomes 10 rather than 80.
        if (y < -360f) y += 360f;
        if (y > 360f) y -= 360f;
        y = Math.Clamp(y, yMinLimit, yMaxLimit);
        Quaternion rotation = MathUtil.FromEuler(y, x, 0f);
        // yOffset is added after the rotation, so it stays vertical at any pitch.
        Vector3 goal = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Position + new Vector3(0f, yOffset, 0f);
        // A whole number clamped to 0 or 1: the default 5 gives 1, which puts the camera on its
        // goal every frame.
        float k = Math.Clamp(cameraSpeed, 0, 1);
        Node.Position += (goal - Node.Position) * k;
        Node.Rotation = rotation;
    }
}
