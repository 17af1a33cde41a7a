namespace RoriVevu.Tools.Bench;

/// <summary>One benchmark figure, printed as "name value unit".</summary>
public readonly record struct BenchResult(string Name, double Value, string Unit)
{
    /// <inheritdoc />
    public override string ToString() => $"{Name} {Value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} {Unit}";
}
