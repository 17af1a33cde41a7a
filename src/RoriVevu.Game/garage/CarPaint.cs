using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;

namespace RoriVevu.Game.garage;

/// <summary>
/// Paint and rim colours chosen in the garage, by car number. They are never saved: one set lives as long as the
/// game runs, so a repainted car keeps its colours on the track and back in the showroom until the game is closed.
/// </summary>
public sealed class CarPaint
{
    private readonly Dictionary<int, Color> _body = new();
    private readonly Dictionary<int, Color> _rims = new();

    /// <summary>Remembers a car's body colour.</summary>
    public void SetBody(int car, Color c) => _body[car] = c;

    /// <summary>Remembers a car's rim colour.</summary>
    public void SetRims(int car, Color c) => _rims[car] = c;

    /// <summary>The body colour chosen for a car, or null.</summary>
    public Color? Body(int car) => _body.TryGetValue(car, out Color c) ? c : null;

    /// <summary>The rim colour chosen for a car, or null.</summary>
    public Color? Rims(int car) => _rims.TryGetValue(car, out Color c) ? c : null;

    /// <summary>Gives a freshly built car's materials the colours chosen for its number.</summary>
    public void Apply(int car, Material? body, Material? rims)
    {
        if (body != null && Body(car) is { } b) body.Color = b;
        if (rims != null && Rims(car) is { } r) rims.Color = r;
    }
}
