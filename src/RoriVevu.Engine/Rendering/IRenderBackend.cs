namespace RoriVevu.Engine.Rendering;

/// <summary>Draws a frame of the runtime's scene and UI; implemented by the window host.</summary>
public interface IRenderBackend
{
    /// <summary>Draws the 3D scene, then the UI canvases, then the immediate-mode commands.</summary>
    void Render(Runtime runtime);
}
