using System.Globalization;
using System.Text;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>Writes the later levels of each mode from a seed, harder as the number grows; the hand-made first levels stay as they are.</summary>
public static class LevelGenerator
{
    /// <summary>Levels up to this number have soft barriers along their bends.</summary>
    public const int LastBarrierLevel = 5;

    /// <summary>Career levels raced against more than two opponents, by level number.</summary>
    private static readonly Dictionary<int, int> BigGrids = new() { [8] = 8, [14] = 4, [20] = 6 };

    private static readonly string[][] Names =
    {
        new[] { "Cloud Step", "Twin Kickers", "Boost Alley", "Sky Ribbon", "High Wire", "Drop Zone", "Halo Run", "Falcon Line", "Thunder Deck", "Updraft",
                "Vertigo", "Jet Stream", "Storm Gate", "Zenith", "Corkscrew Sky", "Blue Yonder", "Stratos", "Sky Fortress", "Orbit", "Comet Tail", "Last Leap" },
        new[] { "Tide Runner", "Coral Skip", "Breakwater", "Surf Line", "Lighthouse", "Reef Jumper", "Marina Dash", "Sea Spray", "Harbour Noon", "Pelican Point",
                "Riptide", "Salt Flats", "Dolphin Bay", "Keel Over", "Sandbar", "Monsoon", "Maelstrom", "Trident", "Deep Blue", "Atoll", "Tsunami" },
        new[] { "Ice Canyon", "Maple Bite", "Sundown", "White Mile", "Orchard Sprint", "Mirage Pass", "Frost Loop", "Copper Drive", "Mesa Jump", "Avalanche",
                "Red Rock", "Scorpion Flats", "Tundra", "Windfall", "Oasis Run", "Snowstorm", "Harvest Run", "Dust Devil", "Icefields", "Summit", "Grand Tour" },
    };

    /// <summary>The JSON text of level <paramref name="number"/> of a mode; a layout whose road would run into itself is drawn again.</summary>
    public static string Generate(int mode, int number) => Candidates(mode, number).First();

    /// <summary>Layouts for a level in a fixed order, skipping any whose road runs into itself; the tools pick the first one the test driver finishes.</summary>
    public static IEnumerable<string> Candidates(int mode, int number, int max = 60)
    {
        for (int attempt = 0; attempt < max; attempt++)
        {
            string text = Generate(mode, number, attempt);
            TrackDefinition def;
            try
            {
                def = TrackLoader.Parse(text, $"generated {mode}/{number}", mode, number);
            }
            catch (TrackFormatException)
            {
                // The loader refuses it (its road lies on itself): draw again.
                continue;
            }
            if (TrackPath.Build(def).FindSelfOverlap(def.Width) == null) yield return text;
        }
    }

