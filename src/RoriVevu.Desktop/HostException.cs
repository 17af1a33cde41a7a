namespace RoriVevu.Desktop;

/// <summary>The window could not start; carries the exit code to use.</summary>
internal sealed class HostException : Exception
{
    public HostException(string message, int exitCode) : base(message) => ExitCode = exitCode;

    public int ExitCode { get; }
}
