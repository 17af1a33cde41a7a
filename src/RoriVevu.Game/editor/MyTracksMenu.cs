using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.editor;

/// <summary>The buttons of MY TRACKS: race a track, open it in the editor, start a new one, or go back.</summary>
public class MyTracksMenu : Script
{
    /// <summary>The editor's session the choice goes to.</summary>
    public EditorSession session = new();

    /// <summary>The tracks on the grid, in its order.</summary>
    public List<StoredTrack> tracks = new();

    /// <summary>Races track <paramref name="i"/> from its start in the level scene.</summary>
    public void PlayTrack(int i)
    {
        if (i < 0 || i >= tracks.Count) return;
        session.Racing = tracks[i];
        session.DriveFrom = 0;
        // In the level scene, as any level: the countdown, the session's panels, the ghosts, the replays.
        Scenes.LoadScene(TrackRaceScene.Name);
    }

    /// <summary>Opens track <paramref name="i"/> in the editor.</summary>
    public void EditTrack(int i)
    {
        if (i < 0 || i >= tracks.Count) return;
        StoredTrack t = tracks[i];
        session.Document = new TrackDocument(t.Track);
        session.File = t.File;
        session.Racing = null;
        // The track's own run, kept with it in the player's folder, stands until the track changes.
        session.Certified = t.Reference != null && TrackRuns.IsOf(t.Reference, t.Track)
            ? (t.Track, new Certification(DriverVerdict.Passed, new DriveResult(true, t.Reference.RunSteps * 0.02, 0, null) { Run = t.Reference },
                t.Certified ? DriverVerdict.Passed : DriverVerdict.Pending, Array.Empty<DriveResult>()))
            : null;
        session.Message = $"opened {t.File}";
        Scenes.LoadScene(SceneNames.TrackEditor);
    }

    /// <summary>Opens the editor on a new track.</summary>
    public void NewTrack()
    {
        session.Document = new TrackDocument();
        session.File = null;
        session.Racing = null;
        session.Certified = null;
        session.Message = "";
        Scenes.LoadScene(SceneNames.TrackEditor);
    }

    /// <summary>Back to the main menu.</summary>
    public void BackToExtras() => Scenes.LoadScene(SceneNames.Main);
}
