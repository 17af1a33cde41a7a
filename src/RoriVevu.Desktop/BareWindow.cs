using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace RoriVevu.Desktop;

/// <summary>
/// The first-frame benchmark's baseline: a plain raylib window that reports its first frame, with nothing of the game
/// around it.
/// </summary>
internal static class BareWindow
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        StartupTrace.Mark("opening the window");
        Raylib.InitWindow(1280, 720, "RoriVevu");
        if (!Raylib.IsWindowReady()) return 2;
        StartupTrace.Mark("InitWindow");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"first_frame_ms {ms.ToString("0.0", CultureInfo.InvariantCulture)}");
        Raylib.CloseWindow();
        return 0;
    }
}
