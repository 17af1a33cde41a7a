using System.Numerics;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.UI;

/// <summary>Boolean parameters that drive simple tweened transitions of a UI node.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private UiPose _from = UiPose.Rest, _to = UiPose.Rest;
    private float _t = 1f, _duration = 0.25f;
    private bool _posed;

    /// <summary>Transitions in order; the last whose parameter is true wins, else the first's false pose.</summary>
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Run on real time, so a tween plays while the game is paused.</summary>
    public bool UnscaledTime { get; set; } = true;

    /// <summary>Sets a boolean parameter.</summary>
    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        Retarget();
    }

    /// <summary>Reads a boolean parameter (false when never set).</summary>
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    private UiPose Target()
    {
        if (Transitions.Count == 0) return UiPose.Rest;
        for (int i = Transitions.Count - 1; i >= 0; i--)
            if (GetBool(Transitions[i].Parameter)) { _duration = Transitions[i].Duration; return Transitions[i].WhenTrue; }
        _duration = Transitions[0].Duration;
        return Transitions[0].WhenFalse;
    }

    private void Retarget()
    {
        UiPose target = Target();
        if (!_posed) { _from = _to = target; _t = 1f; _posed = true; return; }
        if (target == _to) return;
        _from = Current();
        _to = target;
        _t = 0f;
    }

    private UiPose Current()
    {
        float k = 1f - (1f - _t) * (1f - _t) * (1f - _t); // ease out
        return new UiPose(Vector2.Lerp(_from.Offset, _to.Offset, k), _from.Scale + (_to.Scale - _from.Scale) * k, _from.Alpha + (_to.Alpha - _from.Alpha) * k);
    }

    internal void Step(float scaledDt, float realDt)
    {
        if (!_posed) Retarget();
        float dt = UnscaledTime ? realDt : scaledDt;
        _t = _duration <= 0f ? 1f : MathF.Min(1f, _t + dt / _duration);
        if (Node.GetComponent<UiRect>() is not { } r) return;
        UiPose p = Current();
        r.AnimOffset = p.Offset;
        r.Scale = p.Scale;
        r.Alpha = p.Alpha;
    }

    /// <summary>True while a tween is under way.</summary>
    public bool IsTweening => _t < 1f;

    /// <inheritdoc />
    protected internal override void OnLive(Runtime runtime) => runtime.Ui.Animators.Add(this);

    /// <inheritdoc />
    protected internal override void OnDead(Runtime runtime) => runtime.Ui.Animators.Remove(this);
}
