using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>
/// The track being edited: the level it describes, the selected piece, and the history of edits for undo and redo.
/// Every edit snaps to <see cref="TrackGrid"/> and leaves a whole new level behind (the records are immutable), so a
/// step of history is one reference and undo can never leave a piece half changed.
/// </summary>
public sealed class TrackDocument
{
    /// <summary>Edits kept for undo; older ones are forgotten.</summary>
    public const int HistoryDepth = 200;

    private readonly LinkedList<(TrackDefinition Track, PieceRef? Selected)> _undo = new();
    private readonly Stack<(TrackDefinition Track, PieceRef? Selected)> _redo = new();
    private TrackProblem? _problem;
    private bool _checked;

    /// <summary>Starts editing a track (a new one when none is given).</summary>
    public TrackDocument(TrackDefinition? track = null)
    {
        Track = track ?? NewTrack();
        Selected = Track.Segments.Count > 0 ? new PieceRef(PieceLayer.Segment, 0) : null;
    }

    /// <summary>A new track: a straight from the start to the finish.</summary>
    public static TrackDefinition NewTrack() => new()
    {
        Name = "MY TRACK",
        Decor = 20,
        Segments = new[] { new TrackSegment { Kind = SegmentKind.Straight, Length = 60f }, new TrackSegment { Kind = SegmentKind.Finish } },
    };

    /// <summary>The level as it stands.</summary>
    public TrackDefinition Track { get; private set; }

    /// <summary>The piece the next edit acts on, if any.</summary>
    public PieceRef? Selected { get; private set; }

    /// <summary>Raised after every change of the track (edits, undo and redo).</summary>
    public event Action? Changed;

    /// <summary>Edits that can be undone.</summary>
    public int UndoCount => _undo.Count;

    /// <summary>Undone edits that can be done again.</summary>
    public int RedoCount => _redo.Count;

    /// <summary>Why the track cannot be driven as it stands, or null when it can (checked once per change).</summary>
    public TrackProblem? Problem
    {
        get
        {
            if (!_checked)
            {
                _problem = Check(Track);
                _checked = true;
            }
            return _problem;
        }
    }

    /// <summary>
    /// Checks a track by the game's own level reader: exactly what a level file must be, down to the overlap of the
    /// road with itself. The problem names the piece to blame when there is one.
    /// </summary>
    public static TrackProblem? Check(TrackDefinition track)
    {
        try
        {
            TrackLoader.Parse(TrackJson.Write(track), track.Name.Length > 0 ? track.Name : "track");
            return null;
        }
        catch (TrackFormatException e)
        {
            return new TrackProblem(PieceRef.FromField(e.Field), e.Field, e.Reason);
        }
    }

    /// <summary>The selected piece when it is a road piece.</summary>
    public TrackSegment? SelectedSegment => Selected is { Layer: PieceLayer.Segment, Index: int i } && i < Track.Segments.Count ? Track.Segments[i] : null;

    /// <summary>Metres of road from the start mark to the start of road piece <paramref name="index"/>.</summary>
    public float DistanceTo(int index)
    {
        float d = 0f;
        for (int i = 0; i < index && i < Track.Segments.Count; i++) d += RoadLength(Track.Segments[i]);
        return d;
    }

    /// <summary>Metres of road the piece covers.</summary>
    public static float RoadLength(TrackSegment s) => s.Kind switch
    {
        SegmentKind.Curve or SegmentKind.Banked => MathF.Abs(s.Angle) * MathF.PI / 180f * s.Radius,
        SegmentKind.Loop => 2f * MathF.PI * s.Radius,
        _ => s.Length,
    };

    /// <summary>Selects a piece (null: nothing); false when there is no such piece.</summary>
    public bool Select(PieceRef? piece)
    {
        if (piece is { } p && (p.Index < 0 || p.Index >= Count(p.Layer))) return false;
        Selected = piece;
        return true;
    }

    /// <summary>Selects the next (or, with -1, the previous) piece of the selected piece's list, wrapping round.</summary>
    public void SelectNext(int step = 1)
    {
        PieceLayer layer = Selected?.Layer ?? PieceLayer.Segment;
        int n = Count(layer);
        if (n == 0) return;
        int i = Selected is { } s ? ((s.Index + step) % n + n) % n : 0;
        Selected = new PieceRef(layer, i);
    }

    /// <summary>The number of pieces in a list.</summary>
    public int Count(PieceLayer layer) => layer switch
    {
        PieceLayer.Volume => Track.Volumes.Count,
        PieceLayer.Object => Track.Objects.Count,
        _ => Track.Segments.Count,
    };

