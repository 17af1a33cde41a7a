namespace RoriVevu.Game.garage;

/// <summary>One car of the catalogue: its number (position in the file), name, price, looks and handling.</summary>
public sealed record CarEntry(int Number, string Name, int Price, CarLook Look, CarHandling Handling);
