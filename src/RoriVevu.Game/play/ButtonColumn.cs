using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.play;

/// <summary>
/// Stacks a panel's buttons from the top, leaving out the hidden ones, and fits the panel to them: an offer that is not
/// made (the fail panel's "+10 seconds" after a fall) leaves no gap.
/// </summary>
public sealed class ButtonColumn : Script
{
    /// <summary>The buttons, top first; each keeps its own height.</summary>
    public List<SceneNode> items = new();

    /// <summary>Where the first button starts, from the panel's top.</summary>
    public float top;

    /// <summary>Space between two buttons.</summary>
    public float gap = 15f;

    /// <summary>Space under the last button.</summary>
    public float bottom = 40f;

    /// <inheritdoc />
    protected override void LateUpdate() => Arrange();

    /// <summary>Lays the shown buttons out and sizes the panel to them.</summary>
    public void Arrange()
    {
        float y = top;
        bool any = false;
        foreach (SceneNode item in items)
        {
            if (!item.ActiveSelf || item.GetComponent<UiRect>() is not { } rect) continue;
            if (any) y += gap;
            rect.Position = new System.Numerics.Vector2(rect.Position.X, y);
            y += rect.Size.Y;
            any = true;
        }
        if (Node.GetComponent<UiRect>() is { } box) box.Size = new System.Numerics.Vector2(box.Size.X, y + bottom);
    }
}
