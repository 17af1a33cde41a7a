namespace RoriVevu.Engine.Vehicles;

/// <summary>The views of the chase camera, in the order "next camera mode" cycles through them.</summary>
public enum CarCameraMode
{
    /// <summary>Behind and above the car, following its heading.</summary>
    Chase,

    /// <summary>Low behind the bumper, close.</summary>
    Bumper,

    /// <summary>High above and behind, looking down on the track.</summary>
    Top,

    /// <summary>From the side of the car, turning with it.</summary>
    Side,
}
