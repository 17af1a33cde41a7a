using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.driving;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>
/// Rings that light up: a dark metal hoop with a glowing light band on its inside, a soft halo round it and a ring of
/// lamps on its face that runs slowly round. Boost rings and the beacons of the chase levels are built from these.
/// </summary>
public static class LitRings
{
    /// <summary>Builds a lit ring under a node, standing across +Z and centred on the node; returns its triangles.</summary>
    public static int Build(SceneNode parent, float radius, float tube, Color light, int lamps)
    {
        int tris = 0;
        Mesh housing = TrackMeshes.Ring(radius + tube * 0.25f, tube * 0.8f, Color.FromHex("#3a414c"), 40, 8);
        parent.AddChild("Housing").AddComponent(new MeshRenderer { Mesh = housing, Material = new Material(Color.White) { Gloss = 0.85f } });
        tris += housing.TriangleCount;

        // The band the light comes from, on the hoop's inner edge, and the lamps on its faces, drawn at full
        // brightness whatever the sun does. The band is round, so the lamps can run round with it as one mesh.
        var b = new MeshBuilderLite();
        AddMesh(b, TrackMeshes.Ring(radius - tube * 0.62f, tube * 0.62f, Color.White, 40, 6), Vector3.Zero, light);
        Mesh bulb = Primitives.Sphere(tube * 0.38f, 3, 6);
        for (int i = 0; i < lamps; i++)
        {
            float a = MathF.Tau * i / lamps;
            var at = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            // One bulb on each face of the hoop, so the ring looks lit from both ways.
            foreach (float z in new[] { tube * 0.8f, -tube * 0.8f })
                AddMesh(b, bulb, at + new Vector3(0f, 0f, z), i % 2 == 0 ? Color.White : light);
        }
        Mesh lit = b.Build("ring lights");
        SceneNode lights = parent.AddChild("Lights");
        lights.AddComponent(new MeshRenderer { Mesh = lit, Material = new Material(Color.White) { Unlit = true, Emission = new Color(0.3f, 0.3f, 0.3f) }, CastShadows = false });
        if (lamps > 0) lights.AddComponent(new ObjectRotator { RotateAxis = ObjectRotator.Axis.Z, RotarSpeed = 18f });
        tris += lit.TriangleCount;

        // A faint halo standing off the band: the glow a bright lamp has in the air. An effect, so Low leaves it out.
        Mesh halo = TrackMeshes.Ring(radius - tube * 0.6f, tube * 2.6f, Color.White, 40, 6);
        parent.AddChild("Halo").AddComponent(new MeshRenderer { Mesh = halo, Material = new Material(light.WithAlpha(0.24f)) { Unlit = true, Transparent = true }, CastShadows = false, EffectsOnly = true });
        tris += halo.TriangleCount;
        return tris;
    }

    private static void AddMesh(MeshBuilderLite b, Mesh m, Vector3 offset, Color color)
    {
        ReadOnlySpan<Vector3> v = m.Vertices, n = m.Normals;
        ReadOnlySpan<int> idx = m.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
            b.Tri(v[idx[i]] + offset, v[idx[i + 1]] + offset, v[idx[i + 2]] + offset, n[idx[i]], n[idx[i + 1]], n[idx[i + 2]], color);
    }
}
