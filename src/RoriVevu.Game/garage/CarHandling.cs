namespace RoriVevu.Game.garage;

/// <summary>How a catalogue car drives: mass in kg, power in kW, torque in N·m, grip, top speed in km/h, steering lock in degrees.</summary>
public sealed record CarHandling(float Mass, float PowerKw, float TorqueNm, float Grip, float TopSpeedKmh, float SteerDegrees);
