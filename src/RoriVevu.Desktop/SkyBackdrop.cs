using System.Numerics;
using Raylib_cs;

namespace RoriVevu.Desktop;

/// <summary>
/// The sky behind the level: a vertical gradient from the top colour to the horizon's. Drawn after the opaque meshes as
/// a quad at the far plane, so only the pixels nothing else covers are shaded; the older way (a full-screen gradient
/// under everything) stays for comparison.
/// </summary>
internal static class SkyBackdrop
{
    /// <summary>How far along the view, as a share of the far plane, the quad sits: inside the clip range, behind everything drawn.</summary>
    private const float FarShare = 0.999f;

    /// <summary>The gradient over the whole target, before anything else (every pixel shaded twice where the level covers it).</summary>
    public static void DrawUnder(int w, int h, Raylib_cs.Color top, Raylib_cs.Color horizon) =>
        Raylib.DrawRectangleGradientV(0, 0, w, h, top, horizon);

    /// <summary>
    /// Inside the 3D pass, after the opaque meshes: the gradient on a quad filling the view at the far plane, depth-tested
    /// so covered pixels are skipped, and drawn at once (before the see-through meshes blend over it).
    /// </summary>
    public static void DrawFar(Camera3D cam, float aspect, float far, Raylib_cs.Color top, Raylib_cs.Color horizon)
    {
        Vector3 f = Vector3.Normalize(cam.Target - cam.Position);
        Vector3 r = Vector3.Normalize(Vector3.Cross(f, cam.Up));
        Vector3 u = Vector3.Cross(r, f);
        float dist = far * FarShare;
        // A little wider than the view, so no edge shows through rounding.
        float halfH = MathF.Tan(cam.FovY * 0.5f * MathF.PI / 180f) * dist * 1.02f, halfW = halfH * aspect;
        Vector3 c = cam.Position + f * dist;
        Vector3 tl = c - r * halfW + u * halfH, tr = c + r * halfW + u * halfH;
        Vector3 bl = c - r * halfW - u * halfH, br = c + r * halfW - u * halfH;
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        Corner(tl, top); Corner(bl, horizon); Corner(br, horizon);
        Corner(tl, top); Corner(br, horizon); Corner(tr, top);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
