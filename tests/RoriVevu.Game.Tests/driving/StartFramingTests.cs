using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.driving.cameras;
using RoriVevu.Game.Tests.play;
using RoriVevu.Game.Tests.runs;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

/// <summary>While the countdown says "2" the player sees the car on its mark the way the level frames it, whether the
/// level opens on a fly-by or not.</summary>
public class StartFramingTests
{
    [Theory]
    [InlineData(2, 3)] // a still fly-by
    [InlineData(0, 0)] // an orbiting fly-by
    [InlineData(1, 2)] // a moving fly-by
    [InlineData(2, 12)] // a framing named in the file, no fly-by
    [InlineData(0, 5)] // neither
    public void The_countdown_shows_the_level_s_own_framing_of_the_car(int mode, int number)
    {
        using Runtime rt = RestartTests.Level(mode, number);
        StartFraming chase = rt.Scenes.Find("Player Camera")!.GetComponent<StartFraming>()!;
        SceneNode car = chase.car!;
        // Well into the "2" (shown from 1.5 s to 2.5 s), on the fly-by's last viewpoint where there is one.
        rt.Advance(132, PlayFixture.Dt);
        Assert.False(chase.until!.ActiveInHierarchy);

        Camera shown = rt.Graphics.MainCamera!;
        Vector3 from = car.Position + Vector3.UnitY * 0.8f;
        Vector3 wanted = Vector3.Normalize(chase.view.Eye(car.Position, car.Forward) - from);
        Vector3 eye = shown.Node.Position;
        // Something in the way may pull the camera in, never off its line.
        Assert.True(Vector3.Dot(Vector3.Normalize(eye - from), wanted) > 0.999f, $"{shown.Node.Name} at {eye}, the car at {car.Position}");
        Vector3 aim = Vector3.Normalize(car.Position + Vector3.UnitY * chase.view.Aim - eye);
        Assert.True(Vector3.Dot(shown.Node.Forward, aim) > 0.999f, $"{shown.Node.Name} looks along {shown.Node.Forward}");
    }
}
