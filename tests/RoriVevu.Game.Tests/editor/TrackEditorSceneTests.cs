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
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"rorivevu-editor-{Guid.NewGuid():N}");
    private readonly Runtime _rt;
    private readonly GameOptions _options;

    public TrackEditorSceneTests()
    {
        Directory.CreateDirectory(_dir);
        SharedGameState.Reset();
        _rt = new Runtime(PrefsStore.InMemory(), new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 5));
        _options = new GameOptions { ContentRoot = GameOptions.DefaultContentRoot(), NoAds = true, DataFolder = _dir };
        GameScenes.RegisterAll(_rt, _options);
        _rt.Scenes.LoadNow(SceneNames.TrackEditor);
        _rt.Advance(2);
    }

    public void Dispose()
    {
        _rt.Dispose();
        SharedGameState.Reset();
        Directory.Delete(_dir, true);
    }

    private TrackEditor Editor => _rt.Scenes.FindObjectOfType<TrackEditor>()!;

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
        Assert.StartsWith("TRACK OK: 5 pieces", Shown("Problem"), StringComparison.Ordinal);

        ed.CertifyTrack();
        // The drivers move a fixed number of steps a frame, so the verdict comes at the same frame on every machine.
        int frames = 0;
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
        Assert.True(TrackRuns.IsOf(saved.Reference!, saved.Track));
        Assert.True(saved.Certified);
    }

    [Fact]
    public void The_offending_piece_is_named_on_screen_and_an_import_of_a_damaged_file_leaves_the_track_alone()
    {
        TrackEditor ed = Editor;
        ed.SelectNext();
        ed.DeletePiece();
        _rt.Advance(1);
        Assert.Contains("exactly one finish", Shown("Problem"), StringComparison.Ordinal);
        ed.UndoEdit();

        string damaged = Path.Combine(_dir, "shared.json");
        File.WriteAllText(damaged, """{ "version": 1, "name": "x", "segments": [ { "type": "loop", "radius": 3 }, { "type": "finish" } ] }""");
        TrackDefinition before = _options.Editor.Document.Track;
        ed.fileField!.Text = damaged;
        ed.ImportTrack();
        _rt.Advance(1);
        Assert.Same(before, _options.Editor.Document.Track);
        Assert.Contains("cannot import: shared.json: segments[0].radius", Shown("Status"), StringComparison.Ordinal);
    }
}
