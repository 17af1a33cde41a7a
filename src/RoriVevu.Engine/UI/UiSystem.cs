using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.UI;

/// <summary>Lays out the canvases, routes pointer, keyboard and gamepad input to widgets, and finds buttons by handler.</summary>
public sealed class UiSystem
{
    private readonly Runtime _rt;
    private readonly List<Selectable> _visible = new();
    private Selectable? _pressed;
    private UiSlider? _dragging;
    private float _navCooldown;

    internal UiSystem(Runtime rt)
    {
        _rt = rt;
        Gui = new ImmediateGui(rt.Input);
    }

    /// <summary>Live canvases, lowest sort order first.</summary>
    public List<Canvas> Canvases { get; } = new();

    /// <summary>Live animators.</summary>
    public List<Animator> Animators { get; } = new();

    /// <summary>The immediate-mode drawing of this frame.</summary>
    public ImmediateGui Gui { get; }

    /// <summary>The widget with keyboard and gamepad focus.</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>Visible, interactable widgets found by the last layout, in drawing order.</summary>
    public IReadOnlyList<Selectable> VisibleSelectables => _visible;

    /// <summary>True when the pointer was over a UI widget this frame (cameras ignore such drags).</summary>
    public bool PointerOverUi { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        Canvases.Add(c);
        Canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    /// <summary>Moves focus to a widget (null clears it).</summary>
    public void Select(Selectable? s) => Selected = s;

    /// <summary>Lays out every canvas for the window size; also collects the visible widgets.</summary>
    public void Layout()
    {
        float w = _rt.Graphics.ScreenWidth, h = _rt.Graphics.ScreenHeight;
        // Scale with the window, matching width and height half each.
        float scale = MathF.Sqrt(w / Canvas.ReferenceWidth * (h / Canvas.ReferenceHeight));
        var screen = new Rect(0, 0, w, h);
        _visible.Clear();
        foreach (Canvas c in Canvases)
        {
            c.Scale = scale;
            LayoutNode(c.Node, screen, scale, 1f);
        }
        if (Selected != null && (!Selected.IsLive || !_visible.Contains(Selected))) Selected = null;
    }

    private void LayoutNode(SceneNode node, Rect parent, float scale, float alpha)
    {
        Rect rect = parent;
        if (node.GetComponent<UiRect>() is { } r)
        {
            r.Layout(parent, scale, alpha);
            rect = r.ScreenRect;
            alpha = r.EffectiveAlpha;
        }
        // Index loops: this runs for every widget every frame and must not allocate.
        IReadOnlyList<Component> cs = node.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Selectable { IsLive: true, Interactable: true } s && alpha > 0.05f) _visible.Add(s);
        IReadOnlyList<SceneNode> children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) LayoutNode(children[i], rect, scale, alpha);
    }

    internal void StepAnimators(float scaledDt, float realDt)
    {
        for (int i = 0; i < Animators.Count; i++) Animators[i].Step(scaledDt, realDt);
    }

    /// <summary>The top-most visible widget under a window point, or null.</summary>
    public Selectable? HitTest(Vector2 p)
    {
        for (int i = _visible.Count - 1; i >= 0; i--)
        {
            Selectable s = _visible[i];
            if (s.Node.GetComponent<UiRect>() is { } r && r.ScreenRect.Contains(p)) return s;
        }
        return null;
    }

    /// <summary>Whether any drawn UI image that takes the pointer lies under a window point.</summary>
    public bool BlocksPointer(Vector2 p)
    {
        foreach (Canvas c in Canvases)
            if (Blocks(c.Node, p)) return true;
        return Gui.Covers(p);
    }

    private static bool Blocks(SceneNode n, Vector2 p)
    {
        if (!n.ActiveInHierarchy) return false;
        if (n.GetComponent<UiRect>() is { } r && (n.GetComponent<UiImage>() is { RaycastTarget: true, IsLive: true } || n.GetComponent<Selectable>() is { IsLive: true })
            && r.EffectiveAlpha > 0.05f && r.ScreenRect.Contains(p)) return true;
        IReadOnlyList<SceneNode> children = n.Children;
        for (int i = 0; i < children.Count; i++)
            if (Blocks(children[i], p)) return true;
        return false;
    }

    /// <summary>Routes this frame's input to the widgets.</summary>
    internal void HandleInput(float realDt)
    {
        InputState input = _rt.Input;
        Vector2 p = input.PointerPosition;
        PointerOverUi = BlocksPointer(p);
        Selectable? hit = HitTest(p);
        foreach (Selectable s in _visible)
        {
            s.IsHovered = s == hit;
            float target = s.IsPressed ? 1f : s.IsHovered || s.IsSelected ? 0.6f : 0f;
            s.Highlight = MathUtil.MoveTowards(s.Highlight, target, realDt * 6f);
        }

        // Pointer: a click is a press and a release over the same widget.
        if (input.GetMouseButtonDown(0))
        {
            _pressed = hit;
            if (hit != null) hit.IsPressed = true;
            if (hit is UiSlider sl) _dragging = sl;
            if (hit is not UiTextInput) EndEditingExcept(null);
        }
        if (_dragging != null && input.GetMouseButton(0) && _dragging.Node.GetComponent<UiRect>() is { } dr && dr.ScreenRect.Width > 0)
            _dragging.SetFromPointer((p.X - dr.ScreenRect.X) / dr.ScreenRect.Width);
        if (input.GetMouseButtonUp(0))
        {
            Selectable? was = _pressed;
            _pressed = null;
            _dragging = null;
            if (was != null)
            {
                was.IsPressed = false;
                if (was == hit && was.IsLive && was.Interactable)
                {
                    if (was is UiTextInput ti) EndEditingExcept(ti);
                    was.Activate();
                }
            }
        }

        // Typing goes to the text input being edited and nowhere else.
        UiTextInput? editing = null;
        foreach (Selectable s in _visible)
            if (s is UiTextInput { IsEditing: true } t) editing = t;
        if (editing != null)
        {
            editing.Type(input.TypedText, input.GetKeyDown(Key.Backspace));
            if (input.GetKeyDown(Key.Enter)) editing.Finish();
            return;
        }

        // Keyboard and gamepad navigation.
        _navCooldown -= realDt;
        Vector2 dir = Vector2.Zero;
        if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DpadUp)) dir = new Vector2(0, -1);
        else if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DpadDown)) dir = new Vector2(0, 1);
        else if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft)) dir = new Vector2(-1, 0);
        else if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight)) dir = new Vector2(1, 0);
        else if (_navCooldown <= 0f)
        {
            float sx = input.GetAxis(GamepadAxis.LeftX), sy = input.GetAxis(GamepadAxis.LeftY);
            if (MathF.Abs(sx) > 0.6f || MathF.Abs(sy) > 0.6f)
                dir = MathF.Abs(sx) > MathF.Abs(sy) ? new Vector2(MathF.Sign(sx), 0) : new Vector2(0, MathF.Sign(sy));
        }
        if (dir != Vector2.Zero)
        {
            _navCooldown = 0.22f;
            if (Selected != null && dir.Y == 0 && Selected.Nudge((int)dir.X)) return;
            Navigate(dir);
        }
        if (Selected != null && (input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.South)))
            Selected.Activate();
    }

    private void EndEditingExcept(UiTextInput? keep)
    {
        foreach (Selectable s in _visible)
            if (s is UiTextInput { IsEditing: true } t && t != keep) t.Finish();
    }

    /// <summary>Moves focus to the nearest widget in a direction (the first widget when none has focus).</summary>
    public void Navigate(Vector2 dir)
    {
        if (_visible.Count == 0) return;
        // Only the top-most canvas with widgets takes part: a dialog in front keeps focus to itself.
        Canvas? top = null;
        foreach (Selectable s in _visible)
        {
            Canvas? c = s.Node.GetComponentInParent<Canvas>();
            if (c != null && (top == null || c.SortOrder >= top.SortOrder)) top = c;
        }
        if (Selected == null || !_visible.Contains(Selected))
        {
            Selected = FirstIn(top);
            return;
        }
        Vector2 from = Center(Selected);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in _visible)
        {
            if (s == Selected || (top != null && s.Node.GetComponentInParent<Canvas>() != top)) continue;
            Vector2 d = Center(s) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) Selected = best;
    }

    private Selectable? FirstIn(Canvas? top)
    {
        Selectable? best = null;
        foreach (Selectable s in _visible)
        {
            if (top != null && s.Node.GetComponentInParent<Canvas>() != top) continue;
            if (best == null) { best = s; continue; }
            Vector2 a = Center(s), b = Center(best);
            if (a.Y < b.Y - 4f || (MathF.Abs(a.Y - b.Y) <= 4f && a.X < b.X)) best = s;
        }
        return best;
    }

    private static Vector2 Center(Selectable s) => s.Node.GetComponent<UiRect>()?.ScreenRect.Center ?? Vector2.Zero;

    /// <summary>Visible, interactable buttons bound to a handler name such as "LevelSelection(0)".</summary>
    public List<UiButton> ButtonsBoundTo(string handler)
    {
        var list = new List<UiButton>();
        foreach (Selectable s in _visible)
            if (s is UiButton b && b.IsBoundTo(handler)) list.Add(b);
        return list;
    }

    /// <summary>Presses the top-most visible, interactable button bound to a handler; false when there is none.</summary>
    public bool Press(string handler)
    {
        List<UiButton> found = ButtonsBoundTo(handler);
        if (found.Count == 0) return false;
        found[^1].Activate();
        return true;
    }
}
