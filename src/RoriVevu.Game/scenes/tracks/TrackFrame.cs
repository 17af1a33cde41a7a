using System.Numerics;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>One sample of the road's centreline: where the road is and which way it faces.</summary>
/// <remarks>Walls: low barriers on both edges (loops and their run-out), so a car that drifts sideways stays on.</remarks>
public readonly record struct TrackFrame(Vector3 Position, Vector3 Forward, Vector3 Up, Vector3 Right, float Distance, int Segment, bool Road, bool Water, float TargetSpeed, bool Walls = false);
