namespace RoriVevu.Game.frontend;

/// <summary>The menu's canvas layers, bottom to top; the back key walks them from the top.</summary>
public static class MenuLayers
{
    /// <summary>Overlay screens (settings, profile, their pages).</summary>
    public const int Overlay = 10;

    /// <summary>Dialogs (quit).</summary>
    public const int Dialog = 20;

    /// <summary>The notice; it and everything above (ads) are not closed by the back key.</summary>
    public const int Notice = 40;
}
