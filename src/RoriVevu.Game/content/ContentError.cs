using System.Globalization;

namespace RoriVevu.Game.content;

/// <summary>What is wrong with a content file: the file, the field (a path such as "segments[3].radius") and why.</summary>
public sealed record ContentError(string File, string Field, string Reason)
{
    /// <summary>The one form every content error is shown and logged in: "file: field: reason".</summary>
    public override string ToString() => $"{File}: {Field}: {Reason}";

    /// <summary>A number as the content files write it, whatever the player's language ("30.5", never "30,5").</summary>
    public static string Number(double d) => d.ToString(Math.Abs(d) < 1e15 ? "0.###" : "G3", CultureInfo.InvariantCulture);
}
