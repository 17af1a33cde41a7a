using RoriVevu.Engine.Core;

namespace RoriVevu.Game.garage;

/// <summary>How a catalogue car looks: body and cabin sizes in metres, spoiler, wheels, colours and style.</summary>
public sealed record CarLook(
    string Style,
    float Length,
    float Width,
    float Height,
    float CabinLength,
    float CabinHeight,
    float CabinOffset,
    bool Spoiler,
    float WheelRadius,
    Color BodyColor,
    Color TrimColor);
