using RoriVevu.Engine.Core;

namespace RoriVevu.Game.scenes;

/// <summary>The game's look: one set of colours and sizes used by every screen.</summary>
public static class Theme
{
    /// <summary>Deep blue of full-screen backgrounds.</summary>
    public static readonly Color Backdrop = Color.FromHex("#0f1a2b");

    /// <summary>Panel fill.</summary>
    public static readonly Color Panel = Color.FromHex("#16263dee");

    /// <summary>Lighter panel fill for cards inside panels.</summary>
    public static readonly Color Card = Color.FromHex("#22385aee");

    /// <summary>The main accent: warm orange of primary buttons.</summary>
    public static readonly Color Accent = Color.FromHex("#ff8a1f");

    /// <summary>Bottom of the accent gradient.</summary>
    public static readonly Color AccentDark = Color.FromHex("#e0560f");

    /// <summary>Secondary buttons.</summary>
    public static readonly Color Secondary = Color.FromHex("#2f6fd6");

    /// <summary>Bottom of the secondary gradient.</summary>
    public static readonly Color SecondaryDark = Color.FromHex("#1f4ea3");

    /// <summary>Good news: unlocked, bought, full.</summary>
    public static readonly Color Good = Color.FromHex("#3ccf6e");

    /// <summary>Warnings and failure.</summary>
    public static readonly Color Bad = Color.FromHex("#e8404a");

    /// <summary>Coins and stars.</summary>
    public static readonly Color Gold = Color.FromHex("#ffd23f");

    /// <summary>Main text.</summary>
    public static readonly Color Text = Color.FromHex("#f4f7fb");

    /// <summary>Quiet text.</summary>
    public static readonly Color TextDim = Color.FromHex("#9fb3cc");

    /// <summary>Corner radius of panels in reference units.</summary>
    public const float PanelRadius = 28f;

    /// <summary>Corner radius of buttons.</summary>
    public const float ButtonRadius = 22f;
}
