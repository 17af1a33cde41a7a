namespace RoriVevu.Engine.Vehicles;

/// <summary>The views of the chase camera; <see cref="CarCamera.Cycle"/> is the order the camera button steps through.</summary>
public enum CarCameraMode
{
    /// <summary>Behind and above the car, following its heading.</summary>
    Chase,

    /// <summary>Low, just ahead of the front bumper, looking down the road.</summary>
    Bumper,

    /// <summary>High above and behind, looking down on the track.</summary>
    Top,

    /// <summary>From the side of the car, turning with it.</summary>
    Side,
}
