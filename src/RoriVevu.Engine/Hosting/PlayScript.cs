using System.Globalization;

namespace RoriVevu.Engine.Hosting;

/// <summary>A parsed play script: timed steps that drive the game like a player and check what happens.</summary>
public sealed class PlayScript
{
    private static readonly Dictionary<string, (int Min, int Max)> Arity = new()
    {
        ["press"] = (1, 1),
        ["click"] = (2, 2),
        ["key"] = (1, 1),
        ["hold"] = (2, 2),
        ["drag"] = (2, 2),
        ["type"] = (1, int.MaxValue),
        ["screenshot"] = (1, 1),
        ["expect-scene"] = (1, 1),
        ["expect-pref"] = (3, 3),
        ["collide"] = (2, 2),
        ["clock-forward"] = (1, 1),
        ["pad"] = (1, 2),
        ["pad-hold"] = (2, 3),
        ["pad-connect"] = (1, 1),
        ["pad-disconnect"] = (1, 1),
        ["expect-pad"] = (1, 1),
        ["expect-focus"] = (1, int.MaxValue),
        ["quit"] = (0, 0),
    };

    private PlayScript(List<PlayStep> steps) => Steps = steps;

    /// <summary>Steps in time order (lines with the same time keep their order).</summary>
    public IReadOnlyList<PlayStep> Steps { get; }

    /// <summary>Far above any script a person writes; a bigger file (or an endless one such as /dev/zero) is refused.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Reads and parses a script file, never more than <see cref="MaxFileBytes"/> of it. A file that is too big
    /// throws <see cref="FormatException"/>; one that cannot be read, <see cref="IOException"/>.
    /// </summary>
    public static PlayScript Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.None);
        byte[] buffer = new byte[MaxFileBytes + 1];
        int length = 0, read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        if (length > MaxFileBytes) throw new FormatException($"{path}: over the {MaxFileBytes} byte limit of a play script");
        return Parse(new System.Text.UTF8Encoding(false, true).GetString(buffer, 0, length), path);
    }

    /// <summary>Parses a script; a bad line is reported with its number and why.</summary>
    public static PlayScript Parse(string text, string sourceName = "play script")
    {
        var steps = new List<PlayStep>();
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            int hash = raw.IndexOf('#', StringComparison.Ordinal);
            string line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) throw Bad(sourceName, i + 1, raw, "expected '<seconds> <verb> <arguments>'");
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at) || at < 0 || !double.IsFinite(at))
                throw Bad(sourceName, i + 1, raw, $"'{parts[0]}' is not a time in seconds");
            string verb = parts[1];
            if (!Arity.TryGetValue(verb, out (int Min, int Max) ar)) throw Bad(sourceName, i + 1, raw, $"unknown verb '{verb}'");
            string[] args = parts[2..];
            // The text to type (and a widget's name) is the rest of the line as written, inner blanks included.
            if (verb is "type" or "expect-focus" && args.Length > 0) args = [line[(line.IndexOf(verb, parts[0].Length, StringComparison.Ordinal) + verb.Length)..].Trim()];
            if (args.Length < ar.Min || args.Length > ar.Max) throw Bad(sourceName, i + 1, raw, $"'{verb}' takes {ar.Min} argument(s), got {args.Length}");
            if (verb is "click" or "drag" or "hold" or "clock-forward")
            {
                for (int k = verb == "hold" ? 1 : 0; k < args.Length; k++)
                    if (!float.TryParse(args[k], NumberStyles.Float, CultureInfo.InvariantCulture, out float _))
                        throw Bad(sourceName, i + 1, raw, $"'{args[k]}' is not a number");
            }
            if (verb is "key" or "hold" && !KeyNames.TryParse(args[0], out _)) throw Bad(sourceName, i + 1, raw, $"unknown key '{args[0]}'");
            if (verb is "pad" or "pad-hold" && !PadNames.TryParse(args[0], out _)) throw Bad(sourceName, i + 1, raw, $"unknown gamepad control '{args[0]}'");
            int slotArg = verb switch { "pad" => 1, "pad-hold" => 2, "pad-connect" or "pad-disconnect" or "expect-pad" => 0, _ => -1 };
            if (slotArg >= 0 && slotArg < args.Length && !(verb == "expect-pad" && args[0] == "none")
                && !(int.TryParse(args[slotArg], NumberStyles.None, CultureInfo.InvariantCulture, out int slot) && slot < Input.Gamepads.SlotCount))
                throw Bad(sourceName, i + 1, raw, $"'{args[slotArg]}' is not a gamepad slot (0 to {Input.Gamepads.SlotCount - 1})");
            if (verb == "pad-hold" && !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float _))
                throw Bad(sourceName, i + 1, raw, $"'{args[1]}' is not a number");
            if (verb == "expect-pref" && args[1] is not ("=" or "!=" or ">=" or "<=")) throw Bad(sourceName, i + 1, raw, $"unknown comparison '{args[1]}'");
            steps.Add(new PlayStep(at, verb, args, i + 1, raw.Trim()));
        }
        return new PlayScript(steps.OrderBy(s => s.At).ToList());
    }

    private static FormatException Bad(string source, int line, string text, string why) =>
        new($"{source}:{line}: {why}: {text.Trim()}");
}
