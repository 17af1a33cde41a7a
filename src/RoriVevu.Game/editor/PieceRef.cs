namespace RoriVevu.Game.editor;

/// <summary>One piece of a track document: its list and its place in that list.</summary>
public readonly record struct PieceRef(PieceLayer Layer, int Index)
{
    /// <summary>The field path a level file names this piece by, such as "segments[3]".</summary>
    public string Field => $"{ListName(Layer)}[{Index}]";

    /// <summary>The level file's list of a layer.</summary>
    public static string ListName(PieceLayer layer) => layer switch
    {
        PieceLayer.Volume => "volumes",
        PieceLayer.Object => "objects",
        _ => "segments",
    };

    /// <summary>The piece a field path such as "segments[3].radius" or "objects[0] (yacht)" points into, or null.</summary>
    public static PieceRef? FromField(string field)
    {
        foreach (PieceLayer layer in Enum.GetValues<PieceLayer>())
        {
            string prefix = ListName(layer) + "[";
            if (!field.StartsWith(prefix, StringComparison.Ordinal)) continue;
            int close = field.IndexOf(']', prefix.Length);
            if (close < 0) return null;
            if (int.TryParse(field.AsSpan(prefix.Length, close - prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i))
                return new PieceRef(layer, i);
            return null;
        }
        return null;
    }
}
