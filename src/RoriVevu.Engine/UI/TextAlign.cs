namespace RoriVevu.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Centred both ways.</summary>
    Center,

    /// <summary>Left edge, centred vertically.</summary>
    Left,

    /// <summary>Right edge, centred vertically.</summary>
    Right,

    /// <summary>Top left corner.</summary>
    TopLeft,
}
