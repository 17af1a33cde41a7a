using System.Globalization;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Rendering;
using RoriVevu.Game.state;

namespace RoriVevu.Game.garage;

/// <summary>
/// Paint and rim colours chosen in the garage, by car number. Once attached to the saved keys they are kept there
/// ("paintbody&lt;n&gt;" and "paintrims&lt;n&gt;", "#rrggbb"), so a repainted car keeps its colours in the showroom,
/// on the track, as the ghost and in its replays, from one run of the game to the next.
/// </summary>
public sealed class CarPaint
{
    /// <summary>Saved key prefix of a car's body colour.</summary>
    public const string BodyKey = "paintbody";

    /// <summary>Saved key prefix of a car's rim colour.</summary>
    public const string RimsKey = "paintrims";

    private readonly Dictionary<int, Color> _body = new();
    private readonly Dictionary<int, Color> _rims = new();
    private PrefsStore? _store;

    /// <summary>Keeps the colours in a set of saved keys and reads those saved before.</summary>
    public void Attach(PrefsStore store) => _store = store;

    /// <summary>Remembers a car's body colour.</summary>
    public void SetBody(int car, Color c) => Set(_body, BodyKey, car, c);

    /// <summary>Remembers a car's rim colour.</summary>
    public void SetRims(int car, Color c) => Set(_rims, RimsKey, car, c);

    /// <summary>The body colour chosen for a car, or null.</summary>
    public Color? Body(int car) => Get(_body, BodyKey, car);

    /// <summary>The rim colour chosen for a car, or null.</summary>
    public Color? Rims(int car) => Get(_rims, RimsKey, car);

    /// <summary>Gives a freshly built car's materials the colours chosen for its number.</summary>
    public void Apply(int car, Material? body, Material? rims)
    {
        if (body != null && Body(car) is { } b) body.Color = b;
        if (rims != null && Rims(car) is { } r) rims.Color = r;
    }

    private void Set(Dictionary<int, Color> colours, string prefix, int car, Color c)
    {
        c = c with { A = 1f };
        colours[car] = c;
        if (_store != null) new SavedState(_store).SetPaint(Key(prefix, car), ToHex(c));
    }

    private Color? Get(Dictionary<int, Color> colours, string prefix, int car)
    {
        if (colours.TryGetValue(car, out Color c)) return c;
        if (_store == null || new SavedState(_store).Paint(Key(prefix, car)) is not { } text || TryParse(text) is not { } saved) return null;
        colours[car] = saved;
        return saved;
    }

    private static string Key(string prefix, int car) => prefix + car.ToString(CultureInfo.InvariantCulture);

    /// <summary>"#rrggbb" of an opaque colour.</summary>
    public static string ToHex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{Byte(c.R):x2}{Byte(c.G):x2}{Byte(c.B):x2}");

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>A saved "#rrggbb" colour, or null when the text is not one (a damaged value keeps the car's own colour).</summary>
    public static Color? TryParse(string text)
    {
        ReadOnlySpan<char> s = text.AsSpan();
        if (s.Length != 7 || s[0] != '#') return null;
        if (!uint.TryParse(s[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return null;
        return Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
