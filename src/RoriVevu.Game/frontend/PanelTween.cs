using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.frontend;

/// <summary>Fades and eases a panel in each time it is shown, on real time so it also plays while the game is paused.</summary>
public class PanelTween : Script
{
    /// <summary>Seconds the entrance takes.</summary>
    public float duration = 0.28f;

    /// <summary>Scale the panel starts from.</summary>
    public float fromScale = 0.94f;

    /// <summary>Offset in reference units the panel slides from.</summary>
    public System.Numerics.Vector2 fromOffset = new(0f, 24f);

    private float _t = 1f;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _t = 0f;
        Apply();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_t >= 1f) return;
        _t = MathF.Min(1f, _t + Time.UnscaledDeltaTime / MathF.Max(0.01f, duration));
        Apply();
    }

    private void Apply()
    {
        if (Node.GetComponent<UiRect>() is not { } r) return;
        float k = 1f - (1f - _t) * (1f - _t) * (1f - _t);
        r.Alpha = k;
        r.Scale = fromScale + (1f - fromScale) * k;
        r.AnimOffset = fromOffset * (1f - k);
    }
}
