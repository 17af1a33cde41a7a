/*
 * Checks which sounds the car makes and how loud they are, by driving it in a headless scene and
 * reading the audio state. Looping sounds such as engine, squeal and wind are audio sources under
 * the car, fetched with Source and judged by IsPlaying, Volume and Pitch. Short sounds are read
 * from the runtime's list of pending one-shots through OneShots, and tests that need to know when
 * one started clear that list before a step. StepsUntil calls its condition before every step, so
 * a condition that calls HoldSpeed also works as the driver.
 */
using System.Numerics;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;
using RoriVevu.Game.scenes;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

public class CarSoundTests
{
    /// <summary>
    /// A missing node ends in a null reference here, not in a failed assertion, so such an
    /// exception points to a changed name or a changed node tree.
    /// </summary>
    private static AudioSource Source(DrivingFixture f, string name) =>
        f.Car.Node.Find(VehicleSound.AudioRootName)!.Find(name)!.GetComponent<AudioSource>()!;

    /// <summary>
    /// ToList takes a copy, so clearing the pending list later does not empty a result already
    /// collected.
    /// </summary>
    private static List<AudioClip> OneShots(DrivingFixture f) => f.Rt.Audio.PendingOneShots.Select(r => r.Clip).ToList();

    [Fact]
    public void The_engine_climbs_through_the_gears_and_pulls_with_the_hard_note_then_coasts_with_the_soft_one()
    {
        using var f = DrivingFixture.Create();
        AudioSource pull = Source(f, VehicleSound.EngineSoundName), coast = Source(f, VehicleSound.EngineOffLoadName);
        var pitches = new List<float>();
        f.Car.gasInput = 1f;
        // Stops at three quarters of the top speed, or after 900 steps (18 s).
        for (int i = 0; i < 900 && f.Car.speed < f.Car.maxspeed * 0.75f; i++)
        {
            f.Steps(1);
            pitches.Add(pull.Pitch);
        }
        // Each gear change is a fall in the revs after a climb.
        int shifts = 0, lastShift = -100;
        for (int i = 25; i < pitches.Count; i++)
        {
            // A shift is a pitch more than 0.15 below that of 25 steps (0.5 s) earlier. With 1.4
            // at step 200 and 1.1 at step 225, 1.1 is under 1.25 and counts. The next 50 steps are
            // then skipped, so one fall is not counted again while it passes through the window.
            if (pitches[i] >= pitches[i - 25] - 0.15f || i - lastShift < 50) continue;
            shifts++;
            lastShift = i;
        }
        Assert.True(shifts >= 2, $"{shifts} shifts seen");
        Assert.True(pull.IsPlaying && coast.IsPlaying);
        Assert.True(pull.Volume > 3f * coast.Volume, $"pulling: {pull.Volume} hard, {coast.Volume} soft");
        Assert.Equal(pull.Pitch, coast.Pitch);

        f.Car.gasInput = 0f;
        // One second off the gas gives the two volumes time to change places.
        f.Steps(50);
        Assert.True(coast.Volume > 2f * pull.Volume, $"coasting: {pull.Volume} hard, {coast.Volume} soft");
    }

    [Fact]
    public void The_engine_falls_silent_while_the_car_may_not_be_driven()
    {
        using var f = DrivingFixture.Create();
        f.Steps(2);
        Assert.True(Source(f, VehicleSound.EngineSoundName).IsPlaying);
        f.Car.canControl = false;
        f.Steps(2);
        Assert.False(Source(f, VehicleSound.EngineSoundName).IsPlaying);
        Assert.False(Source(f, VehicleSound.EngineOffLoadName).IsPlaying);
    }

