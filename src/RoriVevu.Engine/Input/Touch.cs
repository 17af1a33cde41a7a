using System.Numerics;

namespace RoriVevu.Engine.Input;

/// <summary>One touch: position in window pixels, movement since last frame, phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
