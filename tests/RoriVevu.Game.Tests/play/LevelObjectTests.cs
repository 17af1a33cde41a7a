/*
 * Tests the small scripts that sit on level objects: the checkpoint chain, one-shot effects,
 * spinners, scrolling textures and display wheels. Each test starts from an empty scene, builds
 * only the nodes it needs and advances the runtime by a fixed step. Chain and Body supply the
 * checkpoints and the bodies that touch them. The checkpoint in force is held in the static
 * checpoint.instance, which the script changes as checkpoints are shown.
 */
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.driving;
using Xunit;

namespace RoriVevu.Game.Tests.play;

public class LevelObjectTests
{
    /// <summary>
    /// The play fixture's step, of which 64 make one second. The frame counts below rely on it.
    /// </summary>
    private const float Dt = PlayFixture.Dt;

    private static (SceneNode First, SceneNode Second, SceneNode Third) Chain(Scene scene)
    {
        SceneNode Checkpoint(string name, float z, bool active = false)
        {
            SceneNode n = scene.CreateNode(name);
            // Hidden before its script is added, as the scene data holds it: it is created when first shown.
            n.SetActive(active);
            n.Position = new Vector3(0f, 1f, z);
            n.AddComponent(new BoxCollider { Size = new Vector3(8f, 4f, 2f), IsTrigger = true });
            n.AddComponent<checpoint>();
            return n;
        }
        // Only First starts visible. The links run First to Second to Third, and Third has no
        // next, so the chain ends there.
        SceneNode third = Checkpoint("Third", 50f);
        SceneNode second = Checkpoint("Second", 30f);
        SceneNode first = Checkpoint("First", 10f, active: true);
        first.GetComponent<checpoint>()!.nxt = second;
        second.GetComponent<checpoint>()!.nxt = third;
        return (first, second, third);
    }

    private static SceneNode Body(Scene scene, string tag, Vector3 at)
    {
        SceneNode n = scene.CreateNode(tag);
        n.Tag = tag;
        n.Position = at;
        // Without gravity the body stays where the test puts it, so whether it overlaps a trigger
        // depends on its position alone.
        n.AddComponent(new PhysicsBody { Mass = 100f, UseGravity = false });
        n.AddComponent(new BoxCollider());
        return n;
    }

    [Fact]
    public void Passing_a_checkpoint_hides_it_and_reveals_the_next_which_becomes_the_instance()
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        (SceneNode first, SceneNode second, SceneNode third) = Chain(scene);
        rt.Advance(1, Dt);
        Assert.Same(first.GetComponent<checpoint>(), checpoint.instance);

        // Stands inside the first trigger, but its tag is not the player's, so the checkpoint must
        // stay.
        SceneNode other = Body(scene, Tags.EnemyCar, new Vector3(0f, 1f, 10f));
        rt.Advance(4, Dt);
        Assert.True(first.ActiveSelf);

