using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Game.driving;

/// <summary>
/// With --autopilot the AI driver drives the player's car, but only while the player could drive it; while the player
/// holds a driving key the car is theirs (to steer it off the road, or hold it on the handbrake) and the driver takes
/// over again when the key is let go.
/// </summary>
public sealed class Autopilot : Script
{
    private static readonly InputAction[] DrivingActions = { InputAction.Throttle, InputAction.Brake, InputAction.SteerLeft, InputAction.SteerRight, InputAction.Handbrake };

    public AiDriver? driver;
    public VehiclePlayerInput? input;
    public SceneNode? controls;
    public bool enabledByOption;

    private System.Numerics.Vector3 _last;

    protected override void Start()
    {
        if (input != null) input.Enabled = !enabledByOption;
        if (driver != null) driver.Enabled = enabledByOption;
    }

    protected override void Update()
    {
        if (!enabledByOption || driver == null) return;
        bool playerDrives = false;
        foreach (InputAction a in DrivingActions)
            if (Bindings.Held(Input, a)) playerDrives = true;
        if (input != null) input.Enabled = playerDrives;
        if (driver.Enabled == playerDrives)
        {
            driver.Enabled = !playerDrives;
            if (!playerDrives) driver.Resync();
        }
    }

    protected override void FixedUpdate()
    {
        if (!enabledByOption || driver == null) return;
        // A revive or a recovery puts the car elsewhere: the driver finds its place on the line again.
        if (System.Numerics.Vector3.DistanceSquared(_last, Node.Position) > 25f) driver.Resync();
        _last = Node.Position;
        // Held while the controls are away (countdown, pause, finish, failure), like a player's hands off the wheel.
        driver.allowed = controls is { ActiveInHierarchy: true };
    }
}