    /// <summary>
    /// Places what a palette entry makes: a road piece after the selected one (before the finish when the finish or
    /// nothing is selected), a volume or object at the start of the selected road piece. The new piece is selected.
    /// </summary>
    public PieceRef Place(PaletteEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        float at = TrackGrid.Snap(Selected is { Layer: PieceLayer.Segment, Index: int si } ? DistanceTo(si) : 0f, TrackGrid.Length);
        switch (entry.Layer)
        {
            case PieceLayer.Volume:
                var volumes = Track.Volumes.ToList();
                volumes.Add(entry.NewVolume(at));
                return Apply(Track with { Volumes = volumes }, new PieceRef(PieceLayer.Volume, volumes.Count - 1));
            case PieceLayer.Object:
                var objects = Track.Objects.ToList();
                objects.Add(entry.NewObject(at));
                return Apply(Track with { Objects = objects }, new PieceRef(PieceLayer.Object, objects.Count - 1));
            default:
                var segments = Track.Segments.ToList();
                int finish = segments.FindLastIndex(s => s.Kind == SegmentKind.Finish);
                int index = Selected is { Layer: PieceLayer.Segment, Index: int i } && i < segments.Count && segments[i].Kind != SegmentKind.Finish
                    ? i + 1
                    : finish >= 0 ? finish : segments.Count;
                segments.Insert(index, entry.NewSegment());
                return Apply(Track with { Segments = segments }, new PieceRef(PieceLayer.Segment, index));
        }
    }

