/*
 * Checks the bays, arrows and meshes that LotDressing derives from a parking level. The first test
 * runs over the level files and holds each lot to spacing rules; the second uses a small level
 * written inline to see bays left out around obstacles. Positions lie on the ground plane, so the
 * Y of a two-dimensional bound is compared with a world Z.
 */
using System.Numerics;
using RoriVevu.Game.scenes.parking;
using Xunit;

namespace RoriVevu.Game.Tests.parking;

public class LotDressingTests
{
    /// <summary>
    /// Levels are loaded lazily, one file per step of the loop.
    /// </summary>
    private static IEnumerable<ParkingLevel> Levels() =>
        Enumerable.Range(0, ParkingLevel.Count).Select(i => ParkingLevel.LoadFile(ParkingLevel.PathOf(GameOptions.DefaultContentRoot(), i)));

    [Fact]
    public void Every_level_is_painted_inside_its_lot_and_no_empty_bay_lies_on_the_way()
    {
        foreach (ParkingLevel level in Levels())
        {
            LotDressing d = LotDressing.Of(level);
            (Vector2 min, Vector2 max) = d.Bounds;
            var used = new List<Vector3> { level.Start.Position, level.Bay.Position };
            used.AddRange(level.Checkpoints.Select(c => c.Position));
            used.AddRange(level.Coins.Select(c => c.Position));
            // The comparison is strict: a point exactly on the edge of the asphalt fails.
            foreach (Vector3 p in used)
                Assert.True(p.X > min.X && p.X < max.X && p.Z > min.Y && p.Z < max.Y, $"{level.Source}: {p} is off the asphalt");
            // The target bay and every parked car stand in a painted bay, and the lot has more bays than the level uses.
            Assert.Contains(level.Bay, d.Bays);
            Assert.All(level.Parked, p => Assert.Contains(p, d.Bays));
            // A level with 4 parked cars, for example, needs at least 11 bays.
            Assert.True(d.Bays.Count > level.Parked.Count + 6, $"{level.Source}: only {d.Bays.Count} bays");
            // The bays the level itself uses are set apart, since the distances below bind only
            // the spare ones. A checkpoint may lie close to the target bay, for instance.
            var own = new HashSet<LotSpot>(level.Parked) { level.Bay };
            foreach (LotSpot b in d.Bays.Where(b => !own.Contains(b)))
            {
                Assert.True(Vector3.Distance(b.Position, level.Start.Position) > 6f, $"{level.Source}: a bay at the start");
                Assert.All(level.Checkpoints, c => Assert.True(Vector3.Distance(b.Position, c.Position) > 6f, $"{level.Source}: a bay on a checkpoint"));
                // Slightly less than a full bay width, so that neighbours side by side pass and
                // overlapping bays fail.
                Assert.All(own, o => Assert.True(Vector3.Distance(b.Position, o.Position) > LotDressing.BayWidth * 0.85f, $"{level.Source}: two bays on one spot"));
            }
            Assert.NotEmpty(d.Arrows);
            Assert.True(d.Ground.TriangleCount > 0 && d.Markings.TriangleCount > 0 && d.Props.TriangleCount > 0 && d.Lights.TriangleCount > 0);
        }
    }

    [Fact]
    public void A_bay_is_not_painted_over_a_red_area_or_a_wall()
    {
        ParkingLevel level = ParkingLevel.Parse("""
            { "name": "A", "start": [0, -30], "bay": [0, 20], "checkpoints": [[0, 0]],
              "fail": [[10, 20, 6, 12]], "walls": [[-10, 20, 0.6, 12]] }
            """, "test");
        LotDressing d = LotDressing.Of(level);
        // The limits are half the area's size plus a margin: 6 / 2 + 1.6 = 4.6 across and 12 / 2 +
        // 2.6 = 8.6 along. No bay centre may lie between x 5.4 and 14.6 in this row.
        Assert.DoesNotContain(d.Bays, b => MathF.Abs(b.X - 10f) < 4.6f && MathF.Abs(b.Z - 20f) < 8.6f);
        // The same margins round the thin wall at x -10: 0.6 / 2 + 1.6 = 1.9.
        Assert.DoesNotContain(d.Bays, b => MathF.Abs(b.X + 10f) < 1.9f && MathF.Abs(b.Z - 20f) < 8.6f);
        // Beside them the row carries on.
        Assert.Contains(d.Bays, b => MathF.Abs(b.X - 3.3f) < 0.01f && MathF.Abs(b.Z - 20f) < 0.01f);
    }
}
