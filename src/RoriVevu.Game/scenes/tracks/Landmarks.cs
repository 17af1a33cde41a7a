using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>
/// One big landmark in sight of each level's start, standing well clear of the road: a tower, a billboard, a mesa,
/// a wind turbine, a water tower or a giant hoop, on one side or the other, near or far, so no two starts of a place
/// are framed alike. Only drawn; nothing collides with it.
/// </summary>
public static class Landmarks
{
    private static readonly string[] Names = { "Tower", "Billboard", "Mesa", "Wind turbine", "Water tower", "Hoop" };

    /// <summary>Places the level's landmark under the root; the triangles it adds.</summary>
    public static int Build(SceneNode root, TrackPath path, TrackDefinition def, TrackTheme theme, float groundY)
    {
        IReadOnlyList<TrackFrame> f = path.Frames;
        TrackFrame s = f[path.StartFrame];
        Vector3 fwd = Vector3.Normalize(new Vector3(s.Forward.X, 0f, s.Forward.Z) + new Vector3(1e-4f, 0, 0));
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        // Counted along the levels of one place (places take turns: four in stunts, three elsewhere), so each of a
        // place's levels gets another landmark, on alternate sides.
        int index = def.Number / (def.Mode == 0 ? 4 : 3);
        int kind = (index + def.Number % (def.Mode == 0 ? 4 : 3) + def.Mode) % Names.Length;
        float side = index % 2 == 0 ? 1f : -1f;
        float ahead = 45f + (index % 3) * 18f;
        // Clear of the road by the landmark's own reach: blades and rock spread wide.
        float clear = def.Width / 2f + kind switch { 1 => 26f, 2 => 40f, 3 => 45f, 4 => 28f, _ => 22f };
        // The first spot clear of every stretch of road: nearer the road's side first, then farther out, then the other side.
        Vector3? spot = null;
        foreach (float sd in new[] { side, -side })
            for (float off = clear; off < clear + 90f && spot == null; off += 15f)
            {
                Vector3 p = new Vector3(s.Position.X, groundY, s.Position.Z) + fwd * ahead + right * (sd * off);
                if (!TooClose(f, p, clear - 4f)) spot = p;
            }
        if (spot is not { } at) return 0;
        float top = MathF.Max(s.Position.Y - groundY, 10f);
        var b = new MeshBuilderLite();
        var glow = new MeshBuilderLite();
        Color a = theme.KerbA, c = theme.KerbB, rock = theme.Side;
        switch (kind)
        {
            case 0:
                // A tapering tower with a lit cabin at its top.
                float h0 = top + 40f;
                for (int i = 0; i < 5; i++) PropMeshes.CylInto(b, at + Vector3.UnitY * (h0 * (i + 0.5f) / 5f), 5f - i * 0.7f, h0 / 5f + 0.1f, 'y', i % 2 == 0 ? c : a, 14);
                PropMeshes.CylInto(glow, at + Vector3.UnitY * (h0 + 3f), 6.5f, 6f, 'y', Color.FromHex("#ffe9a8"), 16);
                break;
            case 1:
                // A billboard on two legs, its face turned to the start.
                float h1 = top + 14f;
                Primitives.BoxInto(b, at - right * 9f + Vector3.UnitY * (h1 / 2f), new Vector3(1.2f, h1, 1.2f), rock);
                Primitives.BoxInto(b, at + right * 9f + Vector3.UnitY * (h1 / 2f), new Vector3(1.2f, h1, 1.2f), rock);
                for (int i = 0; i < 4; i++)
                {
                    Vector3 panel = at + Vector3.UnitY * (h1 + 4f) + right * (-10.5f + i * 7f);
                    BoxFacing(glow, panel, new Vector3(7f, 10f, 0.6f), fwd, i % 2 == 0 ? a : c);
                }
                break;
            case 2:
                // A mesa: stacked rock, wider at its foot.
                float h2 = top + 25f;
                for (int i = 0; i < 4; i++) Primitives.BoxInto(b, at + Vector3.UnitY * (h2 * (i + 0.5f) / 4f), new Vector3(44f - i * 8f, h2 / 4f + 0.1f, 34f - i * 6f), rock.Scaled(0.8f + 0.08f * i));
                break;
            case 3:
                // A wind turbine: mast, nacelle, three blades.
                float h3 = top + 45f;
                PropMeshes.CylInto(b, at + Vector3.UnitY * (h3 / 2f), 1.6f, h3, 'y', Color.FromHex("#eef1f4"), 12);
                Vector3 hub = at + Vector3.UnitY * h3 - fwd * 2f;
                Primitives.BoxInto(b, hub, new Vector3(3f, 3f, 6f), Color.FromHex("#eef1f4"));
                for (int i = 0; i < 3; i++)
                {
                    float ang = i * MathF.Tau / 3f + def.Number;
                    Vector3 dir = right * MathF.Cos(ang) + Vector3.UnitY * MathF.Sin(ang);
                    for (int k = 1; k <= 6; k++) Primitives.BoxInto(b, hub - fwd * 3.2f + dir * (k * 4.2f), new Vector3(2.4f, 2.4f, 0.5f) * (1.1f - k * 0.1f), k == 6 ? a : Color.FromHex("#f6f7f8"));
                }
                break;
            case 4:
                // A water tower on four legs.
                float h4 = top + 20f;
                for (int i = 0; i < 4; i++)
                    Primitives.BoxInto(b, at + new Vector3((i & 1) * 14f - 7f, h4 / 2f, (i >> 1) * 14f - 7f), new Vector3(1.2f, h4, 1.2f), rock);
                PropMeshes.CylInto(b, at + Vector3.UnitY * (h4 + 7f), 11f, 14f, 'y', c, 18);
                PropMeshes.CylInto(glow, at + Vector3.UnitY * (h4 + 5f), 11.2f, 3f, 'y', a, 18);
                break;
            default:
                // A giant hoop standing on its edge, lit.
                float r5 = top * 0.5f + 22f;
                Mesh hoop = TrackMeshes.Ring(r5, 2.4f, a, 40, 8);
                SceneNode hn = root.AddChild("Landmark hoop");
                hn.Position = at + Vector3.UnitY * (r5 - 4f);
                hn.Rotation = MathUtil.LookRotation(right, Vector3.UnitY);
                hn.AddComponent(new MeshRenderer { Mesh = hoop, Material = new Material(Color.White) { Emission = a.Scaled(theme.Name == "night" ? 0.7f : 0.25f), Gloss = 0.6f }, CastShadows = false });
                return hoop.TriangleCount;
        }
        int tris = 0;
        SceneNode n = root.AddChild($"Landmark {Names[kind]}");
        if (b.VertexCount > 0)
        {
            Mesh m = b.Build("landmark");
            n.AddComponent(new MeshRenderer { Mesh = m, Material = new Material(Color.White) { Gloss = 0.2f }, CastShadows = false });
            tris += m.TriangleCount;
        }
        if (glow.VertexCount > 0)
        {
            // Signs and lamps glow, the more so at night.
            Mesh g = glow.Build("landmark lights");
            n.AddChild("Lights").AddComponent(new MeshRenderer { Mesh = g, Material = new Material(Color.White) { Emission = new Color(1f, 1f, 1f).Scaled(theme.Name == "night" ? 0.55f : 0.15f), Gloss = 0.3f }, CastShadows = false });
            tris += g.TriangleCount;
        }
        return tris;
    }

