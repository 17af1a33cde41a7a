/*
 * Checks that the speed shown by the HUD stays at zero out of play, even though the car's body is
 * still moving fast.
 */
using System.Numerics;
using RoriVevu.Engine.Physics;
using RoriVevu.Game.play;
using Xunit;

namespace RoriVevu.Game.Tests.play;

public sealed class SpeedometerOutOfPlayTests
{
    [Fact]
    public void A_car_falling_off_the_road_reads_zero_under_the_revive_offer_and_the_fail_panel()
    {
        using var f = new LevelStateFixture();
        GameHud hud = f.Rt.Scenes.FindObjectOfType<GameHud>()!;
        f.Run(5);
        // Sets the position under the road; the velocity it gives is replaced on the next
        // statement.
        f.DropCar();
        // Falling fast along the road's direction, as a car shot off a ramp does.
        f.Car.GetComponent<PhysicsBody>()!.Velocity = f.Car.Forward * 90f + new Vector3(0f, -20f, 0f);
        Assert.True(f.RunUntil(() => f.State == LevelState.ReviveOffer, 2));
        f.Run(0.2);
        Assert.Equal(0f, hud.ShownSpeed);
        Assert.True(f.Press("revivebtnclose"));
        Assert.True(f.RunUntil(() => f.Panel == "FailPanel", 10));
        // The speed is given again so that a zero cannot come from a car that has merely stopped.
        f.Car.GetComponent<PhysicsBody>()!.Velocity = f.Car.Forward * 90f;
        f.Run(0.5);
        Assert.Equal(0f, hud.ShownSpeed);
    }
}
