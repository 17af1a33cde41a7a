namespace RoriVevu.Engine.Persistence;

/// <summary>One saved value together with its type.</summary>
internal readonly struct PrefValue
{
    private PrefValue(PrefType type, int intValue, float floatValue, string? text)
    {
        Type = type;
        Int = intValue;
        Float = floatValue;
        Text = text;
    }

    public PrefType Type { get; }

    public int Int { get; }

    public float Float { get; }

    public string? Text { get; }

    public static PrefValue OfInt(int value) => new(PrefType.Int, value, 0f, null);

    public static PrefValue OfFloat(float value) => new(PrefType.Float, 0, value, null);

    public static PrefValue OfText(string value) => new(PrefType.Text, 0, 0f, value);

    /// <summary>
    /// Same type and same stored value. Floats compare by bits, so writing -0 over 0 or one
    /// NaN over another is seen as the change (or not) that the file would record.
    /// </summary>
    public bool SameAs(PrefValue other) => Type == other.Type && Type switch
    {
        PrefType.Int => Int == other.Int,
        PrefType.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };
}
