/*
 * Tests the volumes and objects that a level file can place along its road. Small levels are put
 * together as JSON text by Level, parsed by TrackLoader and turned into scene nodes by
 * TrackBuilder, and the tests then look at the nodes or at the parser's error. One test also scans
 * the game's source for the tags that its collision rules compare, and checks both ways that the
 * tags which can be placed and the tags which are read agree. A new tag therefore needs both a
 * rule and a way to place it.
 */
using System.Text.RegularExpressions;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.driving;
using RoriVevu.Game.play;
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.tracks;

/// <summary>Placed volumes and objects in level files: what the loader accepts and refuses, and what the builder makes of them.</summary>
public class LevelObjectFormatTests
{
    /// <summary>
    /// The stated lengths add up to 384 m, with water from 60 to 160 m and from 200 to 280 m.
    /// Positions used in the tests rely on this: the helicopter at 120 and its drop point at 230
    /// both lie over water.
    /// </summary>
    private const string Road = """
        { "type": "straight", "length": 60 }, { "type": "water", "length": 100 }, { "type": "gap", "length": 40 },
        { "type": "water", "length": 80 }, { "type": "ramp", "length": 12, "rise": 2, "slowmo": true }, { "type": "gap", "length": 12 },
        { "type": "straight", "length": 40 }, { "type": "checkpoint" }, { "type": "boost" }, { "type": "straight", "length": 40 }, { "type": "finish" }
        """;

    /// <summary>
    /// An empty argument leaves its whole list out of the JSON, so the level is then parsed with no
    /// such field rather than with an empty list.
    /// </summary>
    private static string Level(string volumes, string objects) =>
        $$"""{ "name": "T", "segments": [ {{Road}} ]{{(volumes.Length > 0 ? $", \"volumes\": [ {volumes} ]" : "")}}{{(objects.Length > 0 ? $", \"objects\": [ {objects} ]" : "")}} }""";

    /// <summary>A level with every kind of object and one volume of every placeable tag.</summary>
    private static string Everything() => Level(
        string.Join(", ", LevelTags.Placeable.Select((t, i) => $$"""{ "tag": "{{t}}", "at": {{10 + i * 10}} }""")),
        """
        { "type": "helicopter", "at": 120, "carry": 110 }, { "type": "yacht", "at": 90, "side": 6.6 }, { "type": "spinner", "at": 50, "side": -40, "axis": "z", "speed": 45 },
        { "type": "burst", "at": 80, "side": 9 }, { "type": "beacons", "at": 20, "count": 3, "spacing": 20 }, { "type": "showwheel", "at": 5, "side": -10 }
        """);

    /// <summary>
    /// The defaults, mode 1 and level 7, go with the file name water/07.json, which is the name
    /// that errors report.
    /// </summary>
    private static BuiltTrack Build(string json, int mode = 1) => TrackBuilder.Build(new Scene("t", -1), TrackLoader.Parse(json, "water/07.json", mode, 7));

    /// <summary>
    /// Collects the distinct tags of nodes that carry a trigger box; nodes with solid boxes only do
    /// not count as volumes.
    /// </summary>
    private static List<string> TriggerTags(BuiltTrack t) =>
        t.Root.SelfAndDescendants().Where(n => n.GetComponents<BoxCollider>().Any(c => c.IsTrigger)).Select(n => n.Tag).Distinct().ToList();