    /// <summary>
    /// Places what a palette entry makes where the player clicked on road piece <paramref name="segment"/>,
    /// <paramref name="at"/> metres along the road and <paramref name="side"/> metres to its right: a road piece after
    /// that one (before the finish when that is the finish), a volume or object there, snapped to the grid.
    /// </summary>
    public PieceRef PlaceAt(PaletteEntry entry, int segment, float at, float side)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.Layer == PieceLayer.Segment)
        {
            Selected = segment >= 0 && segment < Track.Segments.Count ? new PieceRef(PieceLayer.Segment, segment) : null;
            return Place(entry);
        }
        (float snappedAt, float snappedSide) = OnGrid(at, side);
        if (entry.Layer == PieceLayer.Volume)
        {
            var volumes = Track.Volumes.ToList();
            volumes.Add(entry.NewVolume(snappedAt) with { Side = snappedSide });
            return Apply(Track with { Volumes = volumes }, new PieceRef(PieceLayer.Volume, volumes.Count - 1));
        }
        var objects = Track.Objects.ToList();
        objects.Add(entry.NewObject(snappedAt) with { Side = snappedSide });
        return Apply(Track with { Objects = objects }, new PieceRef(PieceLayer.Object, objects.Count - 1));
    }

    /// <summary>
    /// Moves the selected volume or object to where the pointer is, snapped to the grid; with
    /// <paramref name="continuing"/> the move joins the previous one (a drag is one step to undo). False when nothing
    /// moved or the selection is a road piece.
    /// </summary>
    public bool MoveTo(float at, float side, bool continuing)
    {
        if (Selected is not { Layer: not PieceLayer.Segment } p || p.Index >= Count(p.Layer)) return false;
        (float a, float s) = OnGrid(at, side);
        TrackDefinition moved;
        if (p.Layer == PieceLayer.Volume)
        {
            var volumes = Track.Volumes.ToList();
            if (volumes[p.Index].At == a && volumes[p.Index].Side == s) return false;
            volumes[p.Index] = volumes[p.Index] with { At = a, Side = s };
            moved = Track with { Volumes = volumes };
        }
        else
        {
            var objects = Track.Objects.ToList();
            if (objects[p.Index].At == a && objects[p.Index].Side == s) return false;
            objects[p.Index] = objects[p.Index] with { At = a, Side = s };
            moved = Track with { Objects = objects };
        }
        if (continuing && _undo.Count > 0)
        {
            // The drag's first step is the one undone: the piece goes back to where the drag began.
            _redo.Clear();
            Track = moved;
            _checked = false;
            Changed?.Invoke();
        }
        else
        {
            Apply(moved, p);
        }
        return true;
    }

    // Along the road in grid steps from the start mark on, across it in side steps within the level format's reach.
    private static (float At, float Side) OnGrid(float at, float side) =>
        (MathF.Max(0f, TrackGrid.Snap(at, TrackGrid.Length)), TrackGrid.Snap(Math.Clamp(side, -60f, 60f), TrackGrid.Side));

    /// <summary>
    /// Moves the selected piece: a road piece changes places with its neighbour ahead (positive) or behind; a volume or
    /// object moves along the road by grid steps, and across it with <paramref name="across"/>.
    /// </summary>
    public bool Move(int along, int across = 0)
    {
        if (Selected is not { } p) return false;
        switch (p.Layer)
        {
            case PieceLayer.Segment:
            {
                int to = p.Index + Math.Sign(along);
                if (along == 0 || to < 0 || to >= Track.Segments.Count) return false;
                var segments = Track.Segments.ToList();
                (segments[p.Index], segments[to]) = (segments[to], segments[p.Index]);
                Apply(Track with { Segments = segments }, new PieceRef(PieceLayer.Segment, to));
                return true;
            }
            case PieceLayer.Volume:
            {
                var volumes = Track.Volumes.ToList();
                LevelVolume v = volumes[p.Index];
                volumes[p.Index] = v with
                {
                    At = MathF.Max(0f, TrackGrid.Snap(v.At + along * TrackGrid.Length, TrackGrid.Length)),
                    Side = TrackGrid.Snap(Math.Clamp(v.Side + across * TrackGrid.Side, -60f, 60f), TrackGrid.Side),
                };
                Apply(Track with { Volumes = volumes }, p);
                return true;
            }
            default:
            {
                var objects = Track.Objects.ToList();
                LevelObject o = objects[p.Index];
                objects[p.Index] = o with
                {
                    At = MathF.Max(0f, TrackGrid.Snap(o.At + along * TrackGrid.Length, TrackGrid.Length)),
                    Side = TrackGrid.Snap(Math.Clamp(o.Side + across * TrackGrid.Side, -60f, 60f), TrackGrid.Side),
                };
                Apply(Track with { Objects = objects }, p);
                return true;
            }
        }
    }

    /// <summary>
    /// Turns the selected piece by one grid step: a curve or banked turn bends further right (positive) or left,
    /// crossing straight ahead in one step; a volume or object swaps to the other side of the road. False when the
    /// piece has no turn.
    /// </summary>
    public bool Rotate(int direction)
    {
        if (Selected is not { } p || direction == 0) return false;
        switch (p.Layer)
        {
            case PieceLayer.Segment:
            {
                TrackSegment s = Track.Segments[p.Index];
                if (s.Kind is not (SegmentKind.Curve or SegmentKind.Banked)) return false;
                float a = TrackGrid.Snap(s.Angle + Math.Sign(direction) * TrackGrid.Angle, TrackGrid.Angle);
                // A turn of nothing is a straight: jump across to the same step the other way.
                if (MathF.Abs(a) < TrackGrid.Angle) a = Math.Sign(direction) * TrackGrid.Angle;
                a = Math.Clamp(a, -270f, 270f);
                return ReplaceSegment(p.Index, s with { Angle = a });
            }
            case PieceLayer.Volume:
            {
                var volumes = Track.Volumes.ToList();
                volumes[p.Index] = volumes[p.Index] with { Side = -volumes[p.Index].Side };
                Apply(Track with { Volumes = volumes }, p);
                return true;
            }
            default:
            {
                var objects = Track.Objects.ToList();
                objects[p.Index] = objects[p.Index] with { Side = -objects[p.Index].Side };
                Apply(Track with { Objects = objects }, p);
                return true;
            }
        }
    }

    /// <summary>
    /// Makes the selected road piece bigger (positive) or smaller by grid steps: longer, a wider radius, a higher
    /// rise. False when the piece has no size.
    /// </summary>
    public bool Resize(int steps)
    {
        if (SelectedSegment is not { } s || steps == 0) return false;
        int i = Selected!.Value.Index;
        TrackSegment changed = s.Kind switch
        {
            SegmentKind.Straight or SegmentKind.Water or SegmentKind.Slope or SegmentKind.Ramp or SegmentKind.Gap =>
                s with { Length = MathF.Max(TrackGrid.Length, TrackGrid.Snap(s.Length + steps * TrackGrid.Length, TrackGrid.Length)) },
            SegmentKind.Curve or SegmentKind.Banked or SegmentKind.Loop =>
                s with { Radius = MathF.Max(TrackGrid.Radius, TrackGrid.Snap(s.Radius + steps * TrackGrid.Radius, TrackGrid.Radius)) },
            _ => s,
        };
        return changed != s && ReplaceSegment(i, changed);
    }

    /// <summary>Raises (positive) or lowers the selected slope or ramp by grid steps of height.</summary>
    public bool Raise(int steps)
    {
        if (SelectedSegment is not { Kind: SegmentKind.Slope or SegmentKind.Ramp } s || steps == 0) return false;
        return ReplaceSegment(Selected!.Value.Index, s with { Rise = TrackGrid.Snap(s.Rise + steps * TrackGrid.Height, TrackGrid.Height) });
    }

    /// <summary>Replaces road piece <paramref name="index"/> (sizes snapped to the grid) and selects it.</summary>
    public bool ReplaceSegment(int index, TrackSegment piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (index < 0 || index >= Track.Segments.Count) return false;
        var segments = Track.Segments.ToList();
        segments[index] = Snapped(piece);
        Apply(Track with { Segments = segments }, new PieceRef(PieceLayer.Segment, index));
        return true;
    }

    /// <summary>Deletes the selected piece; the piece before it (or the next, or nothing) is selected.</summary>
    public bool Delete()
    {
        if (Selected is not { } p) return false;
        TrackDefinition t = p.Layer switch
        {
            PieceLayer.Volume => Track with { Volumes = Track.Volumes.Where((_, i) => i != p.Index).ToList() },
            PieceLayer.Object => Track with { Objects = Track.Objects.Where((_, i) => i != p.Index).ToList() },
            _ => Track with { Segments = Track.Segments.Where((_, i) => i != p.Index).ToList() },
        };
        int left = p.Layer switch { PieceLayer.Volume => t.Volumes.Count, PieceLayer.Object => t.Objects.Count, _ => t.Segments.Count };
        Apply(t, left == 0 ? null : new PieceRef(p.Layer, Math.Clamp(p.Index - 1, 0, left - 1)));
        return true;
    }

    /// <summary>Sets the level's rules and look: name, theme, time limit (0: none) and the number of opponents.</summary>
    public void SetRules(string? name = null, string? theme = null, int? timeLimit = null, int? opponents = null)
    {
        TrackDefinition t = Track;
        if (name != null) t = t with { Name = name.Trim().Length > TrackLoader.MaxNameLength ? name.Trim()[..TrackLoader.MaxNameLength] : name.Trim() };
        if (theme != null && TrackLoader.Themes.Contains(theme)) t = t with { Theme = theme };
        if (timeLimit is { } limit) t = t with { TimeLimit = Math.Clamp(limit, 0, 600) };
        if (opponents is { } n) t = t with { OpponentCount = Math.Clamp(n, 0, TrackDefinition.MaxOpponents) };
        if (t != Track) Apply(t, Selected);
    }

    /// <summary>Goes back one edit; false when there is none.</summary>
    public bool Undo()
    {
        if (_undo.Last is not { } last) return false;
        _undo.RemoveLast();
        _redo.Push((Track, Selected));
        Restore(last.Value);
        return true;
    }

    /// <summary>Does the last undone edit again; false when there is none.</summary>
    public bool Redo()
    {
        if (!_redo.TryPop(out (TrackDefinition, PieceRef?) next)) return false;
        _undo.AddLast((Track, Selected));
        Restore(next);
        return true;
    }

    private void Restore((TrackDefinition Track, PieceRef? Selected) state)
    {
        Track = state.Track;
        Selected = state.Selected;
        _checked = false;
        Changed?.Invoke();
    }

    private PieceRef Apply(TrackDefinition changed, PieceRef? select)
    {
        _undo.AddLast((Track, Selected));
        if (_undo.Count > HistoryDepth) _undo.RemoveFirst();
        _redo.Clear();
        Track = changed;
        Selected = select;
        _checked = false;
        Changed?.Invoke();
        return select ?? default;
    }

    private static TrackSegment Snapped(TrackSegment s) => s with
    {
        Length = TrackGrid.Snap(s.Length, TrackGrid.Length),
        Angle = TrackGrid.Snap(s.Angle, TrackGrid.Angle),
        Radius = s.Kind == SegmentKind.Loop ? TrackGrid.Snap(s.Radius, 1f) : TrackGrid.Snap(s.Radius, TrackGrid.Radius),
        Rise = TrackGrid.Snap(s.Rise, TrackGrid.Height),
        Drop = TrackGrid.Snap(s.Drop, TrackGrid.Height),
    };
}
