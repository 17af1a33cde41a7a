namespace RoriVevu.Tools.Bench;

/// <summary>A benchmark whose scene is not what it claims, or that could not run: its figure would mislead.</summary>
public sealed class BenchFailureException(string message) : Exception(message);