    // A box whose depth runs along a flat direction.
    private static void BoxFacing(MeshBuilderLite b, Vector3 c, Vector3 size, Vector3 facing, Color col)
    {
        Vector3 z = Vector3.Normalize(facing), x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, z)), y = Vector3.UnitY;
        Vector3 hx = x * size.X / 2f, hy = y * size.Y / 2f, hz = z * size.Z / 2f;
        b.Quad(c - hz - hx - hy, c - hz - hx + hy, c - hz + hx + hy, c - hz + hx - hy, -z, col);
        b.Quad(c + hz + hx - hy, c + hz + hx + hy, c + hz - hx + hy, c + hz - hx - hy, z, col);
        b.Quad(c - hx - hy + hz, c - hx + hy + hz, c - hx + hy - hz, c - hx - hy - hz, -x, col);
        b.Quad(c + hx - hy - hz, c + hx + hy - hz, c + hx + hy + hz, c + hx - hy + hz, x, col);
        b.Quad(c - hx + hy - hz, c - hx + hy + hz, c + hx + hy + hz, c + hx + hy - hz, y, col);
    }

    private static bool TooClose(IReadOnlyList<TrackFrame> frames, Vector3 p, float min)
    {
        float m2 = min * min;
        foreach (TrackFrame t in frames)
        {
            float dx = t.Position.X - p.X, dz = t.Position.Z - p.Z;
            if (dx * dx + dz * dz < m2) return true;
        }
        return false;
    }
}
