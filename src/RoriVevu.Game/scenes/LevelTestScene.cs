using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.garage;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.scenes;

/// <summary>A bench for level design: one level's track with the starter car, no game rules. Pick the level with RORIVEVU_LEVEL=mode/number.</summary>
public static class LevelTestScene
{
    /// <summary>The scene definition.</summary>
    public static SceneDefinition Definition(GameOptions options) => new(SceneNames.LevelTest, -1, scene => Build(scene, options));

    private static void Build(Scene scene, GameOptions options)
    {
        string pick = System.Environment.GetEnvironmentVariable("RORIVEVU_LEVEL") ?? "0/0";
        string[] parts = pick.Split('/');
        int mode = parts.Length > 0 && int.TryParse(parts[0], out int m) ? Math.Clamp(m, 0, Levels.Modes - 1) : 0;
        int number = parts.Length > 1 && int.TryParse(parts[1], out int n) ? Math.Clamp(n, 0, Levels.Last) : 0;
        TrackDefinition def = options.Content.Level(mode, number);
        BuiltTrack track = TrackBuilder.Build(scene, def);
        track.Root.SetActive(true);
        scene.Environment = TrackTheme.For(def).Environment();

        CarEntry entry = options.Content.Cars[0];
        SceneNode car = CarBuilder.Build(entry, scene, track.PlayerStart.Position, track.PlayerStart.EulerAngles.Y);
        car.Tag = Tags.Player;
        car.GetComponent<VehicleController>()!.maxspeed = def.TopSpeed;
        var ai = car.AddComponent(new AiDriver { Loop = false, allowed = options.Autopilot });
        ai.Path.AddRange(track.Line);

        SceneNode controls = scene.CreateNode("Controls");
        SceneNode camNode = scene.CreateNode("Main Camera");
        camNode.AddComponent(new Camera { FieldOfView = 62f });
        CarCamera chase = camNode.AddComponent(new CarCamera { playerCar = car });
        camNode.AddComponent(new FollowCamera { target = car, Enabled = false });
        if (!options.Autopilot) car.AddComponent(new VehiclePlayerInput { DrivingControls = controls, Camera = chase });
    }
}
