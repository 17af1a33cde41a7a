/*
 * Turns the engine's UI state into raylib draw calls once per frame, in immediate mode: nothing is
 * sorted, so whatever is drawn later lies on top. Draw stores the clock's time for the animated
 * parts, walks the node tree of each live canvas, then paints the GUI commands over them. DrawNode
 * hands a node's components to the helpers for pictures, text, sliders and inputs; these share
 * Rounded and RoundedOutline for their boxes and DrawText for their words. Canvas sizes are
 * multiplied by the canvas scale on the way, while node rectangles are used as they come.
 */
using System.Numerics;
using Raylib_cs;
using RoriVevu.Engine;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using EngineColor = RoriVevu.Engine.Core.Color;

namespace RoriVevu.Desktop;

/// <summary>Draws the canvases: rounded panels with gradients, pictures, icons, text, buttons with feedback, sliders and text inputs.</summary>
internal sealed class UiPainter
{
    private readonly FontLibrary _fonts;
    private readonly MeshCache _cache;
    /// <summary>
    /// Taken once at the start of Draw, so the selection ring and the text caret share one moment
    /// throughout the frame.
    /// </summary>
    private double _time;
    /// <summary>
    /// Reused by DrawText to hold a single line without allocating an array. Each call overwrites
    /// it, so it must not be kept after the call or used from two threads.
    /// </summary>
    private readonly string[] _one = new string[1];

    public UiPainter(FontLibrary fonts, MeshCache cache)
    {
        _fonts = fonts;
        _cache = cache;
    }

    public void Draw(Runtime rt)
    {
        _time = rt.Clock.RealTime;
        foreach (Canvas c in rt.Ui.Canvases)
            if (c.IsLive) DrawNode(rt, c.Node, c.Scale);
        foreach (GuiCommand g in rt.Ui.Gui.Commands) DrawGui(g);
    }

    /// <summary>
    /// Depth first, parent before children, so children cover their parent. An inactive node cuts
    /// off its whole branch, whereas one with no rectangle or almost no alpha only skips its own
    /// drawing: its children are still visited.
    /// </summary>
    private void DrawNode(Runtime rt, SceneNode node, float scale)
    {
        if (!node.ActiveInHierarchy) return;
        if (node.GetComponent<UiRect>() is { } rect && rect.EffectiveAlpha > 0.003f)
        {
            float a = rect.EffectiveAlpha;
            Rect r = rect.ScreenRect;
            Selectable? sel = node.GetComponent<Selectable>();
            if (sel is UiButton b && b.IsLive)
            {
                // Pressed buttons sink a little; hovered and focused ones lift.
                float k = b.Highlight;
                // Pressing wins over highlighting: a button 200 wide is drawn 192 wide when
                // pressed and 206 wide at a Highlight of 1. Only the local rectangle changes, so
                // child nodes keep the size of their own rectangles.
                float grow = b.IsPressed ? -0.04f : 0.03f * k;
                r = Scale(r, 1f + grow);
            }
            IReadOnlyList<Component> comps = node.Components;
            // List order is paint order here: a text listed after an image on the same node shows
            // over it.
            for (int ci = 0; ci < comps.Count; ci++)
            {
                Component comp = comps[ci];
                if (!comp.IsLive) continue;
                switch (comp)
                {
                    case UiImage img: DrawImage(img, r, scale, a, sel); break;
                    case UiText txt: DrawText(txt.Text, r, txt.FontSize * scale, txt.Color, txt.Align, txt.Shadow, txt.Bold, a); break;
                    case UiSlider s: DrawSlider(s, r, scale, a); break;
                    case UiTextInput t: DrawInput(t, r, scale, a); break;
                }
            }
            if (sel is { IsLive: true } && rt.Ui.Selected == sel)
            {
                // The sine swings pulse between 0.1 and 1, which takes the ring's alpha from 0.59
                // to 0.95.
                float pulse = 0.55f + 0.45f * MathF.Sin((float)_time * 6f);
                // The ring follows the node's image corners, or uses 12 when there is no image. It
                // sits 6 units outside the box, and its radius grows by the same 6 so that both
                // curves stay parallel.
                float rad = node.GetComponent<UiImage>()?.CornerRadius * scale ?? 12f * scale;
                RoundedOutline(r.Inflate(6f * scale), rad + 6f * scale, 4f * scale, new EngineColor(1f, 1f, 1f, 0.55f + 0.4f * pulse), a);
            }
        }
        IReadOnlyList<SceneNode> children = node.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(rt, children[i], scale);
    }

