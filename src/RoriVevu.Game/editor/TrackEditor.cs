using System.Globalization;
using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.content;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.editor;

/// <summary>
/// The track editor's controller: every button and key of the editor lands here, acts on the session's document and
/// brings the view up to date: the track rebuilt, the selected piece marked, the offending piece drawn red with its
/// reason, the certification's progress.
/// </summary>
public class TrackEditor : Script, IDisposable
{
    /// <summary>The session (document, file, verdict) kept across the test drive.</summary>
    public EditorSession session = new();

    /// <summary>Where tracks are saved, or null when nothing is kept on disk.</summary>
    public string? dataFolder;

    /// <summary>The content folder, for the drivers' cars.</summary>
    public string contentRoot = "";

    /// <summary>Parent of the built track.</summary>
    public SceneNode? trackRoot;

    /// <summary>The camera script.</summary>
    public EditorCamera? cameraRig;

    /// <summary>The palette's category shown (0 road, 1 zones, 2 objects).</summary>
    public int category;

    /// <summary>Palette buttons in <see cref="TrackPalette.All"/> order; only the shown category is active.</summary>
    public List<SceneNode> paletteButtons = new();

    /// <summary>Texts of the view.</summary>
    public UiText? selectedText, detailText, problemText, rulesText, statusText, certifyText, cameraText;

    /// <summary>The certification's progress bar and its box.</summary>
    public UiImage? certifyBar;

    /// <summary>The box of the certification's progress.</summary>
    public SceneNode? certifyBox;

    /// <summary>The field with the file to export to or import from.</summary>
    public UiTextInput? fileField;

    private readonly Material _selectedLook = new(Color.FromHex("#ffd23f").WithAlpha(0.45f)) { Transparent = true, Emission = Color.FromHex("#6a5200") };
    private readonly Material _badLook = new(Color.FromHex("#ff2a2a").WithAlpha(0.6f)) { Transparent = true, Emission = Color.FromHex("#8a0000") };
    private BuiltTrack? _built;
    private TrackDefinition? _shown;
    private SceneNode? _marks;
    private CertifyJob? _job;
    private bool _dirty = true;

    private TrackDocument Doc => session.Document;

    /// <inheritdoc />
    protected override void Start()
    {
        Doc.Changed += Touch;
        if (fileField != null && fileField.Text.Length == 0 && dataFolder != null) fileField.Text = DefaultExportPath();
        ShowCategory(category);
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Doc.Changed -= Touch;
        Dispose();
    }

    /// <summary>Stops a certification under way.</summary>
    public void Dispose()
    {
        _job?.Dispose();
        _job = null;
        GC.SuppressFinalize(this);
    }

    private void Touch() => _dirty = true;

    // ---- the palette ----

    /// <summary>Shows one category of the palette: 0 road pieces, 1 zones (volume tags), 2 level objects.</summary>
    public void PaletteCategory(int c)
    {
        category = Math.Clamp(c, 0, 2);
        ShowCategory(category);
    }

    private void ShowCategory(int c)
    {
        for (int i = 0; i < paletteButtons.Count && i < TrackPalette.All.Count; i++)
            paletteButtons[i].SetActive((int)TrackPalette.All[i].Layer == c);
    }

    /// <summary>Places palette entry <paramref name="index"/> after the selected road piece, or at its start, and keeps
    /// it in hand: each click on the road in the view places another there, until Escape.</summary>
    public void PlacePiece(int index)
    {
        if (index < 0 || index >= TrackPalette.All.Count) return;
        Doc.Place(TrackPalette.All[index]);
        _brush = index;
        session.Message = $"placed {TrackPalette.All[index].Label.ToLowerInvariant()}: click the road for another, Escape when done";
    }

    /// <summary>The palette entry in hand, placed by a click on the road; null when a click selects.</summary>
    public int? Brush => _brush;

