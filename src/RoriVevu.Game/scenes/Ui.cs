using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.scenes;

/// <summary>Builds UI nodes in the game's theme; every screen's builder uses these.</summary>
public static class Ui
{
    /// <summary>Anchor at the centre of the parent.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>Anchor at the top left.</summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);

    /// <summary>Anchor at the top centre.</summary>
    public static readonly Vector2 TopCenter = new(0.5f, 0f);

    /// <summary>Anchor at the top right.</summary>
    public static readonly Vector2 TopRight = new(1f, 0f);

    /// <summary>Anchor at the bottom left.</summary>
    public static readonly Vector2 BottomLeft = new(0f, 1f);

    /// <summary>Anchor at the bottom centre.</summary>
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);

    /// <summary>Anchor at the bottom right.</summary>
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>A canvas root node in a scene.</summary>
    public static SceneNode Canvas(Scene scene, string name, int sortOrder = 0)
    {
        SceneNode n = scene.CreateNode(name);
        n.AddComponent(new Canvas { SortOrder = sortOrder });
        return n;
    }

    /// <summary>A child node laid out at an anchor.</summary>
    public static SceneNode Node(SceneNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneNode n = parent.AddChild(name);
        n.AddComponent(new UiRect()).At(anchor, position, size);
        return n;
    }

    /// <summary>A child node stretched over its parent.</summary>
    public static SceneNode Fill(SceneNode parent, string name, float inset = 0f)
    {
        SceneNode n = parent.AddChild(name);
        n.AddComponent(new UiRect()).Stretch(inset);
        return n;
    }

    /// <summary>A rounded panel.</summary>
    public static SceneNode Panel(SceneNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float radius = Theme.PanelRadius)
    {
        SceneNode n = Node(parent, name, anchor, position, size);
        n.AddComponent(new UiImage { Color = color ?? Theme.Panel, CornerRadius = radius });
        return n;
    }

    /// <summary>A text label.</summary>
    public static UiText Label(SceneNode parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 40f, Color? color = null, TextAlign align = TextAlign.Center)
    {
        SceneNode n = Node(parent, name, anchor, position, size);
        return n.AddComponent(new UiText { Text = text, FontSize = fontSize, Color = color ?? Theme.Text, Align = align });
    }

    /// <summary>A themed button with a label and optional icon; bind its handlers with OnClick.</summary>
    public static UiButton Button(SceneNode parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, bool primary = true, UiIcon icon = UiIcon.None, float fontSize = 44f)
    {
        SceneNode n = Node(parent, name, anchor, position, size);
        n.AddComponent(new UiImage
        {
            Color = primary ? Theme.Accent : Theme.Secondary,
            GradientBottom = primary ? Theme.AccentDark : Theme.SecondaryDark,
            CornerRadius = Theme.ButtonRadius,
            Icon = icon,
        });
        UiButton b = n.AddComponent(new UiButton());
        if (label.Length > 0)
        {
            float iconSpace = icon != UiIcon.None ? size.Y * 0.4f : 0f;
            Label(n, "Label", label, Center, new Vector2(iconSpace, 0), size - new Vector2(iconSpace + 16, 8), fontSize);
        }
        return b;
    }

    /// <summary>A square icon button.</summary>
    public static UiButton IconButton(SceneNode parent, string name, UiIcon icon, Vector2 anchor, Vector2 position, float size = 120f, bool primary = false)
    {
        SceneNode n = Node(parent, name, anchor, position, new Vector2(size, size));
        n.AddComponent(new UiImage { Color = primary ? Theme.Accent : Theme.Secondary, GradientBottom = primary ? Theme.AccentDark : Theme.SecondaryDark, CornerRadius = size * 0.3f, Icon = icon });
        return n.AddComponent(new UiButton());
    }

    /// <summary>A bar that shows a fill amount.</summary>
    public static UiImage Bar(SceneNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        SceneNode back = Panel(parent, name, anchor, position, size, Color.FromHex("#0a1220cc"), size.Y / 2);
        SceneNode f = Fill(back, "Fill", 4f);
        return f.AddComponent(new UiImage { Color = fill, Fill = FillMethod.Horizontal, CornerRadius = size.Y / 2 - 4, RaycastTarget = false });
    }
}
