using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;

namespace RoriVevu.Game.frontend;

/// <summary>The profile pictures and flags, painted in code: round driver portraits and simple national-style flags.</summary>
public static class ProfileArt
{
    /// <summary>Number of profile pictures.</summary>
    public const int AvatarCount = 8;

    /// <summary>Number of flags.</summary>
    public const int FlagCount = 8;

    private static readonly string[] Backs = { "#ff8a1f", "#2f6fd6", "#3ccf6e", "#e8404a", "#9a5bd6", "#19b5c9", "#ffd23f", "#e0568f" };
    private static readonly string[] Skins = { "#f1c9a5", "#c68e62", "#8d5a3b", "#f6d7bd", "#b27650", "#5e3b26", "#e6b48f", "#d9a07a" };
    private static readonly string[] Suits = { "#1b2b44", "#d8342c", "#f4f7fb", "#1e1e1e", "#2f6fd6", "#ff8a1f", "#3a3d44", "#3ccf6e" };

    private static Texture2D[]? _avatars;
    private static Texture2D[]? _flags;

    /// <summary>Profile picture i: a driver in a helmet on a coloured disc.</summary>
    public static Texture2D Avatar(int i) =>
        (_avatars ??= Enumerable.Range(0, AvatarCount).Select(PaintAvatar).ToArray())[((i % AvatarCount) + AvatarCount) % AvatarCount];

    /// <summary>Flag i.</summary>
    public static Texture2D Flag(int i) => (_flags ??= Enumerable.Range(0, FlagCount).Select(PaintFlag).ToArray())[((i % FlagCount) + FlagCount) % FlagCount];

    /// <summary>Drops the painted pictures; they are painted again when next shown.</summary>
    internal static void Forget()
    {
        _avatars = null;
        _flags = null;
    }

    private static Texture2D PaintAvatar(int i)
    {
        Color back = Color.FromHex(Backs[i]), skin = Color.FromHex(Skins[i]), suit = Color.FromHex(Suits[i]);
        Color helmet = Color.Lerp(back, Color.White, 0.35f), visor = Color.FromHex("#1a2230");
        return Paint(128, 128, p =>
        {
            Vector2 c = p - new Vector2(0.5f, 0.5f);
            if (c.Length() > 0.5f) return Color.Clear;
            Color col = Color.Lerp(back, back.Scaled(0.7f), p.Y);
            // Shoulders in the racing suit, with a stripe down the middle.
            if (Ellipse(p, new Vector2(0.5f, 1.02f), 0.4f, 0.3f))
                col = MathF.Abs(p.X - 0.5f) < 0.035f ? helmet : suit;
            if (Ellipse(p, new Vector2(0.5f, 0.66f), 0.09f, 0.1f)) col = skin.Scaled(0.9f);
            // The helmet, a visor and the face under it.
            if (Ellipse(p, new Vector2(0.5f, 0.43f), 0.23f, 0.25f)) col = MathF.Abs(p.X - 0.5f) < 0.045f && p.Y < 0.4f ? back : helmet;
            if (Ellipse(p, new Vector2(0.5f, 0.52f), 0.15f, 0.11f)) col = skin;
            if (Ellipse(p, new Vector2(0.5f, 0.45f), 0.18f, 0.06f)) col = Color.Lerp(visor, Color.White, MathF.Max(0f, 0.5f - p.X) * 0.8f);
            return col;
        });
    }

    private static Texture2D PaintFlag(int i)
    {
        Color H(string s) => Color.FromHex(s);
        return Paint(120, 80, p => i switch
        {
            0 => p.Y < 1f / 3 ? H("#1f4ea3") : p.Y < 2f / 3 ? H("#f4f7fb") : H("#e8404a"),
            1 => p.X < 1f / 3 ? H("#3ccf6e") : p.X < 2f / 3 ? H("#f4f7fb") : H("#ff8a1f"),
            2 => Vector2.Distance(p * new Vector2(1.5f, 1f), new Vector2(0.75f, 0.5f)) < 0.28f ? H("#d8342c") : H("#f4f7fb"),
            3 => MathF.Abs(p.X - 0.36f) < 0.08f || MathF.Abs(p.Y - 0.5f) < 0.12f ? H("#ffd23f") : H("#2f6fd6"),
            4 => p.Y < 0.5f ? H("#f4f7fb") : H("#e8404a"),
            5 => p.Y < 1f / 3 ? H("#1e1e1e") : p.Y < 2f / 3 ? H("#e8404a") : H("#ffd23f"),
            6 => p.X < 0.42f * (1f - MathF.Abs(p.Y - 0.5f) * 2f) ? H("#e8404a") : p.Y < 0.5f ? H("#19b5c9") : H("#f4f7fb"),
            _ => ((int)(p.X * 6) + (int)(p.Y * 4)) % 2 == 0 ? H("#f4f7fb") : H("#1e1e1e"),
        });
    }

    private static bool Ellipse(Vector2 p, Vector2 c, float rx, float ry)
    {
        float dx = (p.X - c.X) / rx, dy = (p.Y - c.Y) / ry;
        return dx * dx + dy * dy <= 1f;
    }

    /// <summary>Paints a texture from a colour function of the point (0..1 across, Y down), with 2x2 samples per pixel for smooth edges.</summary>
    private static Texture2D Paint(int w, int h, Func<Vector2, Color> shade)
    {
        var tex = new Texture2D(w, h, Color.Clear) { Repeat = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int s = 0; s < 4; s++)
                {
                    // Texture rows count from the bottom; the painting functions count from the top.
                    Color c = shade(new Vector2((x + 0.25f + 0.5f * (s & 1)) / w, 1f - (y + 0.25f + 0.5f * (s >> 1)) / h));
                    r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                }
                tex.SetPixel(x, y, a > 0 ? new Color(r / a, g / a, b / a, a / 4f) : Color.Clear);
            }
        tex.Apply();
        return tex;
    }
}
