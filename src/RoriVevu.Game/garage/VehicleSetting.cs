using System.Numerics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Game.garage;

/// <summary>One vehicle of the showroom: its model, materials, lights and doors.</summary>
public sealed class VehicleSetting
{
    /// <summary>The vehicle's name.</summary>
    public string name = "Car 1";

    /// <summary>The model on the turntable.</summary>
    public SceneNode? vehicle;

    /// <summary>Material of the rims.</summary>
    public Material? ringMat;

    /// <summary>Material of the body.</summary>
    public Material? bodyMat;

    /// <summary>The lights, shown while the lights are on.</summary>
    public SceneNode? lights;

    /// <summary>The door hinge axis.</summary>
    public Vector3 doorAxle = new(0f, 45f, 0f);

    /// <summary>The left door.</summary>
    public SceneNode? leftDoor;

    /// <summary>The right door.</summary>
    public SceneNode? rightDoor;
}
