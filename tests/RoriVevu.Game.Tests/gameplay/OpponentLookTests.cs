/*
 * Checks that opponents are dressed in another body style than the player's without changing how
 * they drive. OpponentLooks.For picks a look from the catalogue for a rival, a style to avoid and
 * a grid place, and CarBuilder.Build takes it as shownAs. The tests compare first the looks
 * themselves and then two built cars, one in its own body and one dressed.
 */
using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.garage;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.gameplay;
using Xunit;

namespace RoriVevu.Game.Tests.gameplay;

public class OpponentLookTests
{
    private static readonly CarCatalog Catalog = CarCatalog.Load(GameOptions.DefaultContentRoot());

    [Fact]
    public void Against_every_body_style_the_opponents_wear_styles_of_their_own()
    {
        // Styles are taken from the catalogue, so a style added there is tried as the player's
        // too.
        foreach (string playerStyle in Catalog.Cars.Select(c => c.Look.Style).Distinct())
        {
            var styles = new List<string>();
            for (int k = 0; k < 8; k++)
            {
                // OpponentCars holds indices into the catalogue, so its order and that of the car
                // list belong together.
                CarEntry rival = Catalog.Cars[GameplayScene.OpponentCars[k]];
                CarLook look = OpponentLooks.For(Catalog, rival, playerStyle, k);
                Assert.NotEqual(playerStyle, look.Style);
                // The car keeps the size it drives with.
                Assert.Equal((rival.Look.Length, rival.Look.Width, rival.Look.Height, rival.Look.WheelRadius), (look.Length, look.Width, look.Height, look.WheelRadius));
                styles.Add(look.Style);
            }
            // Seven styles besides the player's: the first seven opponents all differ.
            Assert.Equal(7, styles.Take(7).Distinct().Count());
        }
    }

    [Fact]
    public void A_car_in_another_body_has_the_same_shell_and_wheels()
    {
        CarEntry rival = Catalog.Cars[GameplayScene.OpponentCars[0]];
        var scene = new Scene("test", 0);
        SceneNode own = CarBuilder.Build(rival, scene, Vector3.Zero);
        // Giving the rival's own style as the one to avoid forces a different body onto the same
        // car.
        SceneNode dressed = CarBuilder.Build(rival, scene, Vector3.Zero, shownAs: OpponentLooks.For(Catalog, rival, rival.Look.Style, 0));
        // Flattens colliders and wheel mounts into one text, so a single comparison covers size,
        // centre, trigger flag, anchor and radius. The order of the parts counts as well.
        static string Shell(SceneNode car) => string.Join(";", car.GetComponentsInChildren<BoxCollider>().Select(b => $"{b.Size}{b.Center}{b.IsTrigger}"))
            + string.Join(";", car.GetComponent<Engine.Vehicles.VehicleController>()!.Wheels.Select(w => $"{w.Anchor}{w.Radius}"));
        Assert.Equal(Shell(own), Shell(dressed));
        Mesh Body(SceneNode car) => car.Find("Body")!.GetComponent<MeshRenderer>()!.Mesh!;
        // Without this the test would also pass if the dressed car had simply kept its own body.
        Assert.NotEqual(Body(own).Vertices, Body(dressed).Vertices);
    }
}
