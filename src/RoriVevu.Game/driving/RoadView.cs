using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.driving;

/// <summary>
/// What of the road a camera shows: the centreline samples that fall inside its picture and that nothing solid hides
/// from it. A person at the screen knows the road only from this.
/// </summary>
public static class RoadView
{
    /// <summary>How high above the road surface a sample is looked at, in metres: the road's top, not its underside.</summary>
    public const float EyeHeight = 0.4f;

    /// <summary>Whether a world point is inside the picture of a camera drawing a screen of the given size.</summary>
    public static bool OnScreen(Camera camera, int width, int height, Vector3 point)
    {
        Vector3 local = camera.Node.InverseTransformDirection(point - camera.Node.Position);
        if (local.Z <= camera.Near) return false;
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float aspect = width / (float)Math.Max(1, height);
        float x = local.X / (local.Z * tanHalf * aspect), y = local.Y / (local.Z * tanHalf);
        return MathF.Abs(x) <= 1f && MathF.Abs(y) <= 1f;
    }

    /// <summary>Whether a solid body stands between the camera and the point (the car itself, <paramref name="ignore"/>, does not count).</summary>
    public static bool Hidden(PhysicsWorld? world, Vector3 eye, Vector3 point, PhysicsBody? ignore)
    {
        if (world == null) return false;
        Vector3 d = point - eye;
        float len = d.Length();
        if (len < 1f) return false;
        // A hit close to the point is the road the point lies on, seen at a grazing angle.
        return world.Raycast(eye, d / len, len, out RaycastHit hit, ignore) && hit.Distance < len - 1.5f;
    }

    /// <summary>
    /// The indices of the road samples from <paramref name="from"/> to <paramref name="to"/> (every <paramref name="stride"/>th)
    /// that the camera shows, in road order. Gaps in the road are not road and are never seen as such.
    /// </summary>
    public static List<int> Visible(Camera camera, int width, int height, IReadOnlyList<TrackFrame> road, int from, int to, int stride, PhysicsWorld? world, PhysicsBody? ignore)
    {
        var seen = new List<int>();
        if (!camera.Enabled || !camera.Node.ActiveInHierarchy) return seen;
        Vector3 eye = camera.Node.Position;
        for (int i = Math.Max(0, from); i <= Math.Min(to, road.Count - 1); i += Math.Max(1, stride))
        {
            TrackFrame f = road[i];
            if (!f.Road) continue;
            Vector3 p = f.Position + f.Up * EyeHeight;
            if (!OnScreen(camera, width, height, p) || Hidden(world, eye, p, ignore)) continue;
            seen.Add(i);
        }
        return seen;
    }
}