    private static string Generate(int mode, int number, int attempt)
    {
        var rng = new Random(7919 * (mode + 1) + 104729 * number + 31 * attempt);
        float d = Math.Clamp(number / 24f, 0f, 1f);
        var s = new List<string>();
        string theme = mode switch
        {
            1 => new[] { "water", "lagoon", "harbour" }[number % 3],
            2 => new[] { "desert", "snow", "autumn" }[number % 3],
            _ => new[] { "day", "sky", "dusk", "night" }[number % 4],
        };
        // Every fourth level races two opponents; a few career races field a bigger grid.
        int opponents = number % 4 == 3 ? 2 : mode == 2 && BigGrids.TryGetValue(number, out int grid) ? grid : 0;
        int timeLimit = 0; // set from the length below
        int topSpeed = (int)(170 + 90 * d) / 5 * 5;
        int features = 5 + (int)(d * 7);
        float turnSign = rng.Next(2) == 0 ? 1f : -1f;
        float heading = 0f;
        float length = 0f;

        void Add(string piece, float len)
        {
            s.Add(piece);
            length += len;
        }

        Add(Straight(50 + rng.Next(30)), 65);
        int sinceCheckpoint = 0;
        // Water levels: most carry a helicopter hop over open sea, somewhere in the first half.
        bool helicopter = mode == 1 && number % 3 != 1;
        // Drawn from its own sequence, so the rest of the layout is the one the level had before it got a helicopter.
        int heliAt = helicopter ? 1 + new Random(number * 613 + attempt).Next(Math.Max(1, features / 2)) : -1;
        for (int i = 0; i < features; i++)
        {
            if (i == heliAt)
            {
                // The pier ends; a helicopter waits over its end and carries the car across to the next one.
                Add(Water(80), 80);
                Add($"{{ \"type\": \"gap\", \"length\": {F(55 + rng.Next(20))} }}", 65);
                Add(Water(90), 90);
                Add("{ \"type\": \"checkpoint\" }", 0);
                // The car lands from a standstill: a run-up before whatever comes next.
                Add(Water(90), 90);
                sinceCheckpoint = 0;
            }
            int pick = rng.Next(mode == 1 ? 6 : 5);
            // Loops come only after the first few levels; water levels run over water between features.
            if (pick == 4 && number < 5) pick = 0;
            switch (pick)
            {
                case 0:
                case 5:
                {
                    float radius = 90 - 45 * d + rng.Next(20);
                    float angle = (35 + rng.Next(55)) * turnSign;
                    if (MathF.Abs(heading + angle) > 100f) angle = -angle;
                    heading += angle;
                    turnSign = -turnSign;
                    bool banked = rng.Next(3) == 0;
                    Add(banked
                        ? $"{{ \"type\": \"banked\", \"angle\": {F(angle)}, \"radius\": {F(MathF.Max(30, radius))}, \"bank\": {F(10 + rng.Next(12))} }}"
                        : $"{{ \"type\": \"curve\", \"angle\": {F(angle)}, \"radius\": {F(radius)} }}", MathF.Abs(angle) * MathF.PI / 180f * radius);
                    break;
                }
                case 1:
                {
                    float rise = (4 + rng.Next(7)) * (rng.Next(2) == 0 ? 1 : -1);
                    Add($"{{ \"type\": \"slope\", \"length\": {F(50 + rng.Next(20))}, \"rise\": {F(rise)} }}", 60);
                    break;
                }
                case 2:
                case 3:
                {
                    float gap = 10 + d * 12 + rng.Next(4);
                    bool slow = rng.Next(2) == 0 || number % 2 == 0;
                    if (rng.Next(3) == 0) Add("{ \"type\": \"boost\" }", 0);
                    Add($"{{ \"type\": \"ramp\", \"length\": 14, \"rise\": {F(1.7f + rng.Next(2) * 0.3f)}{(slow ? ", \"slowmo\": true" : "")} }}", 14);
                    Add($"{{ \"type\": \"gap\", \"length\": {F(gap)}, \"drop\": {F(1 + rng.Next(2))} }}", gap);
                    // A long landing: a car fresh from a jump needs room before the next turn.
                    Add(mode == 1 ? Water(70) : Straight(70), 70);
                    break;
                }
                case 4:
                    Add("{ \"type\": \"boost\" }", 0);
                    Add(Straight(30), 30);
                    Add($"{{ \"type\": \"loop\", \"radius\": {F(8 + rng.Next(3))} }}", 55);
                    break;
            }
            Add(mode == 1 && pick != 2 && pick != 3 ? Water(40 + rng.Next(30)) : Straight(35 + rng.Next(30)), 50);
            if (++sinceCheckpoint >= 2)
            {
                Add("{ \"type\": \"checkpoint\" }", 0);
                // A revived car starts from a standstill here: give it a run-up before the next jump or loop.
                Add(mode == 1 ? Water(90) : Straight(90), 90);
                sinceCheckpoint = 0;
            }
            if (rng.Next(4) == 0) Add("{ \"type\": \"boost\" }", 0);
        }
        Add(Straight(60), 60);
        Add("{ \"type\": \"finish\" }", 0);
        if (mode == 2 && number % 3 == 1 || mode == 1 && number % 5 == 2)
            timeLimit = (int)(length / 22f) + 20 + (helicopter ? 25 : 0); // a brisk but fair pace, and the ride under a helicopter

        var sb = new StringBuilder();
        string extras = Extras(mode, number, rng, s, theme, topSpeed, opponents > 0);
        sb.Append("{\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"name\": \"{Names[mode][(number - 4 + Names[mode].Length) % Names[mode].Length]}\",\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"theme\": \"{theme}\",\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"topSpeed\": {topSpeed},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"startHeight\": {F(mode == 1 ? 6 : 12 + rng.Next(14))},\n");
        if (timeLimit > 0) sb.Append(CultureInfo.InvariantCulture, $"  \"timeLimit\": {timeLimit},\n");
        if (opponents > 0) sb.Append(CultureInfo.InvariantCulture, $"  \"opponents\": {(opponents == 2 ? "true" : opponents.ToString(CultureInfo.InvariantCulture))},\n  \"width\": 14,\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"decor\": {(mode == 1 ? 30 : 50 + rng.Next(40))},\n");
        // The early levels keep a beginner off the edge of their bends.
        if (number <= LastBarrierLevel) sb.Append("  \"barriers\": true,\n");
        sb.Append("  \"segments\": [\n");
        for (int i = 0; i < s.Count; i++) sb.Append("    ").Append(s[i]).Append(i + 1 < s.Count ? ",\n" : "\n");
        sb.Append("  ]").Append(extras).Append("\n}\n");
        return sb.ToString();
    }

    // The rule volumes and objects of a level, placed from where its pieces actually lie on the road.
    private static string Extras(int mode, int number, Random rng, List<string> pieces, string theme, int topSpeed, bool opponents)
    {
        string text = "{ \"name\": \"x\", \"theme\": \"" + theme + "\", \"topSpeed\": " + topSpeed + (opponents ? ", \"width\": 14" : "") +
            ", \"segments\": [" + string.Join(",", pieces) + "] }";
        TrackDefinition def = TrackLoader.Parse(text, "generated", mode, number);
        TrackPath path = TrackPath.Build(def);
        float start = path.Frames[path.StartFrame].Distance;
        float road = path.Frames[path.FinishFrame].Distance - start;
        (float From, float To) Span(int seg)
        {
            float a = float.MaxValue, b = float.MinValue;
            foreach (TrackFrame f in path.Frames)
                if (f.Segment == seg) { a = MathF.Min(a, f.Distance - start); b = MathF.Max(b, f.Distance - start); }
            return (a, b);
        }
        var volumes = new List<string>();
        var objects = new List<string>();
        IReadOnlyList<TrackSegment> seg = def.Segments;
        float half = def.Width / 2f;
        int yachts = 0;
        for (int i = 0; i < seg.Count; i++)
        {
            TrackSegment p = seg[i];
            (float from, float to) = Span(i);
            if (from > to) continue;
            bool heliGap = p.Kind == SegmentKind.Gap && i > 0 && seg[i - 1].Kind == SegmentKind.Water;
            if (heliGap)
            {
                float pick = from - 35f, drop = to + 40f;
                if (pick > 0 && drop < road) objects.Add($"{{ \"type\": \"helicopter\", \"at\": {F(pick)}, \"carry\": {F(drop - pick)} }}");
                continue;
            }
            bool jump = p.Kind == SegmentKind.Gap && i > 0 && seg[i - 1].Kind == SegmentKind.Ramp;
            // A plain jump gets the short slow motion; the stunt camera's own jumps keep theirs.
            if (jump && !seg[i - 1].SlowMo && mode != 1)
            {
                volumes.Add($"{{ \"tag\": \"start_stunt\", \"at\": {F(from - 1f)}, \"length\": 2 }}");
                volumes.Add($"{{ \"tag\": \"End_stunt\", \"at\": {F(MathF.Min(road, to + 22f))}, \"length\": 3, \"height\": 12 }}");
            }
            // An opponent that misses a landing drops out of the race in the pit under the gap.
            if (jump && opponents)
                volumes.Add($"{{ \"tag\": \"GameOver\", \"at\": {F((from + to) / 2f)}, \"lift\": {F(-(p.Drop + 7f))}, \"length\": {F(to - from)}, \"width\": {F(def.Width + 16f)}, \"height\": 4 }}");
            if (p.Kind == SegmentKind.Boost)
                volumes.Add($"{{ \"tag\": \"roff\", \"at\": {F(MathF.Min(road, from + 6f))}, \"length\": 2 }}");
            if (p.Kind == SegmentKind.Banked && mode == 2)
                volumes.Add($"{{ \"tag\": \"gg\", \"at\": {F((from + to) / 2f)}, \"length\": {F(MathF.Min(20f, (to - from) * 0.4f))} }}");
            if (p.Kind == SegmentKind.Curve && mode == 2 && rng.Next(2) == 0)
            {
                volumes.Add($"{{ \"tag\": \"grip\", \"at\": {F(from + 1f)}, \"length\": 2 }}");
                volumes.Add($"{{ \"tag\": \"lose\", \"at\": {F(to - 1f)}, \"length\": 2 }}");
            }
            // Yachts moored along the longer water lanes, their hulls reaching just over the kerb.
            if (mode == 1 && p.Kind == SegmentKind.Water && to - from >= 60f && number % 3 != 2 && yachts < 3 && rng.Next(2) == 0)
            {
                float side = (yachts % 2 == 0 ? 1f : -1f) * (half + 0.6f);
                objects.Add($"{{ \"type\": \"yacht\", \"at\": {F((from + to) / 2f)}, \"side\": {F(side)} }}");
                yachts++;
            }
            if (mode == 1 && p.Kind == SegmentKind.Water && to - from >= 40f && rng.Next(3) == 0)
                objects.Add($"{{ \"type\": \"burst\", \"at\": {F(from + 10f)}, \"side\": {F((rng.Next(2) == 0 ? 1f : -1f) * (half + 3f))} }}");
        }
        // Yachts out at sea too, so every water level has boats to look at.
        if (mode == 1 && yachts == 0 && number % 3 != 2)
            objects.Add($"{{ \"type\": \"yacht\", \"at\": {F(road * 0.4f)}, \"side\": {F(half + 0.6f)} }}");
        if (opponents)
        {
            volumes.Add($"{{ \"tag\": \"booost\", \"at\": 25, \"length\": 3 }}");
            volumes.Add($"{{ \"tag\": \"force\", \"at\": {F(road * 0.5f)}, \"length\": 3 }}");
        }
        for (int k = 0; k < 2; k++)
            objects.Add($"{{ \"type\": \"spinner\", \"at\": {F(road * (0.25f + 0.45f * k))}, \"side\": {F((k == 0 ? -1 : 1) * (40 + rng.Next(30)))}, \"speed\": {F(40 + rng.Next(60))}, \"axis\": \"z\" }}");
        if (mode != 1 && number % 2 == 0 && road > 200f)
            objects.Add($"{{ \"type\": \"beacons\", \"at\": 30, \"count\": 4, \"spacing\": 30 }}");
        objects.Add($"{{ \"type\": \"showwheel\", \"at\": 8, \"side\": {F(-(half + 4f))} }}");
        var sb = new StringBuilder();
        if (volumes.Count > 0) sb.Append(",\n  \"volumes\": [\n    ").Append(string.Join(",\n    ", volumes)).Append("\n  ]");
        if (objects.Count > 0) sb.Append(",\n  \"objects\": [\n    ").Append(string.Join(",\n    ", objects)).Append("\n  ]");
        return sb.ToString();
    }

    private static string Straight(float len) => $"{{ \"type\": \"straight\", \"length\": {F(len)} }}";

    private static string Water(float len) => $"{{ \"type\": \"water\", \"length\": {F(len)} }}";

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