    private static Rect Scale(Rect r, float k)
    {
        // Resizes about the centre: at k = 0.96 a width of 100 becomes 96, with 2 taken from each
        // side.
        float w = r.Width * k, h = r.Height * k;
        return new Rect(r.Center.X - w / 2, r.Center.Y - h / 2, w, h);
    }

    private void DrawImage(UiImage img, Rect r, float scale, float alpha, Selectable? sel)
    {
        // Without a second colour both ends are equal, which sends Rounded down its flat,
        // single-shape path. The tints below treat both ends alike, so they stay equal.
        EngineColor top = img.Color, bottom = img.GradientBottom ?? img.Color;
        if (sel != null)
        {
            if (!sel.Interactable) { top = Desaturate(top); bottom = Desaturate(bottom); alpha *= 0.75f; }
            else if (sel.Highlight > 0f) { top = Brighten(top, 0.18f * sel.Highlight); bottom = Brighten(bottom, 0.18f * sel.Highlight); }
        }
        float radius = img.CornerRadius * scale;
        Rect area = r;
        // A horizontal fill grows from the left, a vertical one from the bottom: with height 100
        // and FillAmount 0.25, the top edge moves down 75 and 25 remain.
        if (img.Fill == FillMethod.Horizontal) area = r with { Width = r.Width * img.FillAmount };
        else if (img.Fill == FillMethod.Vertical) area = r with { Y = r.Y + r.Height * (1 - img.FillAmount), Height = r.Height * img.FillAmount };

        if (img.Fill == FillMethod.Radial)
        {
            // Angles start at the top (-90) and run clockwise on screen, so 0.25 fills the upper
            // right quarter. This form uses only the top colour and ignores texture and corner
            // radius.
            Vector2 c = r.Center;
            float rad = MathF.Min(r.Width, r.Height) / 2;
            Raylib.DrawCircleSector(c, rad, -90f, -90f + 360f * img.FillAmount, 48, Convert.Rl(top, alpha));
        }
        else if (area.Width > 0.5f && area.Height > 0.5f)
        {
            // The whole texture is stretched over the filled area and tinted with the top colour.
            // If the cache has nothing for it, the plain rounded box is drawn instead.
            if (img.Texture is { } tex && _cache.Get(tex) is { } gpu)
            {
                var src = new Rectangle(0, 0, gpu.Width, gpu.Height);
                Raylib.DrawTexturePro(gpu, src, Convert.Rl(area), Vector2.Zero, 0f, Convert.Rl(top, alpha));
            }
            else if (top.A > 0.001f || bottom.A > 0.001f)
            {
                Rounded(area, radius, top, bottom, alpha);
            }
        }
        // Uses the full rectangle, not the filled area, so a progress bar's frame stays whole
        // while its fill changes.
        if (img.Outline > 0f) RoundedOutline(r, radius, img.Outline * scale, img.OutlineColor, alpha);
        if (img.Icon != UiIcon.None)
        {
            float s = MathF.Min(r.Width, r.Height) * 0.62f;
            Vector2 c = r.Center;
            // Icons of wide buttons sit at the left so the label has room.
            if (r.Width > r.Height * 1.6f && sel is UiButton && img.Node.Children.Count > 0) c = new Vector2(r.X + r.Height * 0.55f, c.Y);
            Icons.Draw(img.Icon, c, s, img.IconColor, alpha);
        }
    }

    /// <summary>
    /// Moves each channel the share k of its way to 1, so a channel in 0..1 cannot overshoot: 0.5
    /// at k = 0.18 gives 0.59. Alpha is kept.
    /// </summary>
    private static EngineColor Brighten(EngineColor c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);

    private static EngineColor Desaturate(EngineColor c)
    {
        // The weights add up to 1, so this is the colour's brightness as a grey; it is then
        // darkened, with slightly more left in blue.
        float g = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        return new EngineColor(g * 0.8f, g * 0.8f, g * 0.85f, c.A);
    }

