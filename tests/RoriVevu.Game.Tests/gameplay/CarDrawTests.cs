using System.Numerics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.garage;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.gameplay;
using Xunit;

namespace RoriVevu.Game.Tests.gameplay;

/// <summary>What a car costs to draw: one body mesh of its own, and wheels every car shares.</summary>
public class CarDrawTests
{
    private static readonly CarCatalog Catalog = CarCatalog.Load(GameOptions.DefaultContentRoot());

    // Every catalogue car, and every opponent wearing another body, as the gameplay scene builds them.
    private static IEnumerable<SceneNode> Cars(Scene scene)
    {
        foreach (CarEntry e in Catalog.Cars) yield return CarBuilder.Build(e, scene, Vector3.Zero);
        for (int k = 0; k < 8; k++)
        {
            CarEntry rival = Catalog.Cars[GameplayScene.OpponentCars[k]];
            yield return CarBuilder.Build(rival, scene, Vector3.Zero, shownAs: OpponentLooks.For(Catalog, rival, Catalog.Cars[0].Look.Style, k));
        }
    }

    private static bool IsWheel(MeshRenderer r) => r.Node.Name == "Rim";

    [Fact]
    public void Every_car_draws_one_opaque_body_and_four_wheels_of_one_shape()
    {
        var scene = new Scene("test", 0);
        Mesh? wheel = null;
        foreach (SceneNode car in Cars(scene))
        {
            List<MeshRenderer> drawn = car.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh != null).ToList();
            MeshRenderer body = Assert.Single(drawn, r => !IsWheel(r));
            Assert.Same(MainMenuScene.BodyMaterial(car), body.Material);
            // Opaque, so it joins the sorted opaque pass instead of a draw of its own among the transparent ones.
            Assert.False(body.Material.Transparent);
            Assert.Equal(1f, body.Material.Color.A);
            Assert.Equal(4, drawn.Count(IsWheel));
            foreach (MeshRenderer r in drawn.Where(IsWheel))
            {
                // Same contents everywhere, so the GPU holds one wheel and draws a grid's wheels together.
                wheel ??= r.Mesh;
                Assert.Equal(wheel!.Vertices, r.Mesh!.Vertices);
                Assert.Equal(wheel.Indices, r.Mesh.Indices);
                Assert.Equal(wheel.Colors, r.Mesh.Colors);
                Assert.Same(MainMenuScene.RimMaterial(car), r.Material);
            }
        }
    }

    [Fact]
    public void The_body_mesh_keeps_its_paint_trim_glass_and_lamps_apart()
    {
        var scene = new Scene("test", 0);
        foreach (SceneNode car in Cars(scene))
        {
            Mesh mesh = car.Find("Body")!.GetComponent<MeshRenderer>()!.Mesh!;
            Assert.Equal(mesh.Vertices.Length, mesh.Finishes.Length);
            Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
            int paint = 0, glass = 0, lamps = 0, trim = 0;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                Vector3 f = mesh.Finishes[i];
                Engine.Core.Color c = mesh.Colors[i];
                if (f == CarBuilder.PaintFinish)
                {
                    // All of its colour from the material, so a repaint reaches it.
                    Assert.Equal((0f, 0f, 0f), (c.R, c.G, c.B));
                    paint++;
                }
                else if (f.X == CarBuilder.GlassPaint) glass++;
                else if (f.Z == 1f)
                {
                    Assert.Equal(0f, f.X);
                    lamps++;
                }
                else
                {
                    Assert.Equal((0f, 0f), (f.X, f.Z));
                    trim++;
                }
                Assert.Equal(1f, c.A);
            }
            // Four lamp boxes, two bumpers at least, the windows and the painted shell.
            int box = MeshFactory.Box(Vector3.One).Vertices.Length;
            Assert.Equal(4 * box, lamps);
            Assert.True(trim >= 2 * box, $"{car.Name}: {trim} trim vertices");
            Assert.True(glass > 0 && paint >= glass, $"{car.Name}: {paint} painted, {glass} glass vertices");
        }
    }
}
