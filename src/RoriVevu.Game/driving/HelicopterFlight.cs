using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.driving;

/// <summary>
/// A helicopter's flight: it hovers over its pick-up point with its flag hanging down until the flag is taken, then
/// flies its route and hovers over the drop point. The route is timed so it arrives before the carried car is let go.
/// </summary>
public class HelicopterFlight : Script
{
    /// <summary>Game seconds after the flag is taken when the helicopter sets off (the car is frozen on the hook by then).</summary>
    public float departAfter = play.waterstunts1.CarryAt + 0.2f;

    /// <summary>Game seconds the route takes.</summary>
    public float flightSeconds = play.waterstunts1.DropAt - play.waterstunts1.CarryAt - 2.5f;

    /// <summary>The route in world positions, pick-up first, drop last.</summary>
    public List<Vector3> route = new();

    /// <summary>The flag; the flight starts when it is gone.</summary>
    public SceneNode? flag;

    /// <summary>Seconds since the flag was taken, or -1 before.</summary>
    public float flown = -1f;

    private float _bob;

    /// <summary>Where along the route the helicopter is, 0 to 1.</summary>
    public float Progress => flown < departAfter ? 0f : MathUtil.Clamp01((flown - departAfter) / MathF.Max(0.1f, flightSeconds));

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (route.Count == 0) return;
        if (flown < 0f && flag != null && !flag.ActiveSelf) flown = 0f;
        if (flown >= 0f) flown += Time.DeltaTime;
        _bob += Time.DeltaTime;
        Place();
    }

    /// <summary>The ride is skipped: the helicopter is over its drop point at once.</summary>
    public void Arrive()
    {
        if (route.Count == 0) return;
        flown = MathF.Max(flown, departAfter + flightSeconds);
        Place();
    }

    private void Place()
    {
        float t = Progress;
        // Ease in and out so the hanging car is not jerked.
        float e = t * t * (3f - 2f * t);
        (Vector3 at, Vector3 dir) = Along(e);
        // A gentle hover while it waits; none while it carries.
        float bob = flown < 0f ? MathF.Sin(_bob * 1.3f) * 0.35f : 0f;
        Vector3 flat = new(dir.X, 0f, dir.Z);
        Quaternion rot = flat.LengthSquared() > 1e-6f ? MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY) : Node.Rotation;
        Node.SetWorldPose(at + Vector3.UnitY * bob, rot);
    }

    private (Vector3 At, Vector3 Dir) Along(float t)
    {
        if (route.Count == 1) return (route[0], Node.Forward);
        float total = 0f;
        for (int i = 1; i < route.Count; i++) total += Vector3.Distance(route[i - 1], route[i]);
        float want = t * total;
        for (int i = 1; i < route.Count; i++)
        {
            float d = Vector3.Distance(route[i - 1], route[i]);
            if (want <= d || i == route.Count - 1)
            {
                float k = d > 1e-4f ? MathUtil.Clamp01(want / d) : 1f;
                return (Vector3.Lerp(route[i - 1], route[i], k), route[i] - route[i - 1]);
            }
            want -= d;
        }
        return (route[^1], route[^1] - route[^2]);
    }
}