    /// <summary>A rounded rectangle with a vertical gradient: solid caps, gradient middle.</summary>
    internal static void Rounded(Rect r, float radius, EngineColor top, EngineColor bottom, float alpha)
    {
        // Raylib wants roundness as a share of half the shorter side. For a 200 x 40 box, radius
        // 10 gives 0.5, and radius 50 is cut to 20 and gives 1. A box with no size gets 0, which
        // avoids dividing by zero.
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        float roundness = radius <= 0 ? 0 : radius / (MathF.Min(r.Width, r.Height) / 2);
        if (top == bottom)
        {
            if (radius <= 0.5f) Raylib.DrawRectangleRec(Convert.Rl(r), Convert.Rl(top, alpha));
            else Raylib.DrawRectangleRounded(Convert.Rl(r), roundness, 12, Convert.Rl(top, alpha));
            return;
        }
        if (radius > 0.5f)
        {
            // The whole shape in the bottom colour first, so rounding never leaves a gap between the parts.
            Raylib.DrawRectangleRounded(Convert.Rl(r), roundness, 12, Convert.Rl(bottom, alpha));
            // Limits the top colour to the upper cap. EndScissorMode switches clipping off
            // altogether, so a caller's own scissor region would not outlast this call.
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width) + 1, (int)MathF.Ceiling(radius) + 1);
            Raylib.DrawRectangleRounded(Convert.Rl(r), roundness, 12, Convert.Rl(top, alpha));
            Raylib.EndScissorMode();
        }
        // The gradient runs only between the caps: Y 10, height 100 and radius 20 give a strip
        // from 30 to 90. A pill shape, whose caps meet, leaves little or none.
        int gy = (int)(r.Y + radius);
        int gh = (int)MathF.Ceiling(r.YMax - radius) - gy;
        if (gh > 0) Raylib.DrawRectangleGradientV((int)r.X, gy, (int)MathF.Round(r.Width), gh, Convert.Rl(top, alpha), Convert.Rl(bottom, alpha));
    }

    internal static void RoundedOutline(Rect r, float radius, float thick, EngineColor c, float alpha)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        float roundness = radius <= 0 ? 0 : radius / (MathF.Min(r.Width, r.Height) / 2);
        Raylib.DrawRectangleRoundedLinesEx(Convert.Rl(r), roundness, 12, thick, Convert.Rl(c, alpha));
    }

    internal void DrawText(string text, Rect r, float size, EngineColor color, TextAlign align, bool shadow, bool bold, float alpha)
    {
        if (string.IsNullOrEmpty(text) || size < 2f) return;
        Font font = bold ? _fonts.Bold : _fonts.Regular;
        // Letter spacing follows the font size, so it has to shrink by the same factor below, as
        // does the line height.
        float spacing = size * 0.02f;
        // Most labels are one line: split only when there is something to split (this runs every frame).
        _one[0] = text;
        string[] lines = text.Contains('\n', StringComparison.Ordinal) ? text.Split('\n') : _one;
        float lineH = size * 1.15f;
        // Text that does not fit shrinks rather than spilling out of its box.
        float widest = 0f;
        foreach (string l in lines) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, l, size, spacing).X);
        if (widest > r.Width && r.Width > 8f)
        {
            // Text 300 wide in a box of 200 is scaled by 0.67. The factor stops at half size to
            // stay readable, so text 500 wide still comes out 250 wide.
            float k = MathF.Max(0.5f, r.Width / widest);
            size *= k; spacing *= k; lineH *= k;
        }
        float total = lineH * lines.Length;
        float y = align == TextAlign.TopLeft ? r.Y : r.Y + (r.Height - total) / 2f;
        foreach (string line in lines)
        {
            // Measured again because the size may have shrunk, and because each line is aligned by
            // its own width.
            Vector2 m = Raylib.MeasureTextEx(font, line, size, spacing);
            float x = align switch
            {
                TextAlign.Left or TextAlign.TopLeft => r.X,
                TextAlign.Right => r.XMax - m.X,
                _ => r.X + (r.Width - m.X) / 2f,
            };
            // Whole pixels keep the glyphs sharp. The line's spare height is split above and
            // below: at size 20 the line is 23 high, so text starts 1.5 down before rounding.
            var p = new Vector2(MathF.Round(x), MathF.Round(y + (lineH - size) / 2f));
            if (shadow) Raylib.DrawTextEx(font, line, p + new Vector2(0, MathF.Max(1f, size * 0.06f)), size, spacing, Convert.Rl(new EngineColor(0, 0, 0, 0.45f * color.A), alpha));
            Raylib.DrawTextEx(font, line, p, size, spacing, Convert.Rl(color, alpha));
            y += lineH;
        }
    }

    private void DrawSlider(UiSlider s, Rect r, float scale, float alpha)
    {
        float h = MathF.Max(6f, r.Height * 0.28f);
        var track = new Rect(r.X, r.Center.Y - h / 2, r.Width, h);
        Rounded(track, h / 2, new EngineColor(0.05f, 0.08f, 0.13f, 0.85f), new EngineColor(0.05f, 0.08f, 0.13f, 0.85f), alpha);
        // Both the fill's width and the knob's centre, so at either end of the range half the knob
        // reaches past the track.
        float fx = r.Width * s.Normalized;
        if (fx > 1f) Rounded(track with { Width = fx }, h / 2, EngineColor.FromHex("#ffae3a"), EngineColor.FromHex("#ff7a1a"), alpha);
        float knob = r.Height * (0.42f + 0.06f * s.Highlight);
        var c = new Vector2(r.X + fx, r.Center.Y);
        Raylib.DrawCircleV(c + new Vector2(0, 2 * scale), knob, Convert.Rl(new EngineColor(0, 0, 0, 0.3f), alpha));
        Raylib.DrawCircleV(c, knob, Convert.Rl(EngineColor.White, alpha));
        Raylib.DrawCircleV(c, knob * 0.45f, Convert.Rl(EngineColor.FromHex("#ff8a1f"), alpha));
    }

    private void DrawInput(UiTextInput t, Rect r, float scale, float alpha)
    {
        float rad = 16f * scale;
        Rounded(r, rad, new EngineColor(0.04f, 0.07f, 0.12f, 0.9f), new EngineColor(0.04f, 0.07f, 0.12f, 0.9f), alpha);
        RoundedOutline(r, rad, (t.IsEditing ? 4f : 2f) * scale, t.IsEditing ? EngineColor.FromHex("#ff8a1f") : new EngineColor(1, 1, 1, 0.35f + 0.3f * t.Highlight), alpha);
        var inner = new Rect(r.X + 24f * scale, r.Y, r.Width - 48f * scale, r.Height);
        bool empty = t.Text.Length == 0;
        string shown = empty && !t.IsEditing ? t.Placeholder : t.Text;
        // Shown during even halves of the clock's unit: 3.2 gives 6 and shows it, 3.7 gives 7 and
        // hides it. The caret is part of the string, so it counts when DrawText fits the width.
        if (t.IsEditing && ((int)(_time * 2) & 1) == 0) shown += "|";
        DrawText(shown, inner, t.FontSize * scale, empty && !t.IsEditing ? new EngineColor(1, 1, 1, 0.45f) : EngineColor.White, TextAlign.Left, false, false, alpha);
        if (t.ShowsPadHint)
        {
            // Over the box's right end, where its label leaves room.
            var hint = new Rect(r.X, r.Y - 50f * scale, r.Width - 8f * scale, 46f * scale);
            DrawText(PadHint, hint, 25f * scale, EngineColor.FromHex("#ffc83a"), TextAlign.Right, false, true, alpha);
        }
    }

    private const string PadHint = "Pad: up/down letter \u2022 right add \u2022 X remove";

    private void DrawGui(GuiCommand g)
    {
        // A command takes the texture if the cache has it; otherwise it gets a panel, except that
        // a label without an icon stands alone as bare text. Icon and label then go on top in
        // either case.
        if (g.Texture is { } tex && _cache.Get(tex) is { } gpu)
            Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), Convert.Rl(g.Area), Vector2.Zero, 0f, Convert.Rl(g.Color));
        else if (g.Label == null || g.Icon != UiIcon.None)
            Rounded(g.Area, MathF.Min(g.Area.Width, g.Area.Height) * 0.25f, g.Color.Scaled(g.Pressed ? 0.7f : 0.45f) with { A = 0.6f }, g.Color.Scaled(g.Pressed ? 0.55f : 0.3f) with { A = 0.6f }, 1f);
        if (g.Icon != UiIcon.None) Icons.Draw(g.Icon, g.Area.Center, MathF.Min(g.Area.Width, g.Area.Height) * 0.6f, EngineColor.White, g.Pressed ? 1f : 0.85f);
        // Half the area's height, at most 48: a height of 80 gives 40, and 120 gives 48.
        if (g.Label != null) DrawText(g.Label, g.Area, MathF.Min(g.Area.Height * 0.5f, 48f), g.Color, TextAlign.Center, true, true, 1f);
    }
}
