/*
 * Draws one icon per call from a few filled raylib shapes, in a square of roughly side s centred
 * on c. Draw converts the tint, derives the half-size h and stroke width t, and switches on the
 * icon; a value with no case draws nothing. Later shapes paint over earlier ones, so order matters
 * wherever a dark or accent part lies on the tint. Triangles go through Tri, which settles their
 * winding, and Star and Arrow build on it. Y grows downwards and ring angles are degrees clockwise
 * from the right, so 180 to 360 is the upper half.
 */
using System.Numerics;
using Raylib_cs;
using RoriVevu.Engine.UI;
using EngineColor = RoriVevu.Engine.Core.Color;

namespace RoriVevu.Desktop;

/// <summary>The game's icons, drawn from shapes so no image files are needed.</summary>
internal static class Icons
{
    public static void Draw(UiIcon icon, Vector2 c, float s, EngineColor color, float alpha)
    {
        // Rl multiplies the colour's own alpha by this argument. Parts with fixed colours pass the
        // same argument, so the whole icon fades together.
        Raylib_cs.Color col = Convert.Rl(color, alpha);
        float h = s / 2;
        // Strokes scale with the icon but stop at 2 pixels to stay visible: s = 40 gives 4, while
        // s = 12 gives 2 instead of 1.2.
        float t = MathF.Max(2f, s * 0.1f);
        switch (icon)
        {
            case UiIcon.Lock:
                // The upper half ring is the shackle; the keyhole comes last because it darkens
                // the body beneath it.
                Raylib.DrawRing(c + new Vector2(0, -h * 0.25f), h * 0.38f, h * 0.38f + t, 180, 360, 24, col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.62f, c.Y - h * 0.2f, h * 1.24f, h * 1.05f), 0.25f, 6, col);
                Raylib.DrawCircleV(c + new Vector2(0, h * 0.28f), h * 0.14f, Convert.Rl(new EngineColor(0, 0, 0, 0.55f), alpha));
                break;
            case UiIcon.Star:
            case UiIcon.StarEmpty:
                // The empty star has the same shape, but 0.28 replaces the tint's own alpha; with
                // an alpha argument of 0.5 it is drawn at 0.14.
                Star(c, h, icon == UiIcon.Star ? col : Convert.Rl(new EngineColor(color.R, color.G, color.B, 0.28f), alpha));
                break;
            case UiIcon.Coin:
                // A coin ignores the tint and takes only alpha. The smaller bright disc leaves a
                // dark rim 0.2 h wide, so the larger disc must come first.
                Raylib.DrawCircleV(c, h, Convert.Rl(EngineColor.FromHex("#e8a40c"), alpha));
                Raylib.DrawCircleV(c, h * 0.8f, Convert.Rl(EngineColor.FromHex("#ffd23f"), alpha));
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.12f, c.Y - h * 0.45f, h * 0.24f, h * 0.9f), Convert.Rl(EngineColor.FromHex("#e8a40c"), alpha));
                break;
            case UiIcon.Play:
            case UiIcon.Next:
                Tri(c + new Vector2(-h * 0.55f, -h * 0.7f), c + new Vector2(-h * 0.55f, h * 0.7f), c + new Vector2(h * 0.7f, 0), col);
                // The bar starts at the triangle's tip. At s = 40 it runs from 14 to 19.6 right of
                // the centre, just inside the half-size of 20.
                if (icon == UiIcon.Next) Raylib.DrawRectangleRec(new Rectangle(c.X + h * 0.7f, c.Y - h * 0.7f, t * 1.4f, h * 1.4f), col);
                break;
            case UiIcon.Pause:
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.6f, c.Y - h * 0.7f, h * 0.4f, h * 1.4f), 0.3f, 4, col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X + h * 0.2f, c.Y - h * 0.7f, h * 0.4f, h * 1.4f), 0.3f, 4, col);
                break;
            case UiIcon.Home:
                // The eaves reach 0.05 h below the top of the walls, so no seam shows between roof
                // and house.
                Tri(c + new Vector2(-h * 0.9f, -h * 0.05f), c + new Vector2(h * 0.9f, -h * 0.05f), c + new Vector2(0, -h * 0.85f), col);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.6f, c.Y - h * 0.1f, h * 1.2f, h * 0.85f), col);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.18f, c.Y + h * 0.25f, h * 0.36f, h * 0.5f), Convert.Rl(new EngineColor(0, 0, 0, 0.45f), alpha));
                break;
            case UiIcon.Restart:
                // The ring leaves out the 70 degrees from 330 round to 40; the triangle sits on
                // the 330 end, at the upper right, as the arrowhead.
                Raylib.DrawRing(c, h * 0.55f, h * 0.55f + t * 1.2f, 40, 330, 32, col);
                Tri(c + new Vector2(h * 0.35f, -h * 0.95f), c + new Vector2(h * 0.95f, -h * 0.45f), c + new Vector2(h * 0.3f, -h * 0.25f), col);
                break;
            case UiIcon.Back:
            case UiIcon.ArrowLeft:
                Arrow(c, h, new Vector2(-1, 0), col, t);
                break;
            case UiIcon.ArrowRight:
                Arrow(c, h, new Vector2(1, 0), col, t);
                break;
            case UiIcon.ArrowUp:
                Arrow(c, h, new Vector2(0, -1), col, t);
                break;
            case UiIcon.ArrowDown:
                Arrow(c, h, new Vector2(0, 1), col, t);
                break;
            case UiIcon.Close:
            case UiIcon.Cross:
                Raylib.DrawLineEx(c + new Vector2(-h * 0.6f, -h * 0.6f), c + new Vector2(h * 0.6f, h * 0.6f), t * 1.6f, col);
                Raylib.DrawLineEx(c + new Vector2(h * 0.6f, -h * 0.6f), c + new Vector2(-h * 0.6f, h * 0.6f), t * 1.6f, col);
                break;
            case UiIcon.Check:
                // Lines have square ends without caps, so the two strokes overlap by 0.05 h at the
                // bottom to close the corner.
                Raylib.DrawLineEx(c + new Vector2(-h * 0.65f, 0), c + new Vector2(-h * 0.15f, h * 0.5f), t * 1.7f, col);
                Raylib.DrawLineEx(c + new Vector2(-h * 0.2f, h * 0.5f), c + new Vector2(h * 0.7f, -h * 0.55f), t * 1.7f, col);
                break;
            case UiIcon.Settings:
            case UiIcon.Gear:
                // Eight teeth, 45 degrees apart. They start at 0.45 h, inside the ring drawn next,
                // and show from its outer edge at 0.72 h to 0.92 h; the hole in the middle stays
                // open.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Raylib.DrawLineEx(c + d * h * 0.45f, c + d * h * 0.92f, h * 0.3f, col);
                }
                Raylib.DrawRing(c, h * 0.28f, h * 0.72f, 0, 360, 32, col);
                break;
            case UiIcon.Speaker:
            case UiIcon.SpeakerOff:
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.8f, c.Y - h * 0.28f, h * 0.4f, h * 0.56f), col);
                // The cone is a four-sided shape split along one diagonal into two triangles; its
                // narrow end overlaps the box by 0.05 h.
                Tri(c + new Vector2(-h * 0.45f, -h * 0.28f), c + new Vector2(h * 0.05f, -h * 0.75f), c + new Vector2(-h * 0.45f, h * 0.28f), col);
                Tri(c + new Vector2(-h * 0.45f, h * 0.28f), c + new Vector2(h * 0.05f, -h * 0.75f), c + new Vector2(h * 0.05f, h * 0.75f), col);
                if (icon == UiIcon.Speaker)
                {
                    // Angles from -50 to 50 centre the sound waves on the right-hand direction. At
                    // s = 40 the arcs cover radii 7.6 to 11.6 and 13.6 to 17.6, leaving a gap of
                    // 2.
                    Raylib.DrawRing(c + new Vector2(h * 0.1f, 0), h * 0.38f, h * 0.38f + t, -50, 50, 12, col);
                    Raylib.DrawRing(c + new Vector2(h * 0.1f, 0), h * 0.68f, h * 0.68f + t, -50, 50, 12, col);
                }
                else
                {
                    Raylib.DrawLineEx(c + new Vector2(h * 0.3f, -h * 0.35f), c + new Vector2(h * 0.9f, h * 0.35f), t, col);
                    Raylib.DrawLineEx(c + new Vector2(h * 0.9f, -h * 0.35f), c + new Vector2(h * 0.3f, h * 0.35f), t, col);
                }
                break;
            case UiIcon.Music:
                Raylib.DrawCircleV(c + new Vector2(-h * 0.4f, h * 0.5f), h * 0.28f, col);
                Raylib.DrawCircleV(c + new Vector2(h * 0.5f, h * 0.3f), h * 0.28f, col);
                // Each stem stands 0.25 h right of its note head's centre, inside the head's
                // radius of 0.28 h, so they touch. Heads and beam rise by the same 0.2 h, which
                // makes both stems 1.2 h long.
                Raylib.DrawLineEx(c + new Vector2(-h * 0.15f, h * 0.5f), c + new Vector2(-h * 0.15f, -h * 0.7f), t, col);
                Raylib.DrawLineEx(c + new Vector2(h * 0.75f, h * 0.3f), c + new Vector2(h * 0.75f, -h * 0.9f), t, col);
                Raylib.DrawLineEx(c + new Vector2(-h * 0.15f, -h * 0.7f), c + new Vector2(h * 0.75f, -h * 0.9f), t * 1.6f, col);
                break;
            case UiIcon.Car:
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.95f, c.Y - h * 0.15f, h * 1.9f, h * 0.5f), 0.4f, 6, col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.5f, c.Y - h * 0.55f, h * 1.0f, h * 0.5f), 0.5f, 6, col);
                // Wheels keep a fixed dark colour under any tint, and come last to lie over the
                // body.
                Raylib.DrawCircleV(c + new Vector2(-h * 0.5f, h * 0.38f), h * 0.24f, Convert.Rl(new EngineColor(0.1f, 0.1f, 0.12f), alpha));
                Raylib.DrawCircleV(c + new Vector2(h * 0.5f, h * 0.38f), h * 0.24f, Convert.Rl(new EngineColor(0.1f, 0.1f, 0.12f), alpha));
                break;
            case UiIcon.Trophy:
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.55f, c.Y - h * 0.8f, h * 1.1f, h * 0.9f), 0.5f, 8, col);
                // 90 to 270 is the left half of a ring and -90 to 90 the right half, so the
                // handles bulge outwards from the cup's sides.
                Raylib.DrawRing(c + new Vector2(-h * 0.55f, -h * 0.4f), h * 0.2f, h * 0.2f + t, 90, 270, 12, col);
                Raylib.DrawRing(c + new Vector2(h * 0.55f, -h * 0.4f), h * 0.2f, h * 0.2f + t, -90, 90, 12, col);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.12f, c.Y + h * 0.05f, h * 0.24f, h * 0.45f), col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.5f, c.Y + h * 0.5f, h, h * 0.3f), 0.3f, 4, col);
                break;
            case UiIcon.Gift:
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.8f, c.Y - h * 0.2f, h * 1.6f, h * 1.0f), col);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.9f, c.Y - h * 0.5f, h * 1.8f, h * 0.35f), col);
                // The ribbon follows the box and lid because it runs down over both, from -0.5 h
                // to 0.8 h.
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.12f, c.Y - h * 0.5f, h * 0.24f, h * 1.3f), Convert.Rl(EngineColor.FromHex("#e8404a"), alpha));
                Raylib.DrawRing(c + new Vector2(-h * 0.25f, -h * 0.7f), h * 0.12f, h * 0.26f, 0, 360, 16, col);
                Raylib.DrawRing(c + new Vector2(h * 0.25f, -h * 0.7f), h * 0.12f, h * 0.26f, 0, 360, 16, col);
                break;
            case UiIcon.Heart:
                Raylib.DrawCircleV(c + new Vector2(-h * 0.38f, -h * 0.25f), h * 0.45f, col);
                Raylib.DrawCircleV(c + new Vector2(h * 0.38f, -h * 0.25f), h * 0.45f, col);
                // The triangle's top corners at 0.82 h nearly meet the circles' outer edges at
                // 0.38 h + 0.45 h = 0.83 h, which keeps the outline smooth.
                Tri(c + new Vector2(-h * 0.82f, -h * 0.1f), c + new Vector2(h * 0.82f, -h * 0.1f), c + new Vector2(0, h * 0.85f), col);
                break;
            case UiIcon.Camera:
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.9f, c.Y - h * 0.45f, h * 1.8f, h * 1.1f), 0.25f, 6, col);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.35f, c.Y - h * 0.7f, h * 0.7f, h * 0.3f), col);
                // The tinted disc on top of the dark one leaves a dark ring 0.16 h wide as the
                // lens.
                Raylib.DrawCircleV(c + new Vector2(0, h * 0.1f), h * 0.38f, Convert.Rl(new EngineColor(0, 0, 0, 0.5f), alpha));
                Raylib.DrawCircleV(c + new Vector2(0, h * 0.1f), h * 0.22f, col);
                break;
            case UiIcon.Nitro:
                // Two slim triangles, one pointing up and one down, overlap around the centre to
                // make a lightning bolt of full height, from -h to h.
                Tri(c + new Vector2(h * 0.25f, -h), c + new Vector2(-h * 0.6f, h * 0.15f), c + new Vector2(h * 0.05f, h * 0.1f), col);
                Tri(c + new Vector2(-h * 0.05f, -h * 0.1f), c + new Vector2(h * 0.6f, -h * 0.15f), c + new Vector2(-h * 0.25f, h), col);
                break;
            case UiIcon.Brake:
                Raylib.DrawRing(c, h * 0.6f, h * 0.6f + t * 1.3f, 0, 360, 32, col);
                // Bar and dot form an exclamation mark. Their widths follow t, so they keep to the
                // 2-pixel minimum along with the ring.
                Raylib.DrawRectangleRec(new Rectangle(c.X - t * 0.7f, c.Y - h * 0.45f, t * 1.4f, h * 0.55f), col);
                Raylib.DrawCircleV(c + new Vector2(0, h * 0.3f), t * 0.9f, col);
                break;
            case UiIcon.Flag:
                Raylib.DrawLineEx(c + new Vector2(-h * 0.7f, -h * 0.85f), c + new Vector2(-h * 0.7f, h * 0.9f), t, col);
                // Only cells where i + j is even are painted, 6 of the 12; the others stay
                // transparent and show the background.
                for (int i = 0; i < 4; i++)
                    for (int j = 0; j < 3; j++)
                        if (((i + j) & 1) == 0)
                            Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.65f + i * h * 0.38f, c.Y - h * 0.85f + j * h * 0.33f, h * 0.38f, h * 0.33f), col);
                break;
            case UiIcon.Person:
                Raylib.DrawCircleV(c + new Vector2(0, -h * 0.4f), h * 0.35f, col);
                // The upper half of a disc forms the shoulders. It peaks at the centre line, 0.05
                // h below the head, so a thin gap separates them.
                Raylib.DrawCircleSector(c + new Vector2(0, h * 0.75f), h * 0.75f, 180, 360, 24, col);
                break;
            case UiIcon.Clock:
                Raylib.DrawRing(c, h * 0.75f, h * 0.75f + t, 0, 360, 32, col);
                Raylib.DrawLineEx(c, c + new Vector2(0, -h * 0.55f), t, col);
                Raylib.DrawLineEx(c, c + new Vector2(h * 0.4f, 0), t, col);
                break;
            case UiIcon.Info:
                Raylib.DrawRing(c, h * 0.75f, h * 0.75f + t, 0, 360, 32, col);
                Raylib.DrawCircleV(c + new Vector2(0, -h * 0.38f), t * 0.9f, col);
                Raylib.DrawRectangleRec(new Rectangle(c.X - t * 0.6f, c.Y - h * 0.15f, t * 1.2f, h * 0.6f), col);
                break;
            case UiIcon.Cart:
                Raylib.DrawLineEx(c + new Vector2(-h * 0.95f, -h * 0.6f), c + new Vector2(-h * 0.65f, -h * 0.6f), t, col);
                Raylib.DrawLineEx(c + new Vector2(-h * 0.65f, -h * 0.6f), c + new Vector2(-h * 0.4f, h * 0.3f), t, col);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.5f, c.Y - h * 0.4f, h * 1.3f, h * 0.6f), col);
                Raylib.DrawCircleV(c + new Vector2(-h * 0.3f, h * 0.6f), h * 0.16f, col);
                Raylib.DrawCircleV(c + new Vector2(h * 0.55f, h * 0.6f), h * 0.16f, col);
                break;
            case UiIcon.Video:
                Raylib.DrawRectangleRounded(new Rectangle(c.X - h * 0.9f, c.Y - h * 0.5f, h * 1.3f, h), 0.25f, 6, col);
                // The lens triangle's point touches the right edge of the body, at -0.9 h + 1.3 h
                // = 0.4 h, and widens away from it.
                Tri(c + new Vector2(h * 0.4f, 0), c + new Vector2(h * 0.95f, -h * 0.45f), c + new Vector2(h * 0.95f, h * 0.45f), col);
                break;
            case UiIcon.Globe:
                Raylib.DrawRing(c, h * 0.75f, h * 0.75f + t, 0, 360, 32, col);
                Raylib.DrawLineEx(c + new Vector2(-h * 0.75f, 0), c + new Vector2(h * 0.75f, 0), t * 0.8f, col);
                Raylib.DrawLineEx(c + new Vector2(0, -h * 0.75f), c + new Vector2(0, h * 0.75f), t * 0.8f, col);
                Raylib.DrawRing(c, h * 0.35f, h * 0.35f + t * 0.8f, 0, 360, 24, col);
                break;
            case UiIcon.Quit:
                // The arc covers 300 degrees and leaves 60 open around the top, where the bar
                // passes through to make the power symbol.
                Raylib.DrawRing(c, h * 0.6f, h * 0.6f + t * 1.2f, -60, 240, 28, col);
                Raylib.DrawRectangleRec(new Rectangle(c.X - t * 0.6f, c.Y - h * 0.9f, t * 1.2f, h * 0.8f), col);
                break;
        }
    }

    /// <summary>
    /// Takes the corners in any order, which lets the callers above list them freely. The cross
    /// product's sign gives the winding: (0,0), (10,0), (0,10) gives 100, clockwise on screen, so
    /// the last two corners are swapped. Zero means the corners lie on one line and there is no
    /// area to fill.
    /// </summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color col)
    {
        // raylib draws one winding only; pick the one it wants.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, col);
        else Raylib.DrawTriangle(a, b, c, col);
    }

    /// <summary>
    /// Ten points 36 degrees apart, starting straight up, alternate between radius r and 0.45 r.
    /// The outline is not convex, so it is filled as a fan of triangles around the centre; the
    /// modulo joins the last point back to the first.
    /// </summary>
    private static void Star(Vector2 c, float r, Raylib_cs.Color col)
    {
        Span<Vector2> p = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = (i & 1) == 0 ? r : r * 0.45f;
            p[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        for (int i = 0; i < 10; i++) Tri(c, p[i], p[(i + 1) % 10], col);
    }

    /// <summary>
    /// Expects d to have length 1, since it scales every distance. n is d turned by a right angle
    /// and gives the head its width: d = (1, 0) gives n = (0, 1) and corners (0.8, 0), (0.05, 0.6)
    /// and (0.05, -0.6) times h. The shaft runs 0.15 h into the head, which hides its square end.
    /// </summary>
    private static void Arrow(Vector2 c, float h, Vector2 d, Raylib_cs.Color col, float t)
    {
        var n = new Vector2(-d.Y, d.X);
        Raylib.DrawLineEx(c - d * h * 0.7f, c + d * h * 0.2f, t * 1.5f, col);
        Tri(c + d * h * 0.8f, c + d * h * 0.05f + n * h * 0.6f, c + d * h * 0.05f - n * h * 0.6f, col);
    }
}
