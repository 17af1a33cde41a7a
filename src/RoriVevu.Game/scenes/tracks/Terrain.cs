using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>
/// The ground round a level: flat near the road, where the scenery stands, rising into hills and dunes farther out.
/// Only drawn, never driven on (nothing collides with it), so it cannot change a run.
/// </summary>
public static class Terrain
{
    /// <summary>Distance from the road where the ground starts to rise, and where the hills reach their full height.</summary>
    public const float FlatTo = 125f, FullAt = 300f;

    /// <summary>A square of ground centred on the origin, heights rising with distance from the road's samples.</summary>
    public static Mesh Build(float size, int cells, Vector3 origin, IReadOnlyList<TrackFrame> frames, TrackTheme theme, int seed)
    {
        var b = new MeshBuilderLite();
        int n = cells + 1;
        var heights = new float[n, n];
        var shade = new float[n, n];
        float step = size / cells, half = size / 2f;
        float amp = theme.Name switch { "desert" => 14f, "snow" => 34f, "sky" => 10f, "night" => 18f, _ => 24f };
        // Every fourth road sample is close enough for the distance that shapes the hills.
        var road = new List<Vector2>();
        for (int i = 0; i < frames.Count; i += 4) road.Add(new Vector2(frames[i].Position.X, frames[i].Position.Z));
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x = -half + i * step, z = -half + j * step;
                var w = new Vector2(origin.X + x, origin.Z + z);
                float near = float.MaxValue;
                foreach (Vector2 r in road) near = MathF.Min(near, Vector2.DistanceSquared(r, w));
                float rise = MathUtil.Clamp01((MathF.Sqrt(near) - FlatTo) / (FullAt - FlatTo));
                rise = rise * rise * (3f - 2f * rise);
                float hills = Fbm(w * 0.006f, seed) * 0.75f + Fbm(w * 0.02f, seed + 7) * 0.25f;
                heights[i, j] = rise * amp * hills;
                shade[i, j] = Fbm(w * 0.03f, seed + 13);
            }
        Surface ground = SurfaceColor.Ground(theme.Name);
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                Vector3 P(int a, int c) => new(-half + a * step, heights[a, c], -half + c * step);
                Color C(int a, int c)
                {
                    // High and steep ground turns to rock, except under snow and sand.
                    Color baseCol = Color.Lerp(theme.GroundDark, theme.Ground, shade[a, c]);
                    float rock = ground == Surface.Grass ? MathUtil.Clamp01((heights[a, c] / amp - 0.55f) * 3f) : 0f;
                    return Color.Lerp(baseCol, theme.Side.Scaled(0.9f), rock * 0.7f).Of(rock > 0.5f ? Surface.Rock : ground);
                }
                Vector3 p00 = P(i, j), p10 = P(i + 1, j), p11 = P(i + 1, j + 1), p01 = P(i, j + 1);
                Vector3 nA = Vector3.Normalize(Vector3.Cross(p01 - p00, p10 - p00));
                Vector3 nB = Vector3.Normalize(Vector3.Cross(p11 - p10, p01 - p10));
                if (nA.Y < 0) nA = -nA;
                if (nB.Y < 0) nB = -nB;
                b.Tri(p00, p01, p10, nA, nA, nA, C(i, j));
                b.Tri(p10, p01, p11, nB, nB, nB, C(i + 1, j + 1));
            }
        return b.Build("terrain");
    }

    private static float Fbm(Vector2 p, int seed) => Noise(p, seed) * 0.6f + Noise(p * 2.1f, seed + 1) * 0.3f + Noise(p * 4.3f, seed + 2) * 0.1f;

    private static float Noise(Vector2 p, int seed)
    {
        float fx = MathF.Floor(p.X), fy = MathF.Floor(p.Y);
        int ix = (int)fx, iy = (int)fy;
        float u = p.X - fx, v = p.Y - fy;
        u = u * u * (3f - 2f * u);
        v = v * v * (3f - 2f * v);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
