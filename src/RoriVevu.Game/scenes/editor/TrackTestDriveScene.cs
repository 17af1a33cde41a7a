using System.Numerics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.editor;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.scenes.editor;

/// <summary>
/// A test drive of the track in the editor: the road and the player's car from the start or from the chosen piece,
/// no level rules, nothing saved; back to the editor at once with its button or Escape.
/// </summary>
public static class TrackTestDriveScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "TrackTestDrive";

    /// <summary>The scene for the build list (loaded by name only).</summary>
    public static SceneDefinition Definition(GameOptions options) => new(Name, -1, scene => Build(scene, options));

    private static void Build(Scene scene, GameOptions options)
    {
        TrackDefinition def = options.Editor.Document.Track;
        // From the chosen piece: the car stands where that piece begins, facing along the road.
        (Vector3, float)? from = null;
        if (options.Editor.DriveFrom > 0)
        {
            foreach (TrackFrame f in TrackPath.Build(def).Frames)
            {
                if (f.Segment != options.Editor.DriveFrom) continue;
                from = (f.Position + f.Up * 0.8f, MathF.Atan2(f.Forward.X, f.Forward.Z) * 180f / MathF.PI);
                break;
            }
        }
        (BuiltTrack track, SceneNode car) = BareTrack.Build(scene, options, def, TrackTheme.Of(def.Theme), from);

        SceneNode canvas = Ui.Canvas(scene, "Canvas");
        var drive = canvas.AddComponent(new TestDriveControl
        {
            car = car,
            finish = track.FinishPosition,
            floor = track.Floor,
            start = from ?? (track.PlayerStart.Position, track.PlayerStart.EulerAngles.Y),
            timeText = Ui.Label(canvas, "Time", "", Ui.TopCenter, new Vector2(0, 30), new Vector2(800, 70), 52f),
        });
        foreach (SceneNode arch in track.Checkpoints) drive.checkpoints.Add(arch.Position);
        Ui.Button(canvas, "Back", "BACK TO EDITOR", Ui.TopLeft, new Vector2(30, 30), new Vector2(440, 96), primary: false, fontSize: 36f).OnClick(drive.BackToEditor);
        Ui.Button(canvas, "Restart", "RESTART", Ui.TopRight, new Vector2(-30, 30), new Vector2(300, 96), primary: false, icon: UiIcon.Restart, fontSize: 36f).OnClick(drive.RestartDrive);

        // At the line: the time and the way on.
        SceneNode done = FrontendUi.Card(canvas, "Finished", Ui.Center, new Vector2(0, 120), new Vector2(760, 300));
        Ui.Label(done, "Title", "FINISHED", Ui.TopCenter, new Vector2(0, 20), new Vector2(700, 70), 56f, Theme.Gold);
        drive.finishedText = Ui.Label(done, "Time", "", Ui.TopCenter, new Vector2(0, 96), new Vector2(700, 56), 38f);
        Ui.Button(done, "Again", "DRIVE AGAIN", Ui.BottomLeft, new Vector2(30, -30), new Vector2(340, 90), icon: UiIcon.Restart, fontSize: 34f).OnClick(drive.RaceAgain);
        Ui.Button(done, "Leave", "EDITOR", Ui.BottomRight, new Vector2(-30, -30), new Vector2(320, 90), primary: false, fontSize: 34f).OnClick(drive.BackToEditor);
        done.SetActive(false);
        drive.finishedPanel = done;
    }
}
