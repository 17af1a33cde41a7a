namespace RoriVevu.Engine.Persistence;

/// <summary>The type a saved value is kept as; reading a key as another type yields that type's default.</summary>
public enum PrefType
{
    /// <summary>A 32-bit signed integer.</summary>
    Int,

    /// <summary>A 32-bit float.</summary>
    Float,

    /// <summary>A text.</summary>
    Text,
}
