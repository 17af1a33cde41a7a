using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.play;

/// <summary>Fills the speedometer's bar with the player's speed as a share of the car's top speed.</summary>
public sealed class SpeedBar : Script
{
    public UiImage? bar;
    public GameSceneController? controller;

    /// <summary>The player's car, where the scene has no level play controller to ask.</summary>
    public RoriVevu.Engine.Vehicles.VehicleController? car;
    public GameHud? hud;

    protected override void Update()
    {
        if (bar == null || (controller?.player ?? this.car) is not { } car) return;
        // The same reading as the number above it.
        float speed = hud?.ShownSpeed ?? (GameHud.OutOfPlay(LevelSession.Of(this)) ? 0f : MathF.Abs(car.speed));
        bar.FillAmount = car.maxspeed > 0f ? speed / car.maxspeed : 0f;
    }
}
