using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.tracks;

public class HarbourHouseTests
{
    [Theory]
    [InlineData(8f, 0f, true)]
    [InlineData(11.9f, 0.5f, true)]
    [InlineData(12f, 0.99f, false)]
    [InlineData(26f, 1f, false)]
    public void A_house_shows_every_face_outwards_keeps_to_its_quay_and_has_a_roof_of_its_height(float height, float paint, bool gable)
    {
        var at = new Vector3(40f, -0.5f, 12f);
        var b = new MeshBuilderLite();
        HarbourHouse.Build(b, at, height, paint);
        Mesh m = b.Build("house");
        // Drawn with back faces culled: a face wound the wrong way round would be a hole seen from outside.
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 p0 = m.Vertices[m.Indices[i]], p1 = m.Vertices[m.Indices[i + 1]], p2 = m.Vertices[m.Indices[i + 2]];
            Vector3 wound = Vector3.Cross(p1 - p0, p2 - p0);
            Assert.True(Vector3.Dot(wound, m.Normals[m.Indices[i]]) > 0f, $"triangle {i / 3} at {p0} faces in");
        }
        Assert.All(m.Vertices, v => Assert.True(MathF.Abs(v.X - at.X) <= 7.601f && MathF.Abs(v.Z - at.Z) <= 7.601f && v.Y >= at.Y - 1e-4f, $"{v}"));
        // Windows look out on all four sides.
        Color glass = Color.FromHex("#2c3d52");
        var sides = new HashSet<(int, int)>();
        for (int i = 0; i < m.Vertices.Length; i++)
            if (m.Colors[i] == glass) sides.Add(((int)MathF.Round(m.Normals[i].X), (int)MathF.Round(m.Normals[i].Z)));
        Assert.Equal(4, sides.Count);
        // A low house wears a pitched roof; a tall one a flat roof with a mast over it.
        float top = at.Y + 1f + height;
        float highest = m.Vertices.Max(v => v.Y);
        Assert.Equal(gable, m.Normals.Any(n => n.Y is > 0.2f and < 0.95f));
        Assert.InRange(highest - top, gable ? 2f : 5f, gable ? 2.5f : 6f);
    }
}
