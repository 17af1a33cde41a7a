namespace RoriVevu.Game.platform.admob;

/// <summary>What an impression earned, reported by paid events.</summary>
/// <param name="ValueMicros">Value in millionths of the currency unit.</param>
/// <param name="CurrencyCode">ISO currency code.</param>
public sealed record AdValue(long ValueMicros, string CurrencyCode);
