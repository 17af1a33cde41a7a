/*
 * Checks the steering, braking and timing decisions of HumanModelDriver, and the road samples that
 * RoadView.Visible reports for a camera. The driver tests simulate no car: Road makes a list of
 * samples, Seeing wraps it with a pose and speed into a Sight, and the driver gets that Sight
 * either over time through Run and Hold, or once through Decide. Since the car in these sights
 * does not respond to the keys, a change in the keys comes from the sight supplied or from the
 * driver's own timing. The last test builds a small scene with a camera and a wall, because
 * visibility there depends on real colliders.
 */
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.driving;
using RoriVevu.Game.scenes.tracks;
using RoriVevu.Game.Tests.play;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

public class HumanModelDriverTests
{
    private const float Step = 0.02f;

    /// <summary>A road along +Z from the origin that, from <paramref name="bendAt"/> metres on, bends right on a radius of 30 m.</summary>
    private static List<TrackFrame> Road(float bendAt = float.MaxValue, float length = 120f)
    {
        var road = new List<TrackFrame>();
        Vector3 p = Vector3.Zero;
        float yaw = 0f;
        for (float d = 0f; d <= length; d += 2f)
        {
            var f = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            road.Add(new TrackFrame(p, f, Vector3.UnitY, Vector3.Cross(Vector3.UnitY, f), d, 0, true, false, 0f));
            p += f * 2f;
            // The yaw changes after the sample is stored, so with bendAt 10 the sample at 10 m
            // still points along +Z and the one at 12 m is the first turned. Each 2 m step adds
            // 2/30 rad, about 3.8 degrees, towards +X.
            if (d >= bendAt) yaw += 2f / 30f;
        }
        return road;
    }

    /// <summary>
    /// The function passed in falls as v grows: 0.25 at 0, 0.125 at 8 and about 0.071 at 20.
    /// </summary>
    private static HumanModelDriver Driver(int seed = 1) => new(seed, v => 0.25f / (1f + v / 8f));

