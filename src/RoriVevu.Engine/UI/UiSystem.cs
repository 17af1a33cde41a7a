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
    private readonly List<PointerTarget> _targets = new();
    private Canvas? _canvas;
    private Rect _canvasArea;
    private Selectable? _pressed;
    private UiSlider? _dragging;
    private float _navCooldown;
    private readonly List<Selectable> _candidates = new();
    private readonly List<Selectable> _behind = new();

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

    /// <summary>
    /// The part of the window the game's own canvases are laid out in: the window less the edges that banner
    /// canvases claim, so no banner ever lies over a control.
    /// </summary>
    public Rect SafeArea { get; private set; }

    /// <summary>Pixels per reference unit that fit the whole 1920x1080 layout into a rectangle of this size.</summary>
    public static float FitScale(float width, float height) =>
        MathF.Max(0.01f, MathF.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight));

    /// <summary>Lays out every canvas for the window size; also collects the visible widgets.</summary>
    public void Layout()
    {
        float w = _rt.Graphics.ScreenWidth, h = _rt.Graphics.ScreenHeight;
        var screen = new Rect(0, 0, w, h);
        float fullScale = FitScale(w, h);

        // Banners first: each claims the screen edge it sits on, and the rest of the UI keeps clear of it.
        float top = 0, bottom = 0, left = 0, right = 0;
        foreach (Canvas c in Canvases)
        {
            if (!c.ReservesEdges) continue;
            c.Scale = fullScale;
            LayoutNode(c.Node, screen, fullScale, 1f, null, collect: false);
            Claim(c.Node, w, h, ref top, ref bottom, ref left, ref right);
        }
        // A window too small for its banners keeps at least half of its width and of its height for the game; up to
        // that, a banner claims all the room it covers, so even a wide one on a side never lies over a control.
        (top, bottom) = KeepHalf(top, bottom, h);
        (left, right) = KeepHalf(left, right, w);
        SafeArea = new Rect(left, top, w - left - right, h - top - bottom);
        float safeScale = FitScale(SafeArea.Width, SafeArea.Height);

        _visible.Clear();
        _targets.Clear();
        ModalOrder = int.MinValue;
        foreach (Canvas c in Canvases)
        {
            bool whole = c.ReservesEdges || c.IgnoresSafeArea;
            c.Scale = (whole ? fullScale : safeScale) * (c.FollowsHudScale ? _rt.Display.HudScale : 1f);
            _canvas = c;
            _canvasArea = whole ? screen : SafeArea;
            LayoutNode(c.Node, _canvasArea, c.Scale, 1f, null, collect: true);
        }
        _canvas = null;
        if (Selected != null && (!Selected.IsLive || !_visible.Contains(Selected)))
        {
            SetAside(Selected);
            Selected = null;
        }
    }

    // A focused widget whose screen was hidden or covered is kept, so the focus goes back to it with its screen.
    private void SetAside(Selectable s)
    {
        if (s.IsDestroyed || s.Node is not { IsDestroyed: false }) return;
        _behind.Remove(s);
        if (_behind.Count >= 16) _behind.RemoveAt(0);
        _behind.Add(s);
    }

    // The focus returns to the widget set aside last that keys can reach again; the others wait for their screens.
    private void Restore()
    {
        for (int i = _behind.Count - 1; i >= 0; i--)
        {
            Selectable s = _behind[i];
            if (s.IsDestroyed || s.Node is not { IsDestroyed: false } || s.Runtime != _rt) { _behind.RemoveAt(i); continue; }
            if (!Reachable(s)) continue;
            Selected = s;
            _behind.RemoveAt(i);
            return;
        }
    }

    // Two opposite claims, shrunk alike when together they would take more than half of the window's extent.
    private static (float A, float B) KeepHalf(float a, float b, float extent)
    {
        float most = extent * 0.5f;
        if (a + b <= most) return (a, b);
        float k = most / (a + b);
        return (a * k, b * k);
    }

    // The edge a banner claims: of the edges it touches, the one that costs the game the least room.
    private static void Claim(SceneNode n, float w, float h, ref float top, ref float bottom, ref float left, ref float right)
    {
        if (!n.ActiveInHierarchy) return;
        if (n.GetComponent<UiRect>() is { } r && r.EffectiveAlpha > 0.05f && r.ScreenRect.Width > 0 && r.ScreenRect.Height > 0
            && (r.ScreenRect.Width < w - 1 || r.ScreenRect.Height < h - 1))
        {
            Rect b = r.ScreenRect;
            bool atTop = b.Y <= 1f, atBottom = b.YMax >= h - 1f, atLeft = b.X <= 1f, atRight = b.XMax >= w - 1f;
            float rows = w * b.Height, cols = h * b.Width;
            if ((atTop || atBottom) && (!(atLeft || atRight) || rows <= cols))
            {
                if (atBottom) bottom = MathF.Max(bottom, h - b.Y);
                else top = MathF.Max(top, b.YMax);
            }
            else if (atLeft) left = MathF.Max(left, b.XMax);
            else if (atRight) right = MathF.Max(right, w - b.X);
            return;
        }
        IReadOnlyList<SceneNode> children = n.Children;
        for (int i = 0; i < children.Count; i++) Claim(children[i], w, h, ref top, ref bottom, ref left, ref right);
    }

    private void LayoutNode(SceneNode node, Rect parent, float scale, float alpha, Selectable? owner, bool collect)
    {
        Rect rect = parent, childArea = parent;
        UiRect? r = node.GetComponent<UiRect>();
        if (r != null)
        {
            r.Layout(parent, scale, alpha);
            childArea = r.ScreenRect;
            if (r.FillsWindow) r.Layout(new Rect(0, 0, _rt.Graphics.ScreenWidth, _rt.Graphics.ScreenHeight), scale, alpha);
            rect = r.ScreenRect;
            alpha = r.EffectiveAlpha;
        }
        if (collect)
        {
            // Index loops: this runs for every widget every frame and must not allocate.
            IReadOnlyList<Component> cs = node.Components;
            bool target = false;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is Selectable { IsLive: true } sel)
                {
                    owner = sel;
                    target = true;
                    if (sel.Interactable && alpha > 0.05f) _visible.Add(sel);
                }
                else if (cs[i] is UiImage { RaycastTarget: true, IsLive: true }) target = true;
            }
            if (target && r != null && alpha > 0.05f)
            {
                _targets.Add(new PointerTarget(rect, owner));
                Rect a = _canvasArea;
                if (_canvas != null && rect.X <= a.X + 1f && rect.Y <= a.Y + 1f && rect.XMax >= a.XMax - 1f
                    && rect.YMax >= a.YMax - 1f && _canvas.SortOrder > ModalOrder)
                    ModalOrder = _canvas.SortOrder;
            }
        }
        IReadOnlyList<SceneNode> children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) LayoutNode(children[i], childArea, scale, alpha, owner, collect);
    }

    /// <summary>
    /// Sort order of the highest canvas that covers all of its area with something that takes the pointer (an ad,
    /// a dialog's backdrop, a full-screen panel); int.MinValue when none does.
    /// </summary>
    public int ModalOrder { get; private set; } = int.MinValue;

    /// <summary>
    /// Whether keys reach a node: false while a canvas above the node's own covers the window, so a dialog or an ad
    /// on top takes the keys meant for what lies under it. Nodes outside any canvas count as lowest.
    /// </summary>
    public bool TakesKeys(SceneNode node)
    {
        if (ModalOrder == int.MinValue) return true;
        Canvas? c = node.GetComponentInParent<Canvas>();
        return c != null && c.SortOrder >= ModalOrder;
    }

    /// <summary>Whether a canvas above the given sort order covers the window (immediate-mode drawing hides under it).</summary>
    public bool CoveredAbove(int sortOrder) => ModalOrder > sortOrder;

    internal void StepAnimators(float scaledDt, float realDt)
    {
        for (int i = 0; i < Animators.Count; i++) Animators[i].Step(scaledDt, realDt);
    }

    /// <summary>
    /// The widget a click at a window point reaches, or null: whatever is drawn top-most there takes the pointer, so
    /// a widget under an ad, a banner, a dialog or a panel is never reached through it.
    /// </summary>
    public Selectable? HitTest(Vector2 p)
    {
        if (Gui.Covers(p)) return null;
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            PointerTarget t = _targets[i];
            if (!t.Rect.Contains(p)) continue;
            return t.Owner is { IsLive: true, Interactable: true } s && _visible.Contains(s) ? s : null;
        }
        return null;
    }

    /// <summary>Whether any drawn UI that takes the pointer lies under a window point.</summary>
    public bool BlocksPointer(Vector2 p)
    {
        for (int i = 0; i < _targets.Count; i++)
            if (_targets[i].Rect.Contains(p)) return true;
        return Gui.Covers(p);
    }

    /// <summary>
    /// A window point where a click would reach the widget, or null when none would: the widget is off screen or
    /// covered everywhere by something drawn above it.
    /// </summary>
    public Vector2? ClickablePoint(Selectable s)
    {
        if (s.Node.GetComponent<UiRect>() is not { } r) return null;
        Rect b = r.ScreenRect;
        float w = _rt.Graphics.ScreenWidth, h = _rt.Graphics.ScreenHeight;
        if (HitTest(b.Center) == s && b.Center.X >= 0 && b.Center.Y >= 0 && b.Center.X < w && b.Center.Y < h) return b.Center;
        const int N = 7;
        for (int j = 0; j < N; j++)
            for (int i = 0; i < N; i++)
            {
                var p = new Vector2(b.X + b.Width * (i + 0.5f) / N, b.Y + b.Height * (j + 0.5f) / N);
                if (p.X < 0 || p.Y < 0 || p.X >= w || p.Y >= h) continue;
                if (HitTest(p) == s) return p;
            }
        return null;
    }

    /// <summary>
    /// A text entry was being edited when this frame's input came: its keys and buttons were its own, and a back key
    /// that ended the editing must not also close the screen.
    /// </summary>
    public bool TextEntryTakesKeys { get; private set; }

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
        TextEntryTakesKeys = editing != null;
        if (editing != null)
        {
            editing.Type(input.TypedText, input.GetKeyDown(Key.Backspace) || input.GetButtonDown(GamepadButton.West));
            editing.ShowsPadHint = input.GamepadConnected;
            PadSpell(editing, input, realDt);
            // Escape and the gamepad's confirm and back buttons end the editing as Enter does, keeping the text.
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.South) || input.GetButtonDown(GamepadButton.East)) editing.Finish();
            return;
        }

        // Keyboard and gamepad navigation.
        Vector2 dir = Step(input, realDt, arrowKeys: true);
        bool confirm = input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.South);
        // Focus left behind a dialog or an ad that came up in front of it waits there: keys never reach what lies
        // under it, and the focus comes back to it when what covered it goes.
        if (Selected != null && !Reachable(Selected))
        {
            SetAside(Selected);
            Selected = null;
        }
        if (Selected == null) Restore();
        if (dir != Vector2.Zero)
        {
            if (Selected != null && dir.Y == 0 && Selected.Nudge((int)dir.X)) return;
            Navigate(dir);
        }
        else if (confirm)
        {
            // Confirm with nothing focused shows where the focus starts rather than pressing something unseen.
            if (Selected != null) Selected.Activate();
            else Selected = FirstIn(Candidates());
        }
    }

    // Spelling with a gamepad: the d-pad and the left stick as they move the focus, the arrow keys left to typing.
    private void PadSpell(UiTextInput editing, InputState input, float realDt)
    {
        Vector2 dir = Step(input, realDt, arrowKeys: false);
        if (dir.Y != 0) editing.PadTurn(-(int)dir.Y);
        else if (dir.X > 0) editing.PadAdd();
        else if (dir.X < 0) editing.Type("", backspace: true);
    }

    // One step in screen directions (down is +Y): the arrows and the d-pad at each press, the left stick again while
    // it is held over, a little apart.
    private Vector2 Step(InputState input, float realDt, bool arrowKeys)
    {
        _navCooldown -= realDt;
        Vector2 dir = Vector2.Zero;
        if ((arrowKeys && input.GetKeyDown(Key.Up)) || input.GetButtonDown(GamepadButton.DpadUp)) dir = new Vector2(0, -1);
        else if ((arrowKeys && input.GetKeyDown(Key.Down)) || input.GetButtonDown(GamepadButton.DpadDown)) dir = new Vector2(0, 1);
        else if ((arrowKeys && input.GetKeyDown(Key.Left)) || input.GetButtonDown(GamepadButton.DpadLeft)) dir = new Vector2(-1, 0);
        else if ((arrowKeys && input.GetKeyDown(Key.Right)) || input.GetButtonDown(GamepadButton.DpadRight)) dir = new Vector2(1, 0);
        else if (_navCooldown <= 0f)
        {
            float sx = input.GetAxis(GamepadAxis.LeftX), sy = input.GetAxis(GamepadAxis.LeftY);
            if (MathF.Abs(sx) > 0.6f || MathF.Abs(sy) > 0.6f)
                dir = MathF.Abs(sx) > MathF.Abs(sy) ? new Vector2(MathF.Sign(sx), 0) : new Vector2(0, MathF.Sign(sy));
        }
        if (dir != Vector2.Zero) _navCooldown = 0.22f;
        return dir;
    }

    // A widget keys may reach: its canvas takes keys (nothing covering the window lies above it) and a click could
    // reach it somewhere (it is on screen and not covered all over).
    private bool Reachable(Selectable s) =>
        s.IsLive && s.Interactable && _visible.Contains(s) && TakesKeys(s.Node) && ClickablePoint(s) != null;

    private List<Selectable> Candidates()
    {
        _candidates.Clear();
        foreach (Selectable s in _visible)
            if (Reachable(s)) _candidates.Add(s);
        return _candidates;
    }

    private void EndEditingExcept(UiTextInput? keep)
    {
        foreach (Selectable s in _visible)
            if (s is UiTextInput { IsEditing: true } t && t != keep) t.Finish();
    }

    /// <summary>
    /// Moves focus to the nearest widget in a direction (the first widget when none has focus). Only widgets a player
    /// could click take part: a dialog or an ad in front keeps focus to itself.
    /// </summary>
    public void Navigate(Vector2 dir)
    {
        List<Selectable> candidates = Candidates();
        if (candidates.Count == 0) return;
        if (Selected == null || !candidates.Contains(Selected))
        {
            Selected = FirstIn(candidates);
            return;
        }
        Vector2 from = Center(Selected);
        Rect fromRect = Bounds(Selected);
        // Widgets beyond the focused one's edge and within 45 degrees of the direction come first, so right from a corner goes along the row rather
        // than to a close widget far below; the rest only when none lies that way. Sideways, what counts is the gap
        // between the two widgets' edges (none when they overlap), so a wide button lies under all it spans; among
        // those the nearer middle wins.
        Selectable? best = null, wide = null;
        float bestScore = float.MaxValue, wideScore = float.MaxValue;
        foreach (Selectable s in candidates)
        {
            if (s == Selected) continue;
            Vector2 d = Center(s) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            Rect r = Bounds(s);
            float gap = dir.X != 0
                ? MathF.Max(0f, MathF.Max(r.Y - fromRect.YMax, fromRect.Y - r.YMax))
                : MathF.Max(0f, MathF.Max(r.X - fromRect.XMax, fromRect.X - r.XMax));
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + gap * 2.5f + across * 0.25f;
            // Wholly beyond the focused widget's edge that way (a few pixels of overlap allowed).
            bool beyond = dir.X > 0 ? r.X >= fromRect.XMax - 4f : dir.X < 0 ? r.XMax <= fromRect.X + 4f
                : dir.Y > 0 ? r.Y >= fromRect.YMax - 4f : r.YMax <= fromRect.Y + 4f;
            if (beyond && gap <= along && score < bestScore) { bestScore = score; best = s; }
            if (score < wideScore) { wideScore = score; wide = s; }
        }
        if ((best ?? wide) is { } next) Selected = next;
    }

    private static Selectable? FirstIn(List<Selectable> candidates)
    {
        Selectable? best = null;
        foreach (Selectable s in candidates)
        {
            if (best == null) { best = s; continue; }
            Vector2 a = Center(s), b = Center(best);
            if (a.Y < b.Y - 4f || (MathF.Abs(a.Y - b.Y) <= 4f && a.X < b.X)) best = s;
        }
        return best;
    }

    private static Rect Bounds(Selectable s) => s.Node.GetComponent<UiRect>()?.ScreenRect ?? default;

    private static Vector2 Center(Selectable s) => s.Node.GetComponent<UiRect>()?.ScreenRect.Center ?? Vector2.Zero;

    /// <summary>Visible, interactable buttons bound to a handler name such as "LevelSelection(0)".</summary>
    public List<UiButton> ButtonsBoundTo(string handler)
    {
        var list = new List<UiButton>();
        foreach (Selectable s in _visible)
            if (s is UiButton b && b.IsBoundTo(handler)) list.Add(b);
        return list;
    }

    /// <summary>
    /// Presses the top-most button bound to a handler that a player could click (visible, interactable, not covered
    /// by anything drawn above it); false when there is none.
    /// </summary>
    public bool Press(string handler)
    {
        List<UiButton> found = ButtonsBoundTo(handler);
        for (int i = found.Count - 1; i >= 0; i--)
        {
            if (ClickablePoint(found[i]) == null) continue;
            found[i].Activate();
            return true;
        }
        return false;
    }

    private readonly record struct PointerTarget(Rect Rect, Selectable? Owner);
}
