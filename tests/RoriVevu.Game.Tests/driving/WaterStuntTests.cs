/*
 * Runs the water rules on the player's car and the yacht rules against a real scene, stepping time
 * and reading which nodes are shown, who is the car's parent and how its body is set. The nested
 * Water class builds the car with its stunt and tyre components and supplies helicopters and
 * flags; the yacht tests use the plain fixture with the Yacht helper. Volumes and flags act only
 * once frames have run, so tests step after placing them. The ride tests follow one timeline
 * counted from the hook: hanging at 1 s, carried at 2 s, dropped at 22 s. Yacht rams are passed
 * straight to the rule.
 */
using System.Numerics;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.audio;
using RoriVevu.Game.driving;
using RoriVevu.Game.play;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

/// <summary>The water rules on the player's car: floats and spray, the guide arrow, the helicopter hook; and the yachts.</summary>
public class WaterStuntTests
{
    /// <summary>
    /// Owns the fixture: disposing this ends the whole scene, so the nodes it exposes must not be
    /// used afterwards.
    /// </summary>
    private sealed class Water : IDisposable
    {
        /// <summary>
        /// Floats, spray and water tyres start hidden while flaps and normal tyres start shown, the
        /// dry state, so each switch made by the rules can be seen. The env number picks the kind
        /// of level, and 1 is the one where the arrow shows.
        /// </summary>
        public Water(int env)
        {
            F = CarRulesFixture.Create(env: env);
            Controls = F.Scene.CreateNode("Controls");
            Arrow = F.CarNode.AddChild("Arrow");
            Floats = F.CarNode.AddChild("Floats");
            Floats.SetActive(false);
            Flaps = F.CarNode.AddChild("Flaps");
            Spray = F.CarNode.AddChild("Spray");
            Spray.SetActive(false);
            Stunts = F.CarNode.AddComponent(new waterstunts1 { arrow = Arrow, tire2on = Floats, tire2off = Flaps, splashes = Spray, rccan = Controls, rcccam = F.CameraNode });
            Tyres = F.CarNode.AddComponent(new TyreController());
            // Index i pairs a normal tyre with the float that replaces it, and only one of the two
            // is shown at a time.
            for (int i = 0; i < 4; i++)
            {
                Tyres.NormalTyre[i] = F.CarNode.AddChild($"Tyre {i}");
                Tyres.WaterTyre[i] = F.CarNode.AddChild($"Float {i}");
                Tyres.WaterTyre[i]!.SetActive(false);
            }
        }

        public CarRulesFixture F { get; }
        public SceneNode Controls { get; }
        public SceneNode Arrow { get; }
        public SceneNode Floats { get; }
        public SceneNode Flaps { get; }
        public SceneNode Spray { get; }
        public waterstunts1 Stunts { get; }
        public TyreController Tyres { get; }

        /// <summary>A helicopter hovering over the car: rope (child 0, hidden), hook (child 1), and a flag around the car.</summary>
        public (SceneNode Heli, SceneNode Rope, SceneNode Hook, SceneNode Flag) Helicopter()
        {
            // The order of the AddChild calls matters: the rope must be child 0 and the hook child
            // 1. The hook hangs 6 below a helicopter that is 10 above the car, so it starts 4
            // above the car, and being hung there moves the car visibly.
            SceneNode heli = F.Scene.CreateNode("Helicopter");
            heli.Position = F.CarNode.Position + new Vector3(0f, 10f, 0f);
            SceneNode rope = heli.AddChild("Rope");
            rope.SetActive(false);
            SceneNode hook = heli.AddChild("Hook");
            hook.LocalPosition = new Vector3(0f, -6f, 0f);
            return (heli, rope, hook, AddFlag(heli));
        }

