namespace RoriVevu.Tools.Bench;

/// <summary>A benchmark that yields one or more figures.</summary>
public interface IBenchmark
{
    /// <summary>Runs the benchmark and returns its figures.</summary>
    IEnumerable<BenchResult> Run();
}
