using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.UI;

/// <summary>The root of a UI tree, laid out on a 1920x1080 reference screen scaled to the window.</summary>
public sealed class Canvas : Component
{
    /// <summary>Reference width the layout is authored at.</summary>
    public const float ReferenceWidth = 1920f;

    /// <summary>Reference height the layout is authored at.</summary>
    public const float ReferenceHeight = 1080f;

    /// <summary>Canvases with a higher order draw on top and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Banner canvases: whatever they show on a screen edge is kept free of every other canvas, which is laid out in
    /// the rest of the window.
    /// </summary>
    public bool ReservesEdges { get; set; }

    /// <summary>The in-level HUD: grows and shrinks with the player's HUD scale around each widget's anchor.</summary>
    public bool FollowsHudScale { get; set; }

    /// <summary>Laid out over the whole window even where banners claim an edge (full-screen ads).</summary>
    public bool IgnoresSafeArea { get; set; }

    /// <summary>Pixels per reference unit in the current window.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <inheritdoc />
    protected internal override void OnLive(Runtime runtime) => runtime.Ui.AddCanvas(this);

    /// <inheritdoc />
    protected internal override void OnDead(Runtime runtime) => runtime.Ui.Canvases.Remove(this);
}