        /// <summary>
        /// Puts a trigger box at the car's present position, whatever the helicopter's, so the car
        /// is inside it at once and the hook follows when frames are run. Call it only when the car
        /// is where it should be caught.
        /// </summary>
        public SceneNode AddFlag(SceneNode heli)
        {
            SceneNode flag = heli.AddChild("Flag");
            flag.Tag = "Flag";
            flag.Position = F.CarNode.Position;
            flag.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6f, 4f, 6f) });
            return flag;
        }

        public void Seconds(float s) => F.RealSeconds(s);

        public void Dispose()
        {
            F.Dispose();
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_guide_arrow_shows_in_the_water_levels_only(int env, bool shown)
    {
        using var w = new Water(env);
        Assert.Equal(shown, w.Arrow.ActiveSelf);
    }

    [Fact]
    public void In_water_the_car_floats_and_sprays_and_gets_its_wheels_back_when_it_leaves()
    {
        using var w = new Water(1);
        // Two overlapping volumes, tagged "Water" and "swim", drive the two sets of changes
        // checked below; both must be moved away before the car is dry again.
        BoxCollider water = w.F.VolumeAroundCar("Water");
        BoxCollider swim = w.F.VolumeAroundCar("swim");
        w.F.Frames(2);
        Assert.All(w.Tyres.WaterTyre, t => Assert.True(t!.ActiveSelf));
        Assert.All(w.Tyres.NormalTyre, t => Assert.False(t!.ActiveSelf));
        Assert.True(w.Floats.ActiveSelf);
        Assert.True(w.Spray.ActiveSelf);
        Assert.False(w.Flaps.ActiveSelf);

        CarRulesFixture.MoveAway(water);
        CarRulesFixture.MoveAway(swim);
        w.F.Frames(2);
        Assert.All(w.Tyres.WaterTyre, t => Assert.False(t!.ActiveSelf));
        Assert.All(w.Tyres.NormalTyre, t => Assert.True(t!.ActiveSelf));
        Assert.False(w.Floats.ActiveSelf);
        Assert.False(w.Spray.ActiveSelf);
        Assert.True(w.Flaps.ActiveSelf);
    }

    [Fact]
    public void A_helicopter_hooks_hangs_carries_and_drops_the_car_on_its_timeline()
    {
        using var w = new Water(1);
        (SceneNode heli, SceneNode rope, SceneNode hook, SceneNode flag) = w.Helicopter();
        w.F.Frames(2);
        // Hooked: parented, heavy drag, the flag gone, still free to move, controls still there.
        Assert.Same(heli, w.F.CarNode.Parent);
        Assert.Equal(5f, w.F.Body.Drag);
        Assert.False(flag.ActiveSelf);
        Assert.False(w.F.Body.IsKinematic);
        Assert.True(w.Controls.ActiveSelf);
        Assert.True(w.Arrow.ActiveSelf);

        // Together with the two frames already run, this ends just after the 1 s mark, so the
        // state is read soon after the change.
        w.Seconds(1.0f);
        // Hanging from 1 s: at the hook, kinematic, rope shown, no driving.
        Assert.True(w.F.Body.IsKinematic);
        Assert.True(Vector3.Distance(hook.Position, w.F.CarNode.Position) < 0.05f);
        Assert.True(rope.ActiveSelf);
        Assert.False(w.Controls.ActiveSelf);
        Assert.True(w.Arrow.ActiveSelf);

        w.Seconds(1.0f);
        // Carried from 2 s: a frozen dynamic body that goes where the helicopter goes; the arrow hides.
        Assert.False(w.F.Body.IsKinematic);
        Assert.Equal(Constraints.FreezeAll, w.F.Body.Constraints);
        Assert.False(w.Arrow.ActiveSelf);
        // Moving the helicopter by hand, far more than the 0.05 allowed below, shows that the car
        // is really carried and not just left near the hook.
        heli.Position += new Vector3(40f, 5f, 0f);
        w.F.Frames(3);
        Assert.True(Vector3.Distance(hook.Position, w.F.CarNode.Position) < 0.05f, "the carried car follows the helicopter");

        // The waits so far add up to about 21.9 s, just short of the drop; the 0.3 s after the
        // check goes past 22 s. The pair pins the moment of the drop from both sides.
        w.Seconds(19.8f);
        Assert.Same(heli, w.F.CarNode.Parent);
        w.Seconds(0.3f);
        // Dropped at 22 s: a free root body with light drag, the controls back, the rope gone.
        Assert.Null(w.F.CarNode.Parent);
        Assert.Equal(0.05f, w.F.Body.Drag);
        Assert.Equal(Constraints.None, w.F.Body.Constraints);
        Assert.False(w.F.Body.IsKinematic);
        Assert.True(w.Controls.ActiveSelf);
        Assert.False(rope.ActiveSelf);
        float y = w.F.CarNode.Position.Y;
        // 20 frames are 0.4 s, in which a free fall at 9.81 m/s² covers about 0.78 m, so the 0.5
        // asked for leaves room for drag.
        w.F.Frames(20);
        Assert.True(w.F.CarNode.Position.Y < y - 0.5f, "the dropped car falls");
    }

    [Fact]
    public void During_the_ride_the_camera_stands_off_and_frames_the_helicopter_and_the_car()
    {
        using var w = new Water(1);
        // A chase camera already on the node is used again, so that two of them do not steer the
        // same camera.
        var chase = w.F.CameraNode.GetComponent<Engine.Vehicles.CarCamera>() ?? w.F.CameraNode.AddComponent(new Engine.Vehicles.CarCamera { playerCar = w.F.CarNode });
        var cam = w.F.CameraNode.AddComponent(new Game.driving.cameras.RideCamera { ride = w.Stunts, chase = chase });
        // The camera starts about 6.7 from the car, so the 15 asked for later can be reached only
        // by pulling out.
        w.F.CameraNode.Position = w.F.CarNode.Position - Vector3.UnitZ * 6f + Vector3.UnitY * 3f;
        w.F.Frames(2);
        (SceneNode heli, _, _, _) = w.Helicopter();
        w.F.Frames(2);
        w.Seconds(3f);
        SceneNode c = w.F.CameraNode;
        Assert.True(Vector3.Distance(c.Position, w.F.CarNode.Position) > 15f, "the camera pulls out from the car");
        Assert.False(chase.Enabled);
        foreach (SceneNode seen in new[] { heli, w.F.CarNode })
        {
            Vector3 to = Vector3.Normalize(seen.Position - c.Position);
            // The dot product of two unit vectors is the cosine of the angle between them, so each
            // node must lie within 25 degrees of the view's centre line.
            Assert.True(Vector3.Dot(to, c.Forward) > MathF.Cos(25f * MathF.PI / 180f), $"{seen.Name} is out of the picture");
        }
        // The waits now add up to more than 22.5 s, past the drop.
        w.Seconds(19.5f);
        // Dropped: the wide view lets go.
        Assert.False(w.Stunts.Hooked);
        // -1 marks that no ride is being filmed. The chase camera is checked one frame later, once
        // the ride camera has had a turn to give the view back.
        Assert.Equal(-1f, cam.Rode);
        w.F.Frames(1);
        Assert.True(chase.Enabled, "the chase view is back");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ride_is_skipped_to_the_drop_by_a_driving_key_held_a_second_or_the_pads_A(bool pad)
    {
        using var w = new Water(1);
        (SceneNode heli, SceneNode rope, _, _) = w.Helicopter();
        w.F.Frames(2);
        // At 2.2 s the car is already in the carried phase, frozen and without controls, so the
        // skip has the whole state to undo.
        w.Seconds(2.2f);
        Assert.Same(heli, w.F.CarNode.Parent);
        if (pad)
        {
            // The pad's button needs no hold: a single frame with it down is enough for the drop.
            w.F.Rt.Input.BeginFrame();
            w.F.Rt.Input.SetButton(Engine.Input.GamepadButton.South, true);
            w.F.Rt.Frame(1f / 60f);
        }
        else
        {
            // A tap does not skip; a second's hold does.
            w.F.Rt.Input.SetKey(Engine.Input.Key.Up, true);
            // Half a second is short of the hold needed, and the 1.1 s below passes it within one
            // press. The two frames between let the release be seen.
            w.Seconds(0.5f);
            w.F.Rt.Input.SetKey(Engine.Input.Key.Up, false);
            w.F.Frames(2);
            Assert.Same(heli, w.F.CarNode.Parent);
            w.F.Rt.Input.SetKey(Engine.Input.Key.Up, true);
            w.Seconds(1.1f);
        }
        // Dropped long before the ride's 22 s, as at its end.
        Assert.Null(w.F.CarNode.Parent);
        Assert.Equal(Constraints.None, w.F.Body.Constraints);
        Assert.True(w.Controls.ActiveSelf);
        Assert.False(rope.ActiveSelf);
        Assert.False(w.Stunts.Hooked);
    }

    [Fact]
    public void A_second_flag_under_the_same_helicopter_hooks_again()
    {
        using var w = new Water(1);
        (SceneNode heli, _, _, SceneNode first) = w.Helicopter();
        w.F.Frames(2);
        // Runs the first ride past its drop at 22 s, so the second hook starts from a free car.
        w.Seconds(22.2f);
        Assert.Null(w.F.CarNode.Parent);
        // The car lies on the ground again under the helicopter; a fresh flag there hooks it once more.
        heli.Position = w.F.CarNode.Position + new Vector3(0f, 10f, 0f);
        // The first flag is hidden and cannot catch the car here. The new flag is placed where the
        // car is after these frames.
        w.F.Frames(30);
        SceneNode second = w.AddFlag(heli);
        w.F.Frames(2);
        Assert.Same(heli, w.F.CarNode.Parent);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        Assert.Equal(5f, w.F.Body.Drag);
    }

    /// <summary>
    /// The rule sits on the hull while the yacht is its parent, so a break has to remove the whole
    /// parent and not only the hull. The wreck is a hidden node that serves as the pattern for the
    /// one shown after a break.
    /// </summary>
    private static (SceneNode Yacht, YatchOver Rule, SceneNode Wreck) Yacht(CarRulesFixture f, Vector3 at)
    {
        SceneNode yacht = f.Scene.CreateNode("Yacht");
        yacht.Position = at;
        SceneNode hull = yacht.AddChild("Hull");
        hull.AddComponent(new BoxCollider { Size = new Vector3(3f, 2f, 9f) });
        SceneNode wreck = f.Scene.CreateNode("Broken yacht");
        wreck.SetActive(false);
        wreck.AddComponent(new BrokenBoat());
        YatchOver rule = hull.AddComponent(new YatchOver { boat = wreck });
        return (yacht, rule, wreck);
    }

    /// <summary>
    /// Counts shown wrecks only. The hidden pattern has the same name, so without the ActiveSelf
    /// test it would be counted too.
    /// </summary>
    private static int Wrecks(CarRulesFixture f) => f.Scene.Roots.Count(n => n.Name == "Broken yacht" && n.ActiveSelf);

    /// <summary>
    /// The cases stand on both sides of each limit: four contacts break it even at 0.5, fewer do so
    /// only above 15, and exactly 15 does not. The last case is hard on both counts but has the
    /// wrong tag, so only the player's car can break a yacht.
    /// </summary>
    [Theory]
    [InlineData("Player", 3, 15f, false)]
    [InlineData("Player", 1, 14.9f, false)]
    [InlineData("Player", 4, 0.5f, true)]
    [InlineData("Player", 1, 15.1f, true)]
    [InlineData("Player", 3, 40f, true)]
    [InlineData("enemyCar", 8, 40f, false)]
    public void A_ram_breaks_the_yacht_only_when_hard_enough(string tag, int contacts, float speed, bool breaks)
    {
        using CarRulesFixture f = CarRulesFixture.Create(env: 1);
        (SceneNode yacht, YatchOver rule, _) = Yacht(f, new Vector3(30f, 1f, 0f));
        SceneNode other = f.Scene.CreateNode("Other");
        other.Tag = tag;
        var shell = other.AddComponent(new BoxCollider());
        // The collision is made by hand, so contact count and speed are exact, which a simulated
        // crash could not promise. The frames after it let the removal and the wreck take effect.
        rule.Rammed(new Collision(shell, contacts, new Vector3(0f, 0f, speed), Vector3.Zero, Vector3.UnitZ));
        f.Frames(2);
        Assert.Equal(breaks, yacht.IsDestroyed);
        Assert.Equal(breaks ? 1 : 0, Wrecks(f));
    }

    [Fact]
    public void A_yacht_breaks_up_with_its_sound_from_where_it_lay()
    {
        using CarRulesFixture f = CarRulesFixture.Create(env: 1);
        (_, YatchOver rule, _) = Yacht(f, new Vector3(30f, 1f, 0f));
        // Clears sounds queued while the scene was set up, so that the single match below belongs
        // to the break.
        f.Rt.Audio.PendingOneShots.Clear();
        rule.Rammed(new Collision(f.CarNode.GetComponent<BoxCollider>()!, 4, Vector3.Zero, Vector3.Zero, Vector3.UnitZ));
        f.Frames(2);
        OneShotRequest crash = Assert.Single(f.Rt.Audio.PendingOneShots, r => r.Clip == GameSounds.YachtBreak);
        // The sound must carry the yacht's own position, even though the yacht is gone by now.
        Assert.Equal(new Vector3(30f, 1f, 0f), crash.Position);
    }

    [Fact]
    public void A_broken_yacht_fails_the_level_once_a_second_after_the_break_and_says_why()
    {
        using CarRulesFixture f = CarRulesFixture.Create(env: 1);
        SceneNode popup = f.Scene.CreateNode("FailedReasonPopUp");
        // The text starts as something other than the yacht's reason, so the later check proves
        // that it was replaced.
        UiText text = popup.AddChild("Text").AddComponent(new UiText { Text = "Wrecked!" });
        popup.SetActive(false);
        f.Controller.FailedReasonPopUp = popup;
        (SceneNode yacht, YatchOver rule, _) = Yacht(f, new Vector3(30f, 1f, 0f));
        (_, YatchOver rule2, _) = Yacht(f, new Vector3(-30f, 1f, 0f));
        Collider car = f.CarNode.GetComponent<BoxCollider>()!;
        rule.Rammed(new Collision(car, 4, Vector3.Zero, Vector3.Zero, Vector3.UnitZ));
        // A second contact of the same ram in the same step makes no second wreck.
        rule.Rammed(new Collision(car, 4, Vector3.Zero, Vector3.Zero, Vector3.UnitZ));
        // 0.9 s is before the one-second delay ends and the 0.2 s below goes past it, so the
        // failure can come neither at once nor late.
        f.RealSeconds(0.9f);
        Assert.False(f.Controller.isGameFailed);
        Assert.Equal(1, Wrecks(f));
        f.RealSeconds(0.2f);
        Assert.True(f.Controller.isGameFailed);
        Assert.Single(f.Log, l => l.Contains("yacht was wrecked", StringComparison.Ordinal));
        // This brings the time to 3.3 s after the break, past the 1 s delay plus the wreck's 2 s.
        f.RealSeconds(2.2f);
        Assert.True(popup.ActiveSelf);
        Assert.Equal(BrokenBoat.Reason, text.Text);
        Assert.Equal(0, Wrecks(f)); // the wreck goes two seconds after it failed the level

        // Another yacht broken later fails the level once more.
        rule2.Rammed(new Collision(car, 1, new Vector3(20f, 0f, 0f), Vector3.Zero, Vector3.UnitZ));
        f.RealSeconds(1.1f);
        Assert.Equal(2, f.Log.Count(l => l.Contains("yacht was wrecked", StringComparison.Ordinal)));
    }
}
