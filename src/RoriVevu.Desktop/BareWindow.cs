using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace RoriVevu.Desktop;

/// <summary>Opens a plain raylib window and reports its first frame, as the baseline of the start-up benchmark.</summary>
internal static class BareWindow
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "RoriVevu");
        if (!Raylib.IsWindowReady()) return 2;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"first_frame_ms {ms.ToString("0.0", CultureInfo.InvariantCulture)}");
        Raylib.CloseWindow();
        return 0;
    }
}
