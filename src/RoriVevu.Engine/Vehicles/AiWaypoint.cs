using System.Numerics;

namespace RoriVevu.Engine.Vehicles;

/// <summary>A point of an AI path with the speed to hold there, in km/h.</summary>
public readonly record struct AiWaypoint(Vector3 Position, float SpeedKmh);