    /// <summary>The volume tags the car and level rules compare against, read from the rules' own source.</summary>
    private static HashSet<string> TagsTheRulesRead()
    {
        // Climbs from the test's output folder to the one that holds the solution file. The test
        // needs the source tree around it and fails at the assertion below when there is none.
        DirectoryInfo? d = new(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "RoriVevu.slnx"))) d = d.Parent;
        Assert.NotNull(d);
        var tags = new HashSet<string>(StringComparer.Ordinal);
        // Rules compare a collider's tag with a constant of Tags (or, in older scripts, a literal).
        Dictionary<string, string> constants = typeof(Tags).GetFields().Where(f => f.IsLiteral).ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
        // Finds tags in two forms, a comparison with == or != and a case label. Groups 1 and 3
        // hold a literal, groups 2 and 4 the name of a constant in Tags. So Tag == Tags.Flag
        // yields Flag in group 2, which is then looked up for its value. A tag compared in some
        // other form is not seen by this scan.
        var compare = new Regex("""Tag\s*[!=]=\s*(?:"([^"]+)"|Tags\.(\w+))|case\s+(?:"([^"]+)"|Tags\.(\w+))\s*:""");
        foreach (string file in Directory.GetFiles(Path.Combine(d!.FullName, "src", "RoriVevu.Game"), "*.cs", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            // Only files that mention a trigger or collision callback are read, which keeps out
            // tags compared for other purposes.
            if (!text.Contains("OnTrigger", StringComparison.Ordinal) && !text.Contains("OnCollision", StringComparison.Ordinal)) continue;
            foreach (Match m in compare.Matches(text))
            {
                if (m.Groups[1].Success) tags.Add(m.Groups[1].Value);
                else if (m.Groups[3].Success) tags.Add(m.Groups[3].Value);
                else tags.Add(constants[m.Groups[2].Success ? m.Groups[2].Value : m.Groups[4].Value]);
            }
        }
        // The cars' own tags are what the volumes compare against, not volumes.
        tags.Remove(Tags.Player);
        tags.Remove(Tags.EnemyCar);
        return tags;
    }

    [Fact]
    public void Every_tag_a_rule_reads_can_be_placed_and_every_tag_placed_has_a_rule()
    {
        HashSet<string> read = TagsTheRulesRead();
        // Three tags known to have rules show that the scan works; with an empty result the first
        // loop below would check nothing.
        Assert.Contains(Tags.Flag, read);
        Assert.Contains(Tags.GameOver, read);
        Assert.Contains(Tags.Finish, read);
        List<string> built = TriggerTags(Build(Everything()));
        foreach (string tag in read) Assert.True(built.Contains(tag), $"no level file can place a volume tagged \"{tag}\"");
        // The fail volume is read by its own script, whatever its tag; every other volume needs a rule for its tag.
        foreach (string tag in built.Where(t => t != TrackBuilder.FailTag && t != "Untagged"))
            Assert.True(read.Contains(tag), $"the builder places \"{tag}\" volumes but no rule reads that tag");
    }

    [Fact]
    public void A_helicopter_carries_its_flag_rope_and_hook_and_a_yacht_its_wreck()
    {
        BuiltTrack t = Build(Everything());
        SceneNode heli = Assert.Single(t.Helicopters);
        SceneNode flag = heli.Children.Single(c => c.Tag == "Flag");
        Assert.True(flag.ActiveSelf);
        Assert.False(heli.GetChild(0).ActiveSelf); // the rope, until the car hangs
        Assert.True(heli.GetChild(0).Position.Y > heli.GetChild(1).Position.Y); // then the hook below it
        HelicopterFlight flight = heli.GetComponent<HelicopterFlight>()!;
        // The route ends over the drop point, 110 m further along the road.
        TrackFrame drop = t.Path.Frames[LevelObjects.FrameAt(t.Path, 230)];
        // The last route point is the helicopter's own height, so the hook's drop and 3.5 more are
        // taken off before it is compared with the road. The drop point is 120 + 110 = 230 m
        // along.
        Assert.True(System.Numerics.Vector3.Distance(flight.route[^1] - System.Numerics.Vector3.UnitY * (LevelObjects.HookDrop + 3.5f), drop.Position) < 1f);
        // The flight has to fit the timing of waterstunts1: it leaves no earlier than CarryAt and
        // arrives before DropAt.
        Assert.True(flight.departAfter >= waterstunts1.CarryAt && flight.departAfter + flight.flightSeconds < waterstunts1.DropAt);

        SceneNode yacht = Assert.Single(t.Yachts);
        // Inactive nodes are included in the search, so the rule is found even if its node starts
        // switched off.
        YatchOver rule = yacht.GetComponentInChildren<YatchOver>(includeInactive: true)!;
        Assert.NotNull(rule.boat);
        // The wreck is built along with the yacht but starts hidden.
        Assert.False(rule.boat!.ActiveSelf);
        Assert.NotNull(rule.boat.GetComponent<BrokenBoat>());
        Assert.Contains(yacht.SelfAndDescendants(), n => n.GetComponent<BoxCollider>() is { IsTrigger: false });
    }

    [Fact]
    public void Water_stretches_get_water_and_swim_volumes_and_the_fail_volume_eliminates_nobody()
    {
        // Nothing is placed by hand here, so the water and swim volumes must come from the road's
        // own water segments.
        BuiltTrack t = Build(Level("", ""));
        List<string> tags = TriggerTags(t);
        Assert.Contains("Water", tags);
        Assert.Contains("swim", tags);
        // The fail volume has a tag of its own. Were it tagged GameOver, the rules that read that
        // tag would react to it as well.
        Assert.Equal(TrackBuilder.FailTag, t.FailVolume.Tag);
        Assert.DoesNotContain("GameOver", tags);
        Assert.False(float.IsNaN(t.SeaLevel));
    }

    /// <summary>
    /// Each case breaks a single thing in an otherwise valid level. Finish is refused although
    /// rules read it, because it is not among the tags a file may place. Past the finish is judged
    /// by the far end: 300 + 200 = 500 m for the helicopter, and 300 + 8 * 40 = 620 m for nine
    /// beacons.
    /// </summary>
    [Theory]
    [InlineData("""{ "tag": "lava", "at": 10 }""", "", "volumes[0].tag", "not a volume tag")]
    [InlineData("""{ "tag": "Finish", "at": 10 }""", "", "volumes[0].tag", "not a volume tag")]
    [InlineData("""{ "tag": "gg" }""", "", "volumes[0].at", "missing")]
    [InlineData("""{ "tag": "gg", "at": 5000 }""", "", "volumes[0].at", "outside")]
    [InlineData("""{ "tag": "gg", "at": 10, "size": 3 }""", "", "volumes[0].size", "unknown field")]
    [InlineData("", """{ "type": "submarine", "at": 10 }""", "objects[0].type", "unknown object")]
    [InlineData("", """{ "type": "helicopter", "at": 10 }""", "objects[0].carry", "missing")]
    [InlineData("", """{ "type": "helicopter", "at": 300, "carry": 200 }""", "objects[0].carry", "past the finish")]
    [InlineData("", """{ "type": "yacht", "at": 10, "carry": 50, "side": 7 }""", "objects[0].carry", "unknown field")]
    [InlineData("", """{ "type": "yacht", "at": 10 }""", "objects[0].side", "missing")]
    [InlineData("", """{ "type": "spinner", "at": 10, "side": 40, "axis": "w" }""", "objects[0].axis", "not one of")]
    [InlineData("", """{ "type": "beacons", "at": 300, "count": 9, "spacing": 40 }""", "objects[0].count", "past the finish")]
    public void A_broken_volume_or_object_names_its_field_and_reason(string volumes, string objects, string field, string reason)
    {
        var e = Assert.Throws<TrackFormatException>(() => TrackLoader.Parse(Level(volumes, objects), "water/07.json", 1, 7));
        Assert.Equal("water/07.json", e.File);
        // The field is given as a path with a zero-based index, such as volumes[0].at, so an
        // author can find the entry in a long list.
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }
}
