namespace RoriVevu.Engine.UI;

/// <summary>A horizontal slider; dragged by the pointer, nudged by left and right.</summary>
public sealed class UiSlider : Selectable
{
    private float _value;

    /// <summary>Lowest value.</summary>
    public float MinValue { get; set; }

    /// <summary>Highest value.</summary>
    public float MaxValue { get; set; } = 1f;

    /// <summary>Only whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Called with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The value, kept within the range.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, MinValue, MaxValue) : _value;
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Sets the value without raising the change event (set-up from saved data).</summary>
    public void SetValueWithoutNotify(float v) => _value = Math.Clamp(float.IsFinite(v) ? v : MinValue, MinValue, MaxValue);

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    internal override void Activate() { }

    internal override bool Nudge(int direction)
    {
        if (!Interactable) return false;
        float step = WholeNumbers ? 1f : (MaxValue - MinValue) * 0.05f;
        Value += direction * step;
        return true;
    }

    internal void SetFromPointer(float fraction) => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(fraction, 0f, 1f);
}
