namespace RoriVevu.Engine.Hosting;

/// <summary>What a play script needs from the window it runs in.</summary>
public interface IPlayHost
{
    /// <summary>Writes the frame being drawn now to a PNG file.</summary>
    void RequestScreenshot(string path);

    /// <summary>Ends the run with an exit code.</summary>
    void Exit(int code);

    /// <summary>A step worth noting in the host's frame statistics happened (the first contact, say).</summary>
    void Marked(string what) { }
}