    /// <summary>Puts the palette entry in hand down: a click on the road selects again.</summary>
    public void DropBrush()
    {
        if (_brush == null) return;
        _brush = null;
        session.Message = "";
        Touch();
    }

    // ---- the pointer in the view ----

    /// <summary>
    /// Where a window point meets the road in the view: the road piece there, metres along the road from the start mark
    /// and metres to its right, on the plane of the road at the nearest point of its centreline to the pointer's ray;
    /// null when the pointer is nowhere near the road.
    /// </summary>
    public (int Segment, float At, float Side)? RoadUnder(Vector2 point)
    {
        if (_built == null || cameraRig?.Node.GetComponent<Camera>() is not { } cam) return null;
        float fov = Math.Clamp(cam.FieldOfView + Rt.Display.FieldOfViewOffset, 20f, 120f);
        (Vector3 origin, Vector3 dir) = cam.RayThrough(point, Rt.Graphics.ScreenWidth, Rt.Graphics.ScreenHeight, fov);
        IReadOnlyList<TrackFrame> frames = _built.Path.Frames;
        int best = -1;
        float bestMiss = float.MaxValue;
        for (int i = 0; i < frames.Count; i++)
        {
            Vector3 v = frames[i].Position - origin;
            float along = Vector3.Dot(v, dir);
            if (along <= 0f) continue;
            float miss = (v - along * dir).LengthSquared();
            if (miss < bestMiss)
            {
                bestMiss = miss;
                best = i;
            }
        }
        // Farther than scenery stands from the road, the click was not meant for it.
        if (best < 0 || bestMiss > ReachFromRoad * ReachFromRoad) return null;
        TrackFrame f = frames[best];
        float facing = Vector3.Dot(dir, f.Up);
        Vector3 hit = MathF.Abs(facing) > 1e-3f ? origin + dir * (Vector3.Dot(f.Position - origin, f.Up) / facing) : f.Position;
        Vector3 off = hit - f.Position;
        if (off.Length() > ReachFromRoad) off = Vector3.Normalize(off) * ReachFromRoad;
        int segment = Math.Clamp(f.Segment, 0, Math.Max(0, Doc.Track.Segments.Count - 1));
        return (segment, f.Distance - TrackPath.StartApron + Vector3.Dot(off, f.Forward), Vector3.Dot(off, f.Right));
    }

    /// <summary>Metres from the road's centreline that a click in the view still reaches.</summary>
    public const float ReachFromRoad = 60f;

    /// <summary>Metres from a zone or object within which a click picks it rather than the road.</summary>
    public const float PickReach = 6f;

    private int? _brush;
    private bool _dragging, _dragMoved;

    // A click on the road places the entry in hand there, or picks the zone or object under it (held, it follows the
    // pointer over the grid) or else the road piece.
    private void Pointer()
    {
        Vector2 p = Input.PointerPosition;
        if (!Input.GetMouseButton(0)) _dragging = false;
        if (Input.GetMouseButtonDown(0) && !Rt.Ui.BlocksPointer(p) && RoadUnder(p) is { } hit) Click(hit);
        else if (_dragging && RoadUnder(p) is { } to) _dragMoved |= Doc.MoveTo(to.At, to.Side, continuing: _dragMoved);
    }

    private void Click((int Segment, float At, float Side) hit)
    {
        if (_brush is int b)
        {
            Doc.PlaceAt(TrackPalette.All[b], hit.Segment, hit.At, hit.Side);
            session.Message = $"placed {TrackPalette.All[b].Label.ToLowerInvariant()}: click the road for another, Escape when done";
            return;
        }
        PieceRef? near = null;
        float nearest = PickReach;
        TrackDefinition t = Doc.Track;
        for (int i = 0; i < t.Volumes.Count; i++) Closer(new PieceRef(PieceLayer.Volume, i), t.Volumes[i].At, t.Volumes[i].Side);
        for (int i = 0; i < t.Objects.Count; i++) Closer(new PieceRef(PieceLayer.Object, i), t.Objects[i].At, t.Objects[i].Side);
        Doc.Select(near ?? new PieceRef(PieceLayer.Segment, hit.Segment));
        _dragging = near != null;
        _dragMoved = false;
        Touch();

        void Closer(PieceRef piece, float at, float side)
        {
            float d = MathF.Sqrt((at - hit.At) * (at - hit.At) + (side - hit.Side) * (side - hit.Side));
            if (d >= nearest) return;
            nearest = d;
            near = piece;
        }
    }