    [Fact]
    public void Tyres_squeal_in_a_handbrake_slide_and_stay_quiet_driving_straight()
    {
        using var f = DrivingFixture.Create();
        AudioSource squeal = Source(f, VehicleSound.SquealName);
        // Gets the car rolling straight at over 85 km/h, so the quiet check is made at speed and
        // not at a standstill.
        f.StepsUntil(() => { f.HoldSpeed(90f); return f.Car.speed > 85f; }, 600);
        f.Steps(30);
        Assert.False(squeal.IsPlaying);
        f.Car.gasInput = 0f;
        f.Car.steerInput = 1f;
        f.Car.handbrakeInput = 1f;
        float loudest = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Steps(1);
            // Volume counts only while the source plays, so a value left on a stopped source
            // cannot pass the test.
            if (squeal.IsPlaying) loudest = MathF.Max(loudest, squeal.Volume);
        }
        Assert.True(loudest > 0.1f, $"squeal {loudest}");
    }

    /// <summary>
    /// The wind must be off at a standstill, and more than twice as loud above 150 km/h as it is
    /// near 80.
    /// </summary>
    [Fact]
    public void The_wind_grows_with_speed()
    {
        using var f = DrivingFixture.Create();
        AudioSource wind = Source(f, VehicleSound.WindName);
        Assert.False(wind.IsPlaying);
        f.StepsUntil(() => { f.HoldSpeed(80f); return f.Car.speed > 78f; }, 600);
        f.Steps(5);
        float slow = wind.Volume;
        f.StepsUntil(() => { f.Car.gasInput = 1f; return f.Car.speed > 150f; }, 1500);
        f.Steps(5);
        Assert.True(wind.IsPlaying);
        Assert.True(wind.Volume > 2f * slow, $"{slow} at 80 km/h, {wind.Volume} at 150");
    }

    [Fact]
    public void A_jump_lands_with_a_thump()
    {
        using var f = DrivingFixture.Create(0, new Vector3(0f, 0.8f, -80f), track: s =>
            s.CreateNode("Ramp").AddComponent(new MeshCollider { Mesh = MeshFactory.Ramp(7f, 12f, 3f) }));
        bool flew = false, thumped = false;
        for (int i = 0; i < 600 && !thumped; i++)
        {
            if (f.Position.Z < 12f) f.HoldSpeed(80f);
            else f.Car.gasInput = 0f;
            // Clearing before the step ties a thump to the step that made it. The flight flag is
            // updated before the thump is looked for, so a thump on the way up the ramp fails the
            // test.
            f.Rt.Audio.PendingOneShots.Clear();
            f.Steps(1);
            if (f.Position.Z > 12f && !f.Car.IsGrounded) flew = true;
            if (OneShots(f).Contains(CarClips.Thump))
            {
                Assert.True(flew, "no thump before the car has flown");
                thumped = true;
            }
        }
        Assert.True(thumped);
    }

    /// <summary>
    /// The wall is 1 m thick and centred at zero, so the car meets its near face at z = -0.5. One
    /// speed must give the light crash and the other the heavy one, and neither may give both.
    /// </summary>
    [Theory]
    [InlineData(15f, false)]
    [InlineData(70f, true)]
    public void Hitting_a_wall_crashes_by_how_hard(float kmh, bool heavy)
    {
        using var f = DrivingFixture.Create(0, new Vector3(0f, 0.8f, -60f), track: s =>
        {
            SceneNode wall = s.CreateNode("Wall");
            wall.Position = new Vector3(0f, 1.5f, 0f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(30f, 3f, 1f) });
        });
        var heard = new List<AudioClip>();
        for (int i = 0; i < 900 && f.Position.Z < -1f && heard.Count == 0; i++)
        {
            f.HoldSpeed(kmh);
            f.Rt.Audio.PendingOneShots.Clear();
            f.Steps(1);
            heard.AddRange(OneShots(f));
        }
        // One more step catches a second crash sound that comes just after the first. The list is
        // not cleared here, but a repeated entry does no harm because only presence is checked.
        f.Steps(1);
        heard.AddRange(OneShots(f));
        Assert.Contains(heavy ? CarClips.CrashHeavy : CarClips.CrashLight, heard);
        Assert.DoesNotContain(heavy ? CarClips.CrashLight : CarClips.CrashHeavy, heard);
    }

    [Fact]
    public void Wheels_spin_with_the_road_and_a_handbraked_wheel_stops()
    {
        using var f = DrivingFixture.Create();
        f.StepsUntil(() => { f.HoldSpeed(40f); return f.Car.speed > 38f; }, 600);
        float front = f.Car.FrontLeftWheel.SpinAngle, rear = f.Car.RearLeftWheel.SpinAngle;
        f.Steps(3);
        Assert.NotEqual(front, f.Car.FrontLeftWheel.SpinAngle);
        Assert.NotEqual(rear, f.Car.RearLeftWheel.SpinAngle);
        f.Car.handbrakeInput = 1f;
        f.Car.gasInput = 0f;
        // The handbrake gets one step to lock the wheel before the angle is noted. After that the
        // angle must stay exactly equal.
        f.Steps(1);
        rear = f.Car.RearLeftWheel.SpinAngle;
        f.Steps(3);
        Assert.Equal(rear, f.Car.RearLeftWheel.SpinAngle);
        // An unloaded wheel hangs the full suspension travel below its anchor, and compression
        // lifts it again. With a travel of 0.3 and a compression of 0.1 it sits 0.2 below.
        Assert.Equal(f.Car.FrontLeftWheel.Visual!.LocalPosition.Y, f.Car.FrontLeftWheel.Anchor.Y - (f.Car.SuspensionTravel - f.Car.FrontLeftWheel.Compression), 4);
    }

    /// <summary>
    /// The volume reaches from z = -10 to z = 10. The first loop ends inside it at z = 5, so a clip
    /// that started again on every step inside would be counted more than once. The second drive
    /// goes on to z = 25, well outside.
    /// </summary>
    [Theory]
    [InlineData("circle", "boost ring", false)]
    [InlineData("Water", "splash", true)]
    public void Driving_into_a_level_volume_plays_its_sound(string tag, string clip, bool floats)
    {
        using var f = DrivingFixture.Create(0, new Vector3(0f, 0.8f, -40f), track: s =>
        {
            SceneNode volume = s.CreateNode("Volume");
            volume.Tag = tag;
            volume.Position = new Vector3(0f, 1f, 0f);
            volume.AddComponent(new BoxCollider { Size = new Vector3(12f, 4f, 20f), IsTrigger = true });
        });
        f.Car.Node.AddComponent(new CarSounds());
        AudioSource lapping = Source(f, CarSounds.FloatName);
        var heard = new List<string>();
        bool floated = false;
        for (int i = 0; i < 400 && f.Position.Z < 5f; i++)
        {
            f.HoldSpeed(40f);
            f.Rt.Audio.PendingOneShots.Clear();
            f.Steps(1);
            heard.AddRange(OneShots(f).Select(c => c.Name));
            // Remembers that the lapping was heard at any step, even if it is silent when the loop
            // ends.
            floated |= lapping.IsPlaying;
        }
        Assert.Equal(1, heard.Count(n => n == clip));
        Assert.Equal(floats, floated);
        f.StepsUntil(() => { f.HoldSpeed(40f); return f.Position.Z > 25f; }, 400);
        f.Steps(2);
        Assert.False(lapping.IsPlaying, "out of the water the lapping stops");
    }

    [Fact]
    public void The_listener_follows_the_camera_so_a_car_far_off_is_quieter()
    {
        using var f = DrivingFixture.Create();
        SceneNode cam = f.Scene.CreateNode("Camera");
        cam.AddComponent(new Camera());
        cam.Position = f.Position + new Vector3(0f, 2f, -8f);
        // The listener is brought to the camera while the scene steps, so steps are needed after
        // each camera move before the gain is read.
        f.Steps(2);
        AudioSource engine = Source(f, VehicleSound.EngineSoundName);
        float near = f.Rt.Audio.DistanceGain(engine.Node.Position, engine.MinDistance, engine.MaxDistance);
        cam.Position = f.Position + new Vector3(0f, 2f, -120f);
        f.Steps(2);
        float far = f.Rt.Audio.DistanceGain(engine.Node.Position, engine.MinDistance, engine.MaxDistance);
        Assert.Equal(1f, near);
        Assert.InRange(far, 0.01f, 0.2f);
    }
}
