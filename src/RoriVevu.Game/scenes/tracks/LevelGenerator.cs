using System.Globalization;
using System.Text;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>Writes the later levels of each mode from a seed, harder as the number grows; the hand-made first levels stay as they are.</summary>
public static class LevelGenerator
{
    private static readonly string[][] Names =
    {
        new[] { "Cloud Step", "Twin Kickers", "Boost Alley", "Sky Ribbon", "High Wire", "Drop Zone", "Halo Run", "Falcon Line", "Thunder Deck", "Updraft",
                "Vertigo", "Jet Stream", "Storm Gate", "Zenith", "Corkscrew Sky", "Blue Yonder", "Stratos", "Sky Fortress", "Orbit", "Comet Tail", "Last Leap" },
        new[] { "Tide Runner", "Coral Skip", "Breakwater", "Surf Line", "Lighthouse", "Reef Jumper", "Marina Dash", "Sea Spray", "Harbour Lights", "Pelican Point",
                "Riptide", "Salt Flats", "Dolphin Bay", "Keel Over", "Sandbar", "Monsoon", "Maelstrom", "Trident", "Deep Blue", "Atoll", "Tsunami" },
        new[] { "Canyon Run", "Frost Bite", "Sundown", "Neon Mile", "Dune Sprint", "Glacier Pass", "Twilight Loop", "Midnight Drive", "Mesa Jump", "Avalanche",
                "Red Rock", "Northern Lights", "Outback", "Blizzard", "City Lights", "Sandstorm", "Polar Run", "Eclipse", "Badlands", "Summit", "Grand Tour" },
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
            1 => "water",
            2 => new[] { "desert", "snow", "dusk", "night", "day" }[number % 5],
            _ => new[] { "day", "dusk", "day", "night" }[number % 4],
        };
        bool opponents = number % 4 == 3;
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
        for (int i = 0; i < features; i++)
        {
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
            timeLimit = (int)(length / 22f) + 20; // a brisk but fair pace

        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"name\": \"{Names[mode][(number - 4 + Names[mode].Length) % Names[mode].Length]}\",\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"theme\": \"{theme}\",\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"topSpeed\": {topSpeed},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"startHeight\": {F(mode == 1 ? 6 : 12 + rng.Next(14))},\n");
        if (timeLimit > 0) sb.Append(CultureInfo.InvariantCulture, $"  \"timeLimit\": {timeLimit},\n");
        if (opponents) sb.Append("  \"opponents\": true,\n  \"width\": 14,\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"decor\": {(mode == 1 ? 30 : 50 + rng.Next(40))},\n");
        sb.Append("  \"segments\": [\n");
        for (int i = 0; i < s.Count; i++) sb.Append("    ").Append(s[i]).Append(i + 1 < s.Count ? ",\n" : "\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    private static string Straight(float len) => $"{{ \"type\": \"straight\", \"length\": {F(len)} }}";

    private static string Water(float len) => $"{{ \"type\": \"water\", \"length\": {F(len)} }}";

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