    /// <summary>A car at the origin facing +Z at a speed, seeing the given road.</summary>
    private static HumanModelDriver.Sight Seeing(IReadOnlyList<TrackFrame> road, float speed = 20f) =>
        new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitZ * speed, 0f, road);

    /// <summary>The keys held at every step of a run, and the times the driver looked.</summary>
    private static (List<HumanModelDriver.Hands> Keys, List<double> Looks) Run(HumanModelDriver d, float seconds, Func<double, HumanModelDriver.Sight?> world)
    {
        var keys = new List<HumanModelDriver.Hands>();
        var looks = new List<double>();
        // Time is the step index times Step rather than a running sum, so rounding errors do not
        // pile up over a long run.
        for (int i = 0; i * Step < seconds; i++)
        {
            double t = i * Step;
            // Hold receives a callback instead of a ready sight, so looks records a time only when
            // the driver asks to see the world.
            keys.Add(d.Hold(t, () =>
            {
                looks.Add(t);
                return world(t);
            }));
        }
        return (keys, looks);
    }

    [Fact]
    public void The_driver_looks_at_most_eight_times_a_second_and_only_when_it_decides()
    {
        HumanModelDriver d = Driver();
        (_, List<double> looks) = Run(d, 10f, _ => Seeing(Road()));
        Assert.Equal(d.Decisions, looks.Count);
        // Over 10 s this means 6 to 8 looks a second; the lower bound catches a driver that hardly
        // looks at all.
        Assert.InRange(looks.Count, 60, 80);
        for (int i = 1; i < looks.Count; i++) Assert.True(looks[i] - looks[i - 1] >= HumanModelDriver.DecisionInterval - 1e-9, $"looks {looks[i - 1]} and {looks[i]}");
    }

    [Fact]
    public void A_bend_that_comes_into_view_reaches_the_keys_no_sooner_than_a_quarter_second_later_and_soon_after()
    {
        HumanModelDriver d = Driver();
        const double appears = 2.0;
        // The car stays at the origin, so swapping the road at 2 s is the only change in what the
        // driver sees.
        List<TrackFrame> straight = Road(), bend = Road(bendAt: 10f);
        (List<HumanModelDriver.Hands> keys, _) = Run(d, 4f, t => Seeing(t < appears ? straight : bend));
        int first = keys.FindIndex(k => k.Steer != 0);
        Assert.True(first >= 0, "the driver never steered for the bend");
        double at = first * Step;
        // The upper bound allows for a bend that appears just after a look: a full decision
        // interval passes before the next one, then the reaction delay, with room for wobble and
        // one step.
        Assert.InRange(at, appears + HumanModelDriver.ReactionDelay, appears + HumanModelDriver.DecisionInterval + HumanModelDriver.ReactionDelay + 2 * HumanModelDriver.Wobble + Step);
        Assert.Equal(1, keys[first].Steer);
    }

    [Fact]
    public void The_same_seed_drives_the_same_and_another_seed_wobbles_differently()
    {
        // The sight depends on t alone, with speed rising from 15 towards 21 m/s, so runs can
        // differ only through the seed.
        Func<double, HumanModelDriver.Sight?> world = t => Seeing(Road(bendAt: 10f), 15f + (float)t);
        (List<HumanModelDriver.Hands> a, List<double> looksA) = Run(Driver(7), 6f, world);
        (List<HumanModelDriver.Hands> b, List<double> looksB) = Run(Driver(7), 6f, world);
        (_, List<double> looksC) = Run(Driver(8), 6f, world);
        Assert.Equal(a, b);
        Assert.Equal(looksA, looksB);
        Assert.NotEqual(looksA, looksC);
    }

    [Fact]
    public void With_nothing_on_screen_the_driver_does_not_steer_whatever_the_road_does()
    {
        HumanModelDriver d = Driver();
        (List<HumanModelDriver.Hands> keys, _) = Run(d, 3f, _ => Seeing(Array.Empty<TrackFrame>()));
        Assert.All(keys, k => Assert.Equal(0, k.Steer));
        Assert.All(keys, k => Assert.False(k.Brake));
    }

    [Fact]
    public void A_tight_bend_in_view_is_braked_for_and_a_straight_is_driven_flat_out()
    {
        // At 40 m/s a 30 m radius would need about 53 m/s² of sideways acceleration, so braking is
        // the only sensible answer.
        Assert.True(Driver().Decide(Seeing(Road(bendAt: 30f), 40f)).Brake);
        HumanModelDriver.Plan flat = Driver().Decide(Seeing(Road(), 40f));
        Assert.True(flat.Gas);
        Assert.False(flat.Brake);
        Assert.Equal(0, flat.Steer);
    }

    [Fact]
    public void A_small_drift_off_the_line_is_a_short_tap_and_a_wrong_heading_a_hold()
    {
        List<TrackFrame> road = Road();
        // Positive side and positive heading both point to the right, which is why both plans
        // below must steer left, -1.
        HumanModelDriver.Sight Off(float side, float headingDeg)
        {
            float h = headingDeg * MathF.PI / 180f;
            var forward = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
            return new(new Vector3(side, 0f, 0f), forward, Vector3.UnitY, forward * 20f, 0f, road);
        }
        // A metre and a half to the right of the line, or heading 40 degrees off it.
        HumanModelDriver.Plan small = Driver().Decide(Off(1.5f, 0f)), big = Driver().Decide(Off(0f, 40f));
        Assert.Equal(-1, small.Steer);
        Assert.Equal(-1, big.Steer);
        // A hold under 0.6 of the interval releases the key before the next decision, while the
        // big one below outlasts it.
        Assert.True(small.SteerHold >= HumanModelDriver.ShortestTap && small.SteerHold < HumanModelDriver.DecisionInterval * 0.6f, $"small hold {small.SteerHold}");
        Assert.True(big.SteerHold > HumanModelDriver.DecisionInterval, $"big hold {big.SteerHold}");
    }

    [Fact]
    public void The_road_counts_as_seen_only_inside_the_picture_and_not_behind_a_wall()
    {
        (Runtime rt, Scene scene) = PlayFixture.EmptyScene();
        using var _ = rt;
        SceneNode eye = scene.CreateNode("Eye");
        eye.Position = new Vector3(0f, 3f, -8f);
        eye.LookAt(new Vector3(0f, 0f, 20f));
        Camera cam = eye.AddComponent(new Camera { FieldOfView = 60f });
        // A wall across the road 40 m ahead hides everything beyond it.
        SceneNode wall = scene.CreateNode("Wall");
        // The wall spans heights 0 to 10 m, so sight lines from the eye at 3 m to the road beyond
        // must cross it.
        wall.Position = new Vector3(0f, 5f, 40f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(60f, 10f, 1f) });
        rt.Advance(1, Step);
        List<TrackFrame> road = Road(length: 100f);
        // Off to the side, beyond the picture's edge.
        road.Add(new TrackFrame(new Vector3(40f, 0f, 10f), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 200f, 0, true, false, 0f));
        List<int> seen = RoadView.Visible(cam, 1280, 720, road, 0, road.Count - 1, 1, PhysicsWorld.Of(rt), null);
        // Matching the distance exactly works because Road counts up in whole 2 m steps, which a
        // float holds without error.
        Assert.Contains(road.FindIndex(f => f.Distance == 20f), seen);
        // The last index is the extra sample, 18 m ahead of the eye and 40 m aside, about 66
        // degrees off to the right.
        Assert.DoesNotContain(road.Count - 1, seen);
        Assert.All(seen, i => Assert.True(road[i].Position.Z <= 40f, $"sample at {road[i].Position.Z} m is behind the wall"));
        Assert.DoesNotContain(0, seen.Where(i => road[i].Position.Z < eye.Position.Z + 2f));
        // Without the wall the far road shows.
        Assert.Contains(road.FindIndex(f => f.Distance == 60f), RoadView.Visible(cam, 1280, 720, road, 0, road.Count - 1, 1, null, null));
    }
}
