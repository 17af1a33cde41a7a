/*
 * Feeds wheel positions to a SkidMarks object and checks the strip pieces it keeps: their shape,
 * where a mark breaks, which pieces survive in the ring and how they fade. Marks makes one with a
 * known step and capacity, and Slide records a straight run of looks for one wheel. No scene or
 * runtime is needed, since time is passed in as a number.
 */
using System.Numerics;
using RoriVevu.Engine.Vehicles;
using Xunit;

namespace RoriVevu.Engine.Tests.Vehicles;

public class SkidMarksTests
{
    /// <summary>
    /// With a step of 0.5 and a look every 0.25, a piece is finished at every second look.
    /// </summary>
    private static SkidMarks Marks(int capacity = 16)
    {
        var m = new SkidMarks { Step = 0.5f };
        m.Resize(capacity, 4);
        return m;
    }

    // Slides a wheel along +Z on flat ground, a look every 0.25 m.
    private static void Slide(SkidMarks m, int wheel, float fromZ, float toZ, float slide = 0.8f, float now = 0f)
    {
        // Both ends are recorded, so 0 to 2 gives nine looks; the small margin keeps rounding from
        // dropping the last.
        for (float z = fromZ; z <= toZ + 1e-4f; z += 0.25f) m.Record(wheel, new Vector3(0f, 0f, z), Vector3.UnitY, slide, now);
    }

    [Theory]
    [InlineData(true, 0f, 0f, false)] // rolling straight
    [InlineData(true, 2f, 0.5f, false)] // cornering within grip
    [InlineData(true, 6f, 0f, true)] // sliding sideways
    [InlineData(true, -6f, 0f, true)] // the other way
    [InlineData(true, 0f, 8f, true)] // locked brakes or the handbrake at speed
    [InlineData(false, 9f, 9f, false)] // in the air: nothing to mark
    public void A_wheel_marks_the_road_only_when_it_slides_on_it(bool grounded, float side, float forward, bool marks)
    {
        // Zero means no mark, and anything above it is the strength, up to 1. Sideways speeds of 6
        // and -6 both mark, so the direction doesn't matter.
        float s = SkidMarks.SlideOf(grounded, side, forward, 2.8f, 1.2f);
        Assert.Equal(marks, s > 0f);
        Assert.InRange(s, 0f, 1f);
    }

    [Fact]
    public void A_slide_lays_a_joined_strip_of_the_tyres_width_on_the_ground()
    {
        SkidMarks m = Marks();
        Slide(m, 0, 0f, 2f);
        // A run of 2 at a step of 0.5 makes 4 pieces.
        Assert.Equal(4, m.Count);
        ReadOnlySpan<SkidMarks.Piece> p = m.Pieces;
        for (int i = 0; i < p.Length; i++)
        {
            Assert.Equal(m.Width, Vector3.Distance(p[i].L1, p[i].R1), 3);
            Assert.True(p[i].L1.Y > 0f && p[i].L1.Y < 0.05f, "a mark lies just over the road");
            if (i > 0)
            {
                // Neighbours share an edge exactly: the far edge (L1, R1) of one piece is the near
                // edge (L0, R0) of the next, which leaves no gap.
                Assert.Equal(p[i - 1].L1, p[i].L0);
                Assert.Equal(p[i - 1].R1, p[i].R0);
            }
        }
    }

    [Fact]
    public void When_the_slide_stops_the_mark_ends_and_the_next_one_starts_apart()
    {
        SkidMarks m = Marks();
        Slide(m, 0, 0f, 2f);
        // A look with no slide is what ends the mark; the wheel has to be recorded while it rolls
        // as well.
        m.Record(0, new Vector3(0f, 0f, 2.25f), Vector3.UnitY, 0f, 0f);
        Slide(m, 0, 4f, 5f);
        // Four pieces from the first slide and two from 4 to 5, so index 4 is the first piece of
        // the second mark.
        Assert.Equal(6, m.Count);
        SkidMarks.Piece first = m.Pieces[4];
        // The new mark starts where the wheel slid again, not back at the old mark's end.
        Assert.Equal(4f, (first.L0.Z + first.R0.Z) / 2f, 3);
    }

    [Fact]
    public void A_jump_between_looks_breaks_the_mark_instead_of_laying_a_long_streak()
    {
        SkidMarks m = Marks();
        Slide(m, 0, 0f, 1f);
        int before = m.Count;
        // The wheel was last seen at 1, so joining the looks would lay a piece 19 long. The slide
        // itself goes on, and the distance alone breaks the mark.
        m.Record(0, new Vector3(0f, 0f, 20f), Vector3.UnitY, 0.8f, 0f);
        Assert.Equal(before, m.Count);
        foreach (SkidMarks.Piece p in m.Pieces) Assert.True(Vector3.Distance(p.L0, p.L1) < 1f);
    }

    [Fact]
    public void The_ring_keeps_its_size_and_the_newest_pieces()
    {
        SkidMarks m = Marks(capacity: 8);
        // Lays about 100 pieces into 8 places. The newest 8 cover 46 to 50, so a start before 45
        // would be a piece that should have been overwritten.
        Slide(m, 1, 0f, 50f);
        Assert.Equal(8, m.Count);
        Assert.Equal(8, m.Capacity);
        float far = 0f;
        foreach (SkidMarks.Piece p in m.Pieces) far = MathF.Max(far, p.L1.Z);
        Assert.Equal(50f, far, 2);
        foreach (SkidMarks.Piece p in m.Pieces) Assert.True(p.L0.Z >= 45f, $"an old piece at {p.L0.Z} is still kept");
    }

    [Fact]
    public void Marks_fade_by_game_time_and_a_harder_slide_leaves_a_darker_one()
    {
        SkidMarks m = Marks();
        m.FadeSeconds = 10f;
        Slide(m, 0, 0f, 1f, slide: 0.4f, now: 0f);
        Slide(m, 2, 0f, 1f, slide: 1f, now: 0f);
        // Wheel 0 was recorded first and the ring isn't full, so the first piece is the soft
        // slide's and the last the hard one's.
        SkidMarks.Piece soft = m.Pieces[0], hard = m.Pieces[^1];
        Assert.True(m.Alpha(hard, 0f) > m.Alpha(soft, 0f));
        Assert.Equal(1f, m.Alpha(hard, 0f), 3);
        // The fade is linear: 5 of 10 seconds leaves half. Past the end it stays at 0 and doesn't
        // go negative.
        Assert.Equal(0.5f, m.Alpha(hard, 5f), 3);
        Assert.Equal(0f, m.Alpha(hard, 10f), 3);
        Assert.Equal(0f, m.Alpha(hard, 60f), 3);
    }

    [Fact]
    public void With_no_budget_nothing_is_kept()
    {
        // Recording must still be allowed with no room at all, and simply keep nothing.
        SkidMarks m = Marks(capacity: 0);
        Slide(m, 0, 0f, 5f);
        Assert.Equal(0, m.Count);
    }
}
