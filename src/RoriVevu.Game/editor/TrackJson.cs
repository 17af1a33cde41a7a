/*
 * Turns a track definition into indented JSON level text, and hashes that text so replays can be
 * tied to the exact track. Write emits the header fields and passes each segment, volume and
 * object to a helper that adds one JSON object to the shared writer, so list order in the
 * definition is list order in the text. Hash calls Write without version, reference or certified,
 * so attaching or replacing a reference run leaves the hash alone. Field names, their order, the
 * conditions for omitting them and the indentation all feed the hash: changing any of these gives
 * existing tracks new hashes.
 */
using System.Text;
using System.Text.Json;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>Writes a track in the level format, with the fields each piece kind reads and nothing else.</summary>
public static class TrackJson
{
    /// <summary>
    /// The track as level text; with <paramref name="version"/> it is a track file (the version first, then the level,
    /// then its reference run when there is one), without it a plain level as content/levels holds them.
    /// </summary>
    public static string Write(TrackDefinition def, int? version = null, Replay? reference = null, bool certified = false)
    {
        ArgumentNullException.ThrowIfNull(def);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            // A NaN or infinite number makes WriteNumber throw, so such a track yields no text and
            // no hash.
            w.WriteStartObject();
            if (version is { } v) w.WriteNumber("version", v);
            w.WriteString("name", def.Name);
            w.WriteNumber("width", def.Width);
            // Zero is left out, so a track at height 0 has no startHeight field, while -2 is
            // written. Barriers, intro and startView below are likewise written only when set.
            if (def.StartHeight != 0f) w.WriteNumber("startHeight", def.StartHeight);
            w.WriteNumber("timeLimit", def.TimeLimit);
            w.WriteNumber("opponents", def.OpponentCount);
            w.WriteNumber("topSpeed", def.TopSpeed);
            w.WriteString("theme", def.Theme);
            w.WriteNumber("decor", def.Decor);
            if (def.Barriers) w.WriteBoolean("barriers", true);
            if (def.Intro.Length > 0) w.WriteString("intro", def.Intro);
            if (def.StartView.Length > 0) w.WriteString("startView", def.StartView);
            w.WriteStartArray("segments");
            foreach (TrackSegment s in def.Segments) Segment(w, s);
            w.WriteEndArray();
            w.WriteStartArray("volumes");
            foreach (LevelVolume vol in def.Volumes) Volume(w, vol);
            w.WriteEndArray();
            w.WriteStartArray("objects");
            foreach (LevelObject o in def.Objects) Object(w, o);
            w.WriteEndArray();
            // Base64 turns every 3 bytes into 4 characters: a run of 524288 bytes becomes 699052,
            // just within the 699054 that TrackFile accepts.
            if (reference != null) w.WriteString("reference", Convert.ToBase64String(reference.ToBytes()));
            // Written even without a reference, but TrackFile.Read reports a track as certified
            // only when both are present.
            if (certified) w.WriteBoolean("certified", true);
            w.WriteEndObject();
        }
        // The writer must be disposed before this point, since disposal flushes its last bytes
        // into the buffer.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The hash replays of this track carry: of its level text, so any change to the road makes old runs another track's.</summary>
    public static ulong Hash(TrackDefinition def) => Replay.HashOf(Encoding.UTF8.GetBytes(Write(def)));

    /// <summary>
    /// A kind without a case gets only its type and perhaps a target speed, so its other values
    /// would be lost from both file and hash.
    /// </summary>
    private static void Segment(Utf8JsonWriter w, TrackSegment s)
    {
        w.WriteStartObject();
        // The enum member's name is the file's vocabulary: Straight becomes "straight", so
        // renaming a member changes the format and the hashes.
        w.WriteString("type", s.Kind.ToString().ToLowerInvariant());
        switch (s.Kind)
        {
            case SegmentKind.Straight or SegmentKind.Water:
                w.WriteNumber("length", s.Length);
                break;
            case SegmentKind.Curve:
                w.WriteNumber("angle", s.Angle);
                w.WriteNumber("radius", s.Radius);
                break;
            case SegmentKind.Banked:
                w.WriteNumber("angle", s.Angle);
                w.WriteNumber("radius", s.Radius);
                w.WriteNumber("bank", s.Bank);
                break;
            case SegmentKind.Slope:
                w.WriteNumber("length", s.Length);
                w.WriteNumber("rise", s.Rise);
                break;
            case SegmentKind.Ramp:
                w.WriteNumber("length", s.Length);
                w.WriteNumber("rise", s.Rise);
                if (s.SlowMo) w.WriteBoolean("slowmo", true);
                break;
            case SegmentKind.Gap:
                w.WriteNumber("length", s.Length);
                // Only an exact zero is omitted; a negative drop is kept.
                if (s.Drop != 0f) w.WriteNumber("drop", s.Drop);
                break;
            case SegmentKind.Loop:
                w.WriteNumber("radius", s.Radius);
                w.WriteNumber("shift", s.Shift);
                break;
        }
        // Applies to every kind; zero or a negative value means no field.
        if (s.TargetSpeed > 0f) w.WriteNumber("targetSpeed", s.TargetSpeed);
        w.WriteEndObject();
    }

    /// <summary>
    /// All fields are written, zeros included.
    /// </summary>
    private static void Volume(Utf8JsonWriter w, LevelVolume v)
    {
        w.WriteStartObject();
        w.WriteString("tag", v.Tag);
        w.WriteNumber("at", v.At);
        w.WriteNumber("side", v.Side);
        w.WriteNumber("lift", v.Lift);
        w.WriteNumber("length", v.Length);
        w.WriteNumber("width", v.Width);
        w.WriteNumber("height", v.Height);
        w.WriteEndObject();
    }

    private static void Object(Utf8JsonWriter w, LevelObject o)
    {
        w.WriteStartObject();
        w.WriteString("type", o.Kind.ToString().ToLowerInvariant());
        w.WriteNumber("at", o.At);
        // Helicopter and Beacons write no side, so a side set on them is dropped and does not
        // affect the hash.
        switch (o.Kind)
        {
            case ObjectKind.Helicopter:
                w.WriteNumber("carry", o.Carry);
                break;
            case ObjectKind.Beacons:
                w.WriteNumber("count", o.Count);
                w.WriteNumber("spacing", o.Spacing);
                break;
            case ObjectKind.Spinner:
                w.WriteNumber("side", o.Side);
                w.WriteNumber("speed", o.Speed);
                w.WriteString("axis", o.Axis);
                break;
            // Remaining kinds, including any added later, store just their type, at and side.
            default:
                w.WriteNumber("side", o.Side);
                break;
        }
        w.WriteEndObject();
    }
}
