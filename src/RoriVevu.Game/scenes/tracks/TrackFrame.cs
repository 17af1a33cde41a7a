using System.Numerics;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>One sample of the road's centreline: where the road is and which way it faces.</summary>
public readonly record struct TrackFrame(Vector3 Position, Vector3 Forward, Vector3 Up, Vector3 Right, float Distance, int Segment, bool Road, bool Water, float TargetSpeed);
