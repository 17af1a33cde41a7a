using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.UI;

/// <summary>A widget that keyboard and gamepad navigation can move to.</summary>
public abstract class Selectable : Component
{
    /// <summary>Takes input; a non-interactable widget is drawn dimmed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The pointer is over it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer or the confirm key holds it down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Keyboard or gamepad focus is on it.</summary>
    public bool IsSelected => Runtime?.Ui.Selected == this;

    /// <summary>Seconds of the press-and-hover highlight, for smooth feedback.</summary>
    public float Highlight { get; internal set; }

    /// <summary>The confirm key or a click activated it.</summary>
    internal abstract void Activate();

    /// <summary>Left or right was pressed while selected; true when the widget used it.</summary>
    internal virtual bool Nudge(int direction) => false;
}
