using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace RoriVevu.Desktop;

/// <summary>
/// The 3D view drawn into a smaller texture and stretched over the window (the UI stays sharp on top): on a renderer
/// that shades every pixel on the CPU the frame costs about as much less as there are fewer pixels.
/// </summary>
internal sealed unsafe class RenderScaleTarget : IDisposable
{
    private RenderTexture2D _target;

    // The stretch is a plain copy of the view's pixels (raylib's own shader also multiplies by the draw's colour,
    // white here): a software renderer copies such a quad on a fast path of its own.
    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    private Shader _copy;
    private int _w, _h;

    /// <summary>The share of the window's pixels across and down that the automatic choice draws on a software renderer.</summary>
    public const int SoftwarePercent = 70;

    /// <summary>The target's framebuffer, for a multisampled view to resolve into.</summary>
    public uint Framebuffer => _target.Id;

    /// <summary>The target's picture, once drawn.</summary>
    public Texture2D Texture => _target.Texture;

    /// <summary>The size of the target.</summary>
    public (int W, int H) Size => (_w, _h);

    /// <summary>The size a view drawn at <paramref name="percent"/> of <paramref name="w"/> x <paramref name="h"/> takes.</summary>
    public static (int W, int H) Scaled(int w, int h, int percent) =>
        (Math.Max(1, (w * percent + 50) / 100), Math.Max(1, (h * percent + 50) / 100));

    /// <summary>Starts drawing into the target, made (or remade) at the given size.</summary>
    public void Begin(int w, int h)
    {
        if (_target.Id == 0 || w != _w || h != _h)
        {
            Release();
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            (_w, _h) = (w, h);
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>
    /// Ends drawing into the target and stretches it over a window of the given size. The view covers the whole
    /// window, so it is copied as it is, without blending: a software renderer does not read the window's pixels back,
    /// and where something see-through was drawn (a shadow, a beam of light) the view no longer lets through what the
    /// window held from an earlier frame. <paramref name="blend"/> keeps the older blended copy, for comparison.
    /// </summary>
    public void End(int screenW, int screenH, bool blend = false)
    {
        Raylib.EndTextureMode();
        if (!blend)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            if (_copy.Id == 0) _copy = Raylib.LoadShaderFromMemory(null, CopyFragment);
            Raylib.BeginShaderMode(_copy);
        }
        // Render textures are upside down to the window.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (!blend)
        {
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
        }
    }

    private void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _w = _h = 0;
    }

    public void Dispose()
    {
        Release();
        if (_copy.Id != 0) Raylib.UnloadShader(_copy);
        _copy = default;
    }

    /// <summary>Whether the window's OpenGL is drawn by the CPU (Mesa's llvmpipe or softpipe, SwiftShader, ...).</summary>
    public static bool SoftwareRenderer()
    {
        string name = RendererName();
        foreach (string s in new[] { "llvmpipe", "softpipe", "swiftshader", "software" })
            if (name.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The GL renderer's name, or "" when it cannot be asked.</summary>
    public static string RendererName()
    {
        const uint GlRenderer = 0x1F01;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr lib)) return "";
            // raylib's GL loader keeps each entry point in an exported pointer named glad_<function>.
            if (!NativeLibrary.TryGetExport(lib, "glad_glGetString", out IntPtr slot) || Marshal.ReadIntPtr(slot) == IntPtr.Zero) return "";
            var getString = (delegate* unmanaged[Stdcall]<uint, byte*>)Marshal.ReadIntPtr(slot);
            byte* s = getString(GlRenderer);
            return s == null ? "" : Marshal.PtrToStringUTF8((IntPtr)s) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return "";
        }
    }
}
