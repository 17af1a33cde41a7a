using System.Numerics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.garage;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.scenes;

/// <summary>A track with the starter car and its chase camera and nothing of the level's rules: the level bench's and
/// the editor's test drive's scene.</summary>
public static class BareTrack
{
    /// <summary>Builds <paramref name="def"/> in <paramref name="scene"/> with the starter car at <paramref name="start"/>
    /// (the track's start mark when null), driven by the player or, with the autopilot option, by the AI driver.</summary>
    public static (BuiltTrack Track, SceneNode Car) Build(Scene scene, GameOptions options, TrackDefinition def, TrackTheme theme, (Vector3 Position, float Yaw)? start = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(theme);
        scene.Environment = theme.Environment();
        BuiltTrack track = TrackBuilder.Build(scene, def);
        track.Root.SetActive(true);

        (Vector3 at, float yaw) = start ?? (track.PlayerStart.Position, track.PlayerStart.EulerAngles.Y);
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
        return (track, car);
    }
}