        // Cleared away so that the player's car is the only body in the trigger for the next
        // frames.
        other.Position = new Vector3(100f, 1f, 0f);
        SceneNode car = Body(scene, Tags.Player, new Vector3(0f, 1f, 10f));
        rt.Advance(4, Dt);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        // One pass moves the chain on by one link only. The car at z 10 is not near Second at z
        // 30.
        Assert.False(third.ActiveSelf);
        Assert.Same(second.GetComponent<checpoint>(), checpoint.instance);
    }

    [Fact]
    public void Hiding_a_checkpoint_by_other_means_reveals_the_next_and_a_known_one_does_not_register_again()
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        (SceneNode first, SceneNode second, SceneNode third) = Chain(scene);
        rt.Advance(1, Dt);

        first.SetActive(false);
        rt.Advance(1, Dt);
        Assert.True(second.ActiveSelf);
        // No frame passes between hiding Second and the check on Third, so the next checkpoint has
        // to be revealed inside SetActive itself.
        second.SetActive(false);
        Assert.True(third.ActiveSelf);
        Assert.Same(third.GetComponent<checpoint>(), checpoint.instance);

        // Showing an earlier checkpoint again must not take the instance back, or the player would
        // lose progress.
        first.SetActive(true);
        Assert.Same(third.GetComponent<checpoint>(), checpoint.instance);
    }

    [Fact]
    public void A_one_shot_effect_shows_for_one_game_second_each_time_it_is_switched_on()
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        SceneNode sparks = scene.CreateNode("Sparks");
        sparks.AddComponent<particlesDisablescript>();
        for (int shot = 0; shot < 3; shot++)
        {
            sparks.SetActive(true);
            // 63 frames are just under a second and 65 just over, so the effect has to end within
            // one frame of the full second.
            rt.Advance(63, Dt);
            Assert.True(sparks.ActiveSelf);
            rt.Advance(2, Dt);
            Assert.False(sparks.ActiveSelf);
            // Idle time between shots. The next one must still get its full second, counted from
            // its own switching on.
            rt.Advance(10, Dt);
        }

        // Slow motion stretches it.
        rt.Clock.TimeScale = 0.4f;
        sparks.SetActive(true);
        // 64 frames at 0.4 are only 0.4 game seconds, so the effect is still showing.
        rt.Advance(64, Dt);
        Assert.True(sparks.ActiveSelf);
    }

    [Theory]
    [InlineData(ObjectRotator.Axis.Y, 90f, 1.0, 0f, 90f, 0f)]
    [InlineData(ObjectRotator.Axis.Y, 90f, 5.0, 0f, 90f, 0f)]
    [InlineData(ObjectRotator.Axis.X, 45f, 1.0, 45f, 30f, 0f)]
    [InlineData(ObjectRotator.Axis.Z, -90f, 1.0, 0f, 30f, 270f)]
    public void A_spinner_turns_about_its_axis_and_keeps_the_other_starting_angles(ObjectRotator.Axis axis, float speed, double seconds, float x, float y, float z)
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        SceneNode fan = scene.CreateNode("Fan");
        // The 30 degrees on Y are there to be kept, so a spinner about Y itself starts from zero
        // instead.
        fan.LocalEulerAngles = axis == ObjectRotator.Axis.Y ? Vector3.Zero : new Vector3(0f, 30f, 0f);
        ObjectRotator spin = fan.AddComponent(new ObjectRotator { RotateAxis = axis, RotarSpeed = speed });
        // Five seconds at 90 degrees a second make 450, which is the same pose as 90.
        rt.Advance((int)(seconds / Dt), Dt);

        Quaternion expected = MathUtil.FromEuler(new Vector3(x, y, z));
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, fan.LocalRotation)) > 0.9999f, $"got {fan.LocalEulerAngles}");
        Assert.InRange(spin.rotateDegree, -360f, 360f);
        // A backward spinner keeps a negative angle, even though -90 is expected as 270 in the
        // pose.
        if (speed < 0) Assert.True(spin.rotateDegree <= 0f);
    }

    [Fact]
    public void The_texture_scrolls_half_a_width_a_second_to_the_left_and_holds_while_the_renderer_is_off()
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        SceneNode water = scene.CreateNode("Water");
        MeshRenderer renderer = water.AddComponent<MeshRenderer>();
        Animationtexture scroll = water.AddComponent<Animationtexture>();
        rt.Advance(64, Dt);
        // 64 steps of 1/64 second at half a width each second give -0.5.
        Assert.Equal(-0.5f, renderer.Material.TextureOffset.X, 4);
        Assert.Equal(0f, renderer.Material.TextureOffset.Y);

        renderer.Enabled = false;
        rt.Advance(64, Dt);
        Assert.Equal(-0.5f, renderer.Material.TextureOffset.X, 4);
        // The script goes on counting while the renderer is off, and only the material stands
        // still. Once it is on again the texture jumps to where it would have been, a little
        // beyond -1.
        Assert.Equal(-1f, scroll.uvOffset.X, 4);
        renderer.Enabled = true;
        rt.Advance(1, Dt);
        Assert.Equal(-1f - 0.5f * Dt, renderer.Material.TextureOffset.X, 4);
    }

    [Fact]
    public void A_display_wheel_turns_about_its_vertical_axis_with_the_real_wheels_spin()
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        SceneNode wheel = scene.CreateNode("Wheel");
        wheel.EulerAngles = new Vector3(40f, 0f, 0f);
        SceneNode display = scene.CreateNode("Display");
        display.AddComponent(new tyreRotation { OriginalTyre = wheel, val = 90f });
        rt.Advance(1, Dt);

        // The wheel's 40 degrees about X become the display's turn about Y, and val supplies the Z
        // angle.
        Quaternion expected = MathUtil.FromEuler(new Vector3(0f, 40f, 90f));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, display.Rotation)) > 0.9999f, $"got {display.EulerAngles}");
    }
}