    // ---- the selected piece ----

    /// <summary>Selects the previous piece.</summary>
    public void SelectPrevious() { Doc.SelectNext(-1); Touch(); }

    /// <summary>Selects the next piece.</summary>
    public void SelectNext() { Doc.SelectNext(1); Touch(); }

    /// <summary>Switches the selection between the road pieces, the zones and the objects.</summary>
    public void SelectLayer()
    {
        PieceLayer now = Doc.Selected?.Layer ?? PieceLayer.Segment;
        for (int k = 1; k <= 3; k++)
        {
            var next = (PieceLayer)(((int)now + k) % 3);
            if (Doc.Count(next) > 0 && Doc.Select(new PieceRef(next, 0))) break;
        }
        Touch();
    }

    /// <summary>Moves the selected piece back along the road.</summary>
    public void MoveBack() => Doc.Move(-1);

    /// <summary>Moves the selected piece ahead along the road.</summary>
    public void MoveAhead() => Doc.Move(1);

    /// <summary>Moves the selected zone or object to the left.</summary>
    public void MoveLeft() => Doc.Move(0, -1);

    /// <summary>Moves the selected zone or object to the right.</summary>
    public void MoveRight() => Doc.Move(0, 1);

    /// <summary>Turns the selected piece to the left.</summary>
    public void RotateLeft() => Doc.Rotate(-1);

    /// <summary>Turns the selected piece to the right.</summary>
    public void RotateRight() => Doc.Rotate(1);

    /// <summary>Makes the selected piece smaller.</summary>
    public void Shrink() => Doc.Resize(-1);

    /// <summary>Makes the selected piece bigger.</summary>
    public void Grow() => Doc.Resize(1);

    /// <summary>Lowers the selected slope or ramp.</summary>
    public void Lower() => Doc.Raise(-1);

    /// <summary>Raises the selected slope or ramp.</summary>
    public void Raise() => Doc.Raise(1);

    /// <summary>Deletes the selected piece.</summary>
    public void DeletePiece() => Doc.Delete();

    /// <summary>Undoes the last edit.</summary>
    public void UndoEdit() => Doc.Undo();

    /// <summary>Does the undone edit again.</summary>
    public void RedoEdit() => Doc.Redo();

    // ---- the level's rules ----

    /// <summary>The next theme.</summary>
    public void NextTheme()
    {
        int i = TrackLoader.Themes.ToList().IndexOf(Doc.Track.Theme);
        Doc.SetRules(theme: TrackLoader.Themes[(i + 1) % TrackLoader.Themes.Count]);
    }

    /// <summary>Ten seconds less to finish (none below ten).</summary>
    public void TimeLess() => Doc.SetRules(timeLimit: Doc.Track.TimeLimit <= 10 ? 0 : Doc.Track.TimeLimit - 10);

    /// <summary>Ten seconds more to finish (from no limit: sixty).</summary>
    public void TimeMore() => Doc.SetRules(timeLimit: Doc.Track.TimeLimit == 0 ? 60 : Doc.Track.TimeLimit + 10);

    /// <summary>One opponent less.</summary>
    public void OpponentsLess() => Doc.SetRules(opponents: Doc.Track.OpponentCount - 1);

    /// <summary>One opponent more.</summary>
    public void OpponentsMore() => Doc.SetRules(opponents: Doc.Track.OpponentCount + 1);

