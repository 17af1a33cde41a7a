using System.Numerics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.editor;
using RoriVevu.Game.garage;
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
        StoredTrack? racing = options.Editor.Racing;
        TrackDefinition def = racing?.Track ?? options.Editor.Document.Track;
        scene.Environment = TrackTheme.Of(def.Theme).Environment();
        BuiltTrack track = TrackBuilder.Build(scene, def);
        track.Root.SetActive(true);

        // From the chosen piece: the car stands where that piece begins, facing along the road.
        Vector3 at = track.PlayerStart.Position;
        float yaw = track.PlayerStart.EulerAngles.Y;
        int from = racing != null ? 0 : options.Editor.DriveFrom;
        if (from > 0)
        {
            foreach (TrackFrame f in track.Path.Frames)
            {
                if (f.Segment != from) continue;
                at = f.Position + f.Up * 0.8f;
                yaw = MathF.Atan2(f.Forward.X, f.Forward.Z) * 180f / MathF.PI;
                break;
            }
        }
        CarEntry entry = options.Content.Cars[0];
        SceneNode car = CarBuilder.Build(entry, scene, at, yaw);
        car.Tag = Tags.Player;
        car.GetComponent<VehicleController>()!.maxspeed = def.TopSpeed;
        var ai = car.AddComponent(new AiDriver { Loop = false, allowed = options.Autopilot });
        ai.Path.AddRange(track.Line);

        SceneNode controls = scene.CreateNode("Controls");
        SceneNode camNode = scene.CreateNode("Main Camera");
        camNode.AddComponent(new Camera { FieldOfView = 62f });
        CarCamera chase = camNode.AddComponent(new CarCamera { playerCar = car });
        camNode.AddComponent(new driving.ChaseDistance());
        camNode.AddComponent(new FollowCamera { target = car, Enabled = false });
        if (!options.Autopilot) car.AddComponent(new VehiclePlayerInput { DrivingControls = controls, Camera = chase });

        SceneNode canvas = Ui.Canvas(scene, "Canvas");
        var drive = canvas.AddComponent(new TestDriveControl
        {
            car = car,
            finish = track.FinishPosition,
            floor = track.Floor,
            start = (at, yaw),
            timeText = Ui.Label(canvas, "Time", "", Ui.TopCenter, new Vector2(0, 30), new Vector2(800, 70), 52f),
            bestText = Ui.Label(canvas, "Best", "", Ui.TopCenter, new Vector2(0, 100), new Vector2(900, 50), 34f, Theme.TextDim),
            racing = racing,
            dataFolder = options.DataFolder,
        });
        foreach (SceneNode arch in track.Checkpoints) drive.checkpoints.Add(arch.Position);
        if (racing?.Reference != null) drive.ghost = gameplay.RunWidgets.Look(scene, car, "Ghost", translucent: true);
        Ui.Button(canvas, "Back", racing != null ? "MY TRACKS" : "BACK TO EDITOR", Ui.TopLeft, new Vector2(30, 30), new Vector2(440, 96), primary: false, fontSize: 36f).OnClick(drive.BackToEditor);
        Ui.Button(canvas, "Restart", "RESTART", Ui.TopRight, new Vector2(-30, 30), new Vector2(300, 96), primary: false, icon: UiIcon.Restart, fontSize: 36f).OnClick(drive.RestartDrive);

        // At the line: the time, the medal and the way on.
        SceneNode done = FrontendUi.Card(canvas, "Finished", Ui.Center, new Vector2(0, 120), new Vector2(760, 300));
        Ui.Label(done, "Title", "FINISHED", Ui.TopCenter, new Vector2(0, 20), new Vector2(700, 70), 56f, Theme.Gold);
        drive.finishedText = Ui.Label(done, "Time", "", Ui.TopCenter, new Vector2(0, 96), new Vector2(700, 56), 38f);
        Ui.Button(done, "Again", "RACE AGAIN", Ui.BottomLeft, new Vector2(30, -30), new Vector2(340, 90), icon: UiIcon.Restart, fontSize: 34f).OnClick(drive.RaceAgain);
        Ui.Button(done, "Leave", racing != null ? "MY TRACKS" : "EDITOR", Ui.BottomRight, new Vector2(-30, -30), new Vector2(320, 90), primary: false, fontSize: 34f).OnClick(drive.BackToEditor);
        done.SetActive(false);
        drive.finishedPanel = done;
    }
}
