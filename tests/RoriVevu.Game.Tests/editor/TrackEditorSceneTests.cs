/*
 * Runs the track editor scene in a real Runtime with in-memory preferences, a fixed date and a
 * temporary data folder. The tests act as a player would, through the button methods of
 * TrackEditor or through pointer input, and then advance frames so the scene can react. Results
 * are read from the shared document in the options' Editor, from text nodes on screen and from the
 * saved files. OnScreen, Pointer and Click turn a place on the road into mouse input, using the
 * camera as it stands at that moment.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Game.editor;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.editor;

public sealed class TrackEditorSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so a test gets a folder of its own and runs side
    /// by side do not collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"rorivevu-editor-{Guid.NewGuid():N}");
    private readonly Runtime _rt;
    private readonly GameOptions _options;

    public TrackEditorSceneTests()
    {
        Directory.CreateDirectory(_dir);
        // This state is static and outlives a Runtime, so it is reset before the scene is built
        // and again in Dispose; otherwise one test's choices would reach the next.
        SharedGameState.Reset();
        _rt = new Runtime(PrefsStore.InMemory(), new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        _options = new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true, DataFolder = _dir };
        GameScenes.RegisterAll(_rt, _options);
        _rt.Scenes.LoadNow(SceneNames.TrackEditor);
        _rt.Advance(2);
    }

    public void Dispose()
    {
        // The runtime uses _dir as its data folder, so it is shut down before the folder is
        // deleted.
        _rt.Dispose();
        SharedGameState.Reset();
        Directory.Delete(_dir, true);
    }

    private TrackEditor Editor => _rt.Scenes.FindObjectOfType<TrackEditor>()!;

    /// <summary>
    /// The node is looked up on each call, and its text is that of the last frame run, so advance a
    /// frame after an edit before reading it.
    /// </summary>
    private string Shown(string node) => _rt.Scenes.Find(node)!.GetComponent<Engine.UI.UiText>()!.Text;

    [Fact]
    public void A_track_built_in_the_editor_is_certified_beside_it_and_saved_with_its_reference()
    {
        TrackEditor ed = Editor;
        ed.PlacePiece(TrackPalette.All.ToList().FindIndex(e => e.Segment == SegmentKind.Curve));
        ed.RotateLeft();
        ed.RotateLeft();
        ed.RotateLeft();
        ed.PlacePiece(TrackPalette.All.ToList().FindIndex(e => e.Segment == SegmentKind.Checkpoint));
        ed.PlacePiece(TrackPalette.All.ToList().FindIndex(e => e.Segment == SegmentKind.Straight));
        _rt.Advance(1);
        // The editor opens with two pieces, and the three placed above make five.
        Assert.StartsWith("TRACK OK: 5 pieces", Shown("Problem"), StringComparison.Ordinal);

        ed.CertifyTrack();
        // The drivers move a fixed number of steps a frame, so the verdict comes at the same frame on every machine.
        int frames = 0;
        // The limit of 400 frames turns a certification that never ends into a failed test instead
        // of a hang.
        while (_options.Editor.Verdict == null && frames < 400)
        {
            _rt.Advance(1);
            frames++;
        }
        Certification v = _options.Editor.Verdict!;
        Assert.Equal((DriverVerdict.Passed, DriverVerdict.Passed, true), (v.TestDriver, v.HumanModel, v.Shareable));

        ed.SaveTrack();
        StoredTrack saved = Assert.Single(TrackStore.List(_dir, _ => { }));
        Assert.Equal(_options.Editor.Document.Track.Segments, saved.Track.Segments);
        // The track read back from disk must still match the run stored beside it; a difference
        // between writing and reading would break that link.
        Assert.True(TrackRuns.IsOf(saved.Reference!, saved.Track));
        Assert.True(saved.Certified);
    }

    [Fact]
    public void The_offending_piece_is_named_on_screen_and_an_import_of_a_damaged_file_leaves_the_track_alone()
    {
        TrackEditor ed = Editor;
        // The selection moves from the first piece to the finish, so the delete leaves a road
        // without an end. The undo below restores a valid track before the import is tried.
        ed.SelectNext();
        ed.DeletePiece();
        _rt.Advance(1);
        Assert.Contains("exactly one finish", Shown("Problem"), StringComparison.Ordinal);
        ed.UndoEdit();

        string damaged = Path.Combine(_dir, "shared.json");
        // The JSON is well formed; only the loop's radius of 3 is out of range, so the refusal can
        // name the exact field.
        File.WriteAllText(damaged, """{ "version": 1, "name": "x", "segments": [ { "type": "loop", "radius": 3 }, { "type": "finish" } ] }""");
        TrackDefinition before = _options.Editor.Document.Track;
        ed.fileField!.Text = damaged;
        ed.ImportTrack();
        _rt.Advance(1);
        // Same compares the instance, so even swapping in an equal copy would fail.
        Assert.Same(before, _options.Editor.Document.Track);
        Assert.Contains("cannot import: shared.json: segments[0].radius", Shown("Status"), StringComparison.Ordinal);
    }

    // Where a world point shows in the window, as the editor's camera draws it now.
    private System.Numerics.Vector2 OnScreen(System.Numerics.Vector3 world)
    {
        Engine.Rendering.Camera cam = _rt.Scenes.FindObjectOfType<EditorCamera>()!.Node.GetComponent<Engine.Rendering.Camera>()!;
        float w = _rt.Graphics.ScreenWidth, h = _rt.Graphics.ScreenHeight;
        // Degrees times pi / 360 is half the angle in radians: a view of 60 degrees gives tan 30,
        // about 0.577. The angle is the vertical one, which is why only x is also divided by the
        // aspect ratio w / h.
        float tan = MathF.Tan(Math.Clamp(cam.FieldOfView + _rt.Display.FieldOfViewOffset, 20f, 120f) * MathF.PI / 360f);
        System.Numerics.Vector3 v = world - cam.Node.Position;
        // Depth along the view direction. The divisions below need it to be above zero, so the
        // point must lie in front of the camera.
        float z = System.Numerics.Vector3.Dot(v, cam.Node.Forward);
        float x = System.Numerics.Vector3.Dot(v, cam.Node.Right) / (z * tan * w / h);
        float y = System.Numerics.Vector3.Dot(v, cam.Node.Up) / (z * tan);
        // Maps -1..1 to pixels. Window y grows downwards, so y is flipped: y = 1 is the top edge,
        // 0 the middle.
        return new((x + 1f) / 2f * w, (1f - y) / 2f * h);
    }

    // One frame with the pointer at a window point and the left button held or not.
    private void Pointer(System.Numerics.Vector2 at, bool down)
    {
        // BeginFrame comes before the new pointer state and Frame after it, so the scene sees this
        // state as the current frame's input.
        _rt.Input.BeginFrame();
        _rt.Input.SetPointer(at);
        _rt.Input.SetMouseButton(0, down);
        _rt.Frame(1f / 60f);
    }

    /// <summary>
    /// With release false the button stays down, so Pointer calls that follow form a drag; the
    /// caller must end it with a call where down is false.
    /// </summary>
    private void Click(System.Numerics.Vector2 at, bool release = true)
    {
        Pointer(at, true);
        if (release) Pointer(at, false);
    }

    [Fact]
    public void A_click_on_the_road_places_the_piece_in_hand_on_the_grid_and_a_held_piece_follows_the_pointer()
    {
        TrackEditor ed = Editor;
        int zone = TrackPalette.All.ToList().FindIndex(e => e.Layer == PieceLayer.Volume);
        // This places a zone at once and also keeps the piece in hand, so the click below makes
        // the second one.
        ed.PlacePiece(zone);
        _rt.Advance(60);
        // Frame distances include the apron before the start, while a volume's At does not, hence
        // the added StartApron. The first frame at or past 41.3 m is close enough to snap to 40.
        TrackFrame f = TrackPath.Build(_options.Editor.Document.Track).Frames.First(k => k.Distance >= TrackPath.StartApron + 41.3f);

        // 41.3 m along and 3.4 m right of the centreline: on the grid, 40 m and 3 m.
        Click(OnScreen(f.Position + f.Right * 3.4f));
        TrackDefinition t = _options.Editor.Document.Track;
        Assert.Equal(2, t.Volumes.Count);
        Assert.Equal((40f, 3f), (t.Volumes[1].At, t.Volumes[1].Side));

        // Over a panel the click is the panel's: nothing is placed.
        Click(new System.Numerics.Vector2(40, 400));
        Assert.Equal(2, _options.Editor.Document.Track.Volumes.Count);

        // Without a piece in hand a click picks the zone under it; held, it follows the pointer over the grid, and
        // the whole drag is one step to undo.
        ed.DropBrush();
        _rt.Advance(30);
        TrackFrame g = TrackPath.Build(_options.Editor.Document.Track).Frames.First(k => k.Distance >= TrackPath.StartApron + 40f);
        Click(OnScreen(g.Position + g.Right * 3f), release: false);
        Assert.Equal(new PieceRef(PieceLayer.Volume, 1), _options.Editor.Document.Selected);
        // 51.9 m snaps to 50 and 4.2 m left to -4. The stop at 2.2 m is an intermediate position,
        // and the single undo must skip it and return to 40 and 3.
        TrackFrame h = TrackPath.Build(_options.Editor.Document.Track).Frames.First(k => k.Distance >= TrackPath.StartApron + 51.9f);
        Pointer(OnScreen(h.Position - h.Right * 2.2f), true);
        Pointer(OnScreen(h.Position - h.Right * 4.2f), true);
        Pointer(OnScreen(h.Position - h.Right * 4.2f), false);
        Assert.Equal((50f, -4f), (_options.Editor.Document.Track.Volumes[1].At, _options.Editor.Document.Track.Volumes[1].Side));
        ed.UndoEdit();
        Assert.Equal((40f, 3f), (_options.Editor.Document.Track.Volumes[1].At, _options.Editor.Document.Track.Volumes[1].Side));

        // A road piece in hand goes in after the piece clicked.
        int straight = TrackPalette.All.ToList().FindIndex(e => e.Segment == SegmentKind.Straight);
        ed.PlacePiece(straight);
        // Counted after PlacePiece, which has already added a straight itself, so the click
        // accounts for exactly one more.
        int pieces = _options.Editor.Document.Track.Segments.Count;
        _rt.Advance(30);
        TrackFrame first = TrackPath.Build(_options.Editor.Document.Track).Frames.First(k => k.Segment == 0 && k.Distance >= TrackPath.StartApron + 5f);
        Click(OnScreen(first.Position));
        Assert.Equal(pieces + 1, _options.Editor.Document.Track.Segments.Count);
        Assert.Equal(new PieceRef(PieceLayer.Segment, 1), _options.Editor.Document.Selected);
    }
}
