using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.driving;

/// <summary>The arrow floating over the car in the water levels: it points the way along the road ahead.</summary>
public class GuideArrow : Script
{
    /// <summary>The road's middle, start to finish.</summary>
    public List<Vector3> road = new();

    /// <summary>How far ahead along the road it points, in metres.</summary>
    public float ahead = 30f;

    private int _near;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (road.Count < 2 || Node.Parent is not { } car) return;
        Vector3 p = car.Position;
        // Walk forwards from the last nearest point, so a road that passes under itself does not confuse it.
        while (_near + 1 < road.Count && Vector3.DistanceSquared(road[_near + 1], p) <= Vector3.DistanceSquared(road[_near], p)) _near++;
        int aim = _near;
        float walked = 0f;
        while (aim + 1 < road.Count && walked < ahead)
        {
            walked += Vector3.Distance(road[aim], road[aim + 1]);
            aim++;
        }
        Vector3 dir = road[aim] - p;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-4f) return;
        Node.Position = p + Vector3.UnitY * 2.3f;
        Node.Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }
}