    // ---- view, test drive ----

    /// <summary>Switches between the free camera and the view along the road.</summary>
    public void ToggleCamera()
    {
        if (cameraRig != null) cameraRig.chase = !cameraRig.chase;
        Touch();
    }

    /// <summary>Drives the track from the start.</summary>
    public void TestDrive() => Drive(0);

    /// <summary>Drives the track from the selected road piece.</summary>
    public void TestDriveHere() => Drive(Doc.Selected is { Layer: PieceLayer.Segment, Index: int i } ? i : 0);

    private void Drive(int from)
    {
        if (Doc.Problem is { } p)
        {
            session.Message = "fix the track first: " + p;
            Touch();
            return;
        }
        session.DriveFrom = from;
        Scenes.LoadScene(scenes.editor.TrackTestDriveScene.Name);
    }

    /// <summary>Leaves the editor for the main menu.</summary>
    public void ExitEditor() => Scenes.LoadScene(SceneNames.Main);

    // ---- certify, save, share ----

    /// <summary>Sets both drivers on the track beside the editor.</summary>
    public void CertifyTrack()
    {
        if (_job != null) return;
        if (Doc.Problem is { } p)
        {
            session.Message = "fix the track first: " + p;
            Touch();
            return;
        }
        _job = new CertifyJob(Doc.Track, contentRoot, Scenes.BuildScheduler);
        session.Message = "certifying";
        Touch();
    }

    /// <summary>Saves the track in the tracks folder, with its reference run once certified.</summary>
    public void SaveTrack()
    {
        if (dataFolder == null)
        {
            session.Message = "nothing is saved in this run (no data folder)";
            Touch();
            return;
        }
        session.File ??= TrackStore.NewFileName(dataFolder, Doc.Track.Name);
        Certification? v = session.Verdict;
        var stored = new StoredTrack(session.File, Doc.Track, v?.TestRun?.Run, v?.Shareable == true);
        session.Message = TrackStore.Save(dataFolder, stored, out string? error)
            ? $"saved as {TrackStore.FolderName}/{session.File}" + (v == null ? " (not certified yet)" : v.Shareable ? " (certified)" : " (not certified)")
            : $"not saved: {error}";
        App.Log($"track editor: {session.Message}");
        Touch();
    }

    /// <summary>Writes the track, with its reference run, to the file in the file field; only a certified track may be shared.</summary>
    public void ExportTrack()
    {
        Certification? v = session.Verdict;
        if (v is not { Shareable: true })
        {
            session.Message = v == null ? "certify the track before sharing it" : "only a certified track can be shared: " + (v.TestDriver != DriverVerdict.Passed ? v.TestLine : v.HumanLine);
            Touch();
            return;
        }
        string path = fileField?.Text.Trim() is { Length: > 0 } f ? f : DefaultExportPath();
        var stored = new StoredTrack(session.File ?? "track.json", Doc.Track, v.TestRun?.Run, true);
        session.Message = TrackStore.Export(stored, path, out string? error) ? $"exported to {path}" : $"not exported: {error}";
        Touch();
    }

    /// <summary>Reads the file in the file field as a new track and certifies it again: what a file claims is not trusted.</summary>
    public void ImportTrack()
    {
        string path = fileField?.Text.Trim() ?? "";
        try
        {
            TrackFileContent c = TrackStore.Import(path);
            _job?.Dispose();
            _job = null;
            Doc.Changed -= Touch;
            session.Document = new TrackDocument(c.Track);
            session.Document.Changed += Touch;
            session.File = dataFolder != null ? TrackStore.NewFileName(dataFolder, c.Track.Name) : null;
            session.Certified = null;
            session.Message = $"imported {Path.GetFileName(path)}";
            _dirty = true;
            CertifyTrack();
        }
        catch (ContentFileException e)
        {
            // Refused with the file, the field and the reason; the track being edited stays as it is.
            session.Message = "cannot import: " + e.Message;
            App.Log($"track editor: {session.Message}");
            Touch();
        }
    }

