using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>Everything a level file can place, in the order the editor's palette lists it.</summary>
public static class TrackPalette
{
    /// <summary>Every segment kind, then every volume tag, then every level object.</summary>
    public static readonly IReadOnlyList<PaletteEntry> All = Build();

    private static List<PaletteEntry> Build()
    {
        var list = new List<PaletteEntry>();
        foreach (SegmentKind k in Enum.GetValues<SegmentKind>()) list.Add(new PaletteEntry(k.ToString().ToUpperInvariant(), PieceLayer.Segment, Segment: k));
        foreach (string tag in LevelTags.Placeable) list.Add(new PaletteEntry("ZONE " + tag.ToUpperInvariant(), PieceLayer.Volume, Tag: tag));
        foreach (ObjectKind k in Enum.GetValues<ObjectKind>()) list.Add(new PaletteEntry(k.ToString().ToUpperInvariant(), PieceLayer.Object, Object: k));
        return list;
    }
}
