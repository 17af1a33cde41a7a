using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Rendering;

namespace RoriVevu.Engine.UI;

/// <summary>Immediate-mode drawing for scripts' GUI hooks: boxes, labels and repeat buttons.</summary>
public sealed class ImmediateGui
{
    private readonly InputState _input;

    internal ImmediateGui(InputState input) => _input = input;

    /// <summary>What was asked this frame, in order.</summary>
    public List<GuiCommand> Commands { get; } = new();

    /// <summary>Window width in pixels.</summary>
    public int ScreenWidth { get; internal set; }

    /// <summary>Window height in pixels.</summary>
    public int ScreenHeight { get; internal set; }

    internal void Begin(int w, int h)
    {
        Commands.Clear();
        ScreenWidth = w;
        ScreenHeight = h;
    }

    /// <summary>A button that reports true on every frame it is held down (pointer or touch).</summary>
    public bool RepeatButton(Rect area, Texture2D? texture = null, UiIcon icon = UiIcon.None, string? label = null)
    {
        bool held = IsHeld(area);
        Commands.Add(new GuiCommand(area, held ? new Color(1f, 1f, 1f, 0.95f) : new Color(1f, 1f, 1f, 0.7f), texture, icon, label, held));
        return held;
    }

    /// <summary>A filled box.</summary>
    public void Box(Rect area, Color color) => Commands.Add(new GuiCommand(area, color, null, UiIcon.None, null, false));

    /// <summary>A text label.</summary>
    public void Label(Rect area, string text, Color color) => Commands.Add(new GuiCommand(area, color, null, UiIcon.None, text, false));

    private bool IsHeld(Rect area)
    {
        if (_input.GetMouseButton(0) && area.Contains(_input.PointerPosition)) return true;
        for (int i = 0; i < _input.TouchCount; i++)
        {
            Touch t = _input.GetTouch(i);
            if (t.Phase != TouchPhase.Ended && t.Phase != TouchPhase.Canceled && area.Contains(t.Position)) return true;
        }
        return false;
    }

    /// <summary>Whether a point in window pixels lies over something drawn this frame.</summary>
    public bool Covers(Vector2 p)
    {
        foreach (GuiCommand c in Commands)
            if (c.Area.Contains(p)) return true;
        return false;
    }
}