    private string DefaultExportPath() => Path.Combine(dataFolder ?? ".", "exports", (session.File ?? TrackStore.NewFileName(dataFolder ?? ".", Doc.Track.Name)));

    // ---- frame ----

    /// <inheritdoc />
    protected override void Update()
    {
        Pointer();
        if (!(Rt.Ui.TextEntryTakesKeys)) Keys();
        if (_job != null)
        {
            bool over = _job.Frame();
            if (certifyBar != null) certifyBar.FillAmount = _job.Progress;
            if (certifyText != null) certifyText.Text = $"CERTIFYING: {_job.Doing.ToUpperInvariant()}";
            certifyBox?.SetActive(!over);
            if (over)
            {
                if (_job.Result is { } r)
                {
                    session.Certified = (_job.Track, r);
                    session.Message = r.Shareable ? "certified: ready to share" : "not certified: " + (r.TestDriver != DriverVerdict.Passed ? r.TestLine : r.HumanLine);
                }
                else session.Message = "certification stopped: " + _job.Failed;
                App.Log($"track editor: {session.Message}");
                _job.Dispose();
                _job = null;
                _dirty = true;
            }
        }
        if (_dirty) Refresh();
    }

    private void Keys()
    {
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (ctrl && Input.GetKeyDown(Key.Z) || Input.GetButtonDown(GamepadButton.West)) UndoEdit();
        else if (ctrl && Input.GetKeyDown(Key.Y) || Input.GetButtonDown(GamepadButton.North)) RedoEdit();
        else if (ctrl && Input.GetKeyDown(Key.S)) SaveTrack();
        else if (ctrl) return;
        else if (Input.GetKeyDown(Key.J) || Input.GetKeyDown(Key.Comma)) SelectPrevious();
        else if (Input.GetKeyDown(Key.L) || Input.GetKeyDown(Key.Period)) SelectNext();
        else if (Input.GetKeyDown(Key.I)) MoveAhead();
        else if (Input.GetKeyDown(Key.K)) MoveBack();
        else if (Input.GetKeyDown(Key.U)) MoveLeft();
        else if (Input.GetKeyDown(Key.O)) MoveRight();
        else if (Input.GetKeyDown(Key.Q) || Input.GetButtonDown(GamepadButton.LeftBumper)) RotateLeft();
        else if (Input.GetKeyDown(Key.E) || Input.GetButtonDown(GamepadButton.RightBumper)) RotateRight();
        else if (Input.GetKeyDown(Key.Minus)) Shrink();
        else if (Input.GetKeyDown(Key.Equal)) Grow();
        else if (Input.GetKeyDown(Key.F)) Lower();
        else if (Input.GetKeyDown(Key.R)) Raise();
        else if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace)) DeletePiece();
        else if (Input.GetKeyDown(Key.Tab)) SelectLayer();
        else if (Input.GetKeyDown(Key.C) || Input.GetButtonDown(GamepadButton.Back)) ToggleCamera();
        else if (Input.GetKeyDown(Key.T)) TestDrive();
        else if (Input.GetKeyDown(Key.G)) TestDriveHere();
        else if (Input.GetKeyDown(Key.Alpha1)) PaletteCategory(0);
        else if (Input.GetKeyDown(Key.Alpha2)) PaletteCategory(1);
        else if (Input.GetKeyDown(Key.Alpha3)) PaletteCategory(2);
        else if (Input.GetKeyDown(Key.Escape)) DropBrush();
    }

    private void Refresh()
    {
        _dirty = false;
        TrackDefinition t = Doc.Track;
        TrackProblem? problem = Doc.Problem;
        if (!ReferenceEquals(t, _shown)) Rebuild(t, problem);
        Mark(t, problem);

        if (selectedText != null) selectedText.Text = Doc.Selected is { } s ? $"{s.Field}  {Describe(t, s)}" : "nothing selected";
        if (detailText != null) detailText.Text = Doc.Selected is { } d ? Details(t, d) : "";
        if (problemText != null)
        {
            problemText.Text = problem != null ? $"{problem}" : $"TRACK OK: {t.Segments.Count} pieces, {Doc.DistanceTo(t.Segments.Count):0} m";
            problemText.Color = problem != null ? Theme.Bad : Theme.Good;
        }
        if (rulesText != null)
            rulesText.Text = string.Create(CultureInfo.InvariantCulture, $"THEME {t.Theme.ToUpperInvariant()}\nTIME {(t.TimeLimit > 0 ? $"{t.TimeLimit} s" : "NO LIMIT")}\nOPPONENTS {t.OpponentCount}");
        if (statusText != null)
        {
            Certification? v = session.Verdict;
            string verdict = v == null ? "NOT CERTIFIED" : v.Shareable ? "CERTIFIED" : "NOT CERTIFIED";
            statusText.Text = $"{verdict}   {session.Message}   undo {Doc.UndoCount}  redo {Doc.RedoCount}";
        }
        if (cameraText != null && cameraRig != null) cameraText.Text = cameraRig.chase ? "CHASE VIEW" : "FREE CAMERA";
        if (cameraRig != null && _built != null) cameraRig.Focus(_built.Path, FocusFrame(t));
    }

    private int FocusFrame(TrackDefinition t)
    {
        if (_built == null) return 0;
        IReadOnlyList<TrackFrame> frames = _built.Path.Frames;
        switch (Doc.Selected)
        {
            case { Layer: PieceLayer.Segment, Index: int i }:
                for (int k = 0; k < frames.Count; k++)
                    if (frames[k].Segment == i) return k;
                return 0;
            case { Layer: PieceLayer.Volume, Index: int v } when v < t.Volumes.Count:
                return _built.Path.FrameAtDistance(t.Volumes[v].At + TrackPath.StartApron);
            case { Layer: PieceLayer.Object, Index: int o } when o < t.Objects.Count:
                return _built.Path.FrameAtDistance(t.Objects[o].At + TrackPath.StartApron);
            default:
                return 0;
        }
    }

    private void Rebuild(TrackDefinition t, TrackProblem? problem)
    {
        _shown = t;
        if (_built != null) Destroy(_built.Root);
        _built = null;
        // A track the level reader refuses is still shown as it stands (an overlap is to be seen), unless it is too
        // long to build at a bounded cost or does not build at all: then the last good one stays in view.
        bool buildable = problem == null || !problem.Reason.Contains("longer than", StringComparison.Ordinal);
        foreach (TrackDefinition? shown in new[] { buildable ? t : null, problem != null ? LastGood : null })
        {
            if (shown == null || _built != null) continue;
            try
            {
                _built = TrackBuilder.Build(Node.Scene!, shown, trackRoot);
                _built.Root.SetActive(true);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or TrackFormatException)
            {
                App.Log($"track editor: the track cannot be shown: {e.Message}");
            }
        }
        if (problem == null) LastGood = t;
    }

    /// <summary>The last track that passed the check, shown while the one edited does not.</summary>
    private TrackDefinition? LastGood { get; set; }

    // The selected piece in yellow, the offending piece in red, as boxes over their stretch of road.
    private void Mark(TrackDefinition t, TrackProblem? problem)
    {
        if (_marks != null) Destroy(_marks);
        _marks = Node.Scene!.CreateNode("Marks");
        if (_built == null) return;
        if (Doc.Selected is { } s) MarkPiece(t, s, _selectedLook, 1.2f);
        if (problem?.Piece is { } p) MarkPiece(t, p, _badLook, 2.2f);
    }

    private void MarkPiece(TrackDefinition t, PieceRef piece, Material look, float height)
    {
        IReadOnlyList<TrackFrame> frames = _built!.Path.Frames;
        var at = new List<TrackFrame>();
        if (piece.Layer == PieceLayer.Segment)
        {
            foreach (TrackFrame f in frames)
                if (f.Segment == piece.Index) at.Add(f);
            // A piece the built road does not have (the track shown is the last good one): mark its end of the road.
            if (at.Count == 0 && frames.Count > 0) at.Add(frames[Math.Min(_built.Path.FinishFrame, frames.Count - 1)]);
        }
        else
        {
            float d = piece.Layer == PieceLayer.Volume && piece.Index < t.Volumes.Count ? t.Volumes[piece.Index].At
                : piece.Index < t.Objects.Count ? t.Objects[piece.Index].At : 0f;
            float side = piece.Layer == PieceLayer.Volume && piece.Index < t.Volumes.Count ? t.Volumes[piece.Index].Side
                : piece.Index < t.Objects.Count ? t.Objects[piece.Index].Side : 0f;
            TrackFrame f = frames[_built.Path.FrameAtDistance(d + TrackPath.StartApron)];
            at.Add(f with { Position = f.Position + f.Right * side });
        }
        Mesh box = MeshFactory.Box(new Vector3(t.Width + 1f, height, 2.5f), "mark");
        int every = Math.Max(1, at.Count / 12);
        for (int i = 0; i < at.Count; i += every)
        {
            TrackFrame f = at[i];
            SceneNode m = _marks!.AddChild("Mark");
            m.Position = f.Position + f.Up * (height / 2f + 0.1f);
            m.LookAt(f.Position + f.Forward, f.Up);
            m.AddComponent(new MeshRenderer { Mesh = box, Material = look, CastShadows = false });
        }
    }

    private static string Describe(TrackDefinition t, PieceRef p) => p.Layer switch
    {
        PieceLayer.Segment when p.Index < t.Segments.Count => t.Segments[p.Index].Kind.ToString().ToUpperInvariant(),
        PieceLayer.Volume when p.Index < t.Volumes.Count => "ZONE " + t.Volumes[p.Index].Tag.ToUpperInvariant(),
        PieceLayer.Object when p.Index < t.Objects.Count => t.Objects[p.Index].Kind.ToString().ToUpperInvariant(),
        _ => "",
    };

    private static string Details(TrackDefinition t, PieceRef p)
    {
        var c = CultureInfo.InvariantCulture;
        switch (p.Layer)
        {
            case PieceLayer.Segment when p.Index < t.Segments.Count:
                TrackSegment s = t.Segments[p.Index];
                return s.Kind switch
                {
                    SegmentKind.Curve or SegmentKind.Banked => string.Create(c, $"turn {s.Angle:0}°  radius {s.Radius:0} m{(s.Kind == SegmentKind.Banked ? string.Create(c, $"  bank {s.Bank:0}°") : "")}"),
                    SegmentKind.Slope or SegmentKind.Ramp => string.Create(c, $"length {s.Length:0} m  rise {s.Rise:0.0} m"),
                    SegmentKind.Loop => string.Create(c, $"radius {s.Radius:0} m"),
                    SegmentKind.Gap => string.Create(c, $"length {s.Length:0} m  drop {s.Drop:0.0} m"),
                    SegmentKind.Straight or SegmentKind.Water => string.Create(c, $"length {s.Length:0} m"),
                    _ => "",
                };
            case PieceLayer.Volume when p.Index < t.Volumes.Count:
                return string.Create(c, $"at {t.Volumes[p.Index].At:0} m  side {t.Volumes[p.Index].Side:0} m");
            case PieceLayer.Object when p.Index < t.Objects.Count:
                return string.Create(c, $"at {t.Objects[p.Index].At:0} m  side {t.Objects[p.Index].Side:0} m");
            default:
                return "";
        }
    }
}
