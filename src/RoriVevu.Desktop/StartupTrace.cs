using System.Diagnostics;

namespace RoriVevu.Desktop;

/// <summary>Prints how long each start-up stage took when RORIVEVU_STARTUP_TRACE=1 (for tuning the first frame).</summary>
internal static class StartupTrace
{
    private static readonly bool On = System.Environment.GetEnvironmentVariable("RORIVEVU_STARTUP_TRACE") == "1";

    public static void Mark(string stage)
    {
        if (!On) return;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Error.WriteLine($"startup {ms,7:0.0} ms  {stage}");
    }
}
