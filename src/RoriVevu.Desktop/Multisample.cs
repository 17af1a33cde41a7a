using System.Runtime.InteropServices;
using Raylib_cs;

namespace RoriVevu.Desktop;

/// <summary>
/// A multisampled target the 3D view is drawn into and then resolved onto the window, so the quality level's
/// anti-aliasing can be switched on and off while the game runs: the window, its GL context and everything uploaded
/// to it stay as they are. raylib has no call for multisampled framebuffers, so the few GL entry points needed are
/// taken from the loader raylib itself filled in when the window opened.
/// </summary>
internal sealed unsafe class Multisample : IDisposable
{
    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const uint GlRenderbuffer = 0x8D41, GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00;
    private const uint GlRgba8 = 0x8058, GlDepth24 = 0x81A6, GlFramebufferComplete = 0x8CD5;
    private const uint GlColorBufferBit = 0x4000, GlNearest = 0x2600, GlMaxSamples = 0x8D57;

    /// <summary>The most samples asked for; more costs a software renderer far more than it shows.</summary>
    public const int WantedSamples = 4;

    private readonly delegate* unmanaged[Stdcall]<int, uint*, void> _genRenderbuffers;
    private readonly delegate* unmanaged[Stdcall]<uint, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged[Stdcall]<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private readonly delegate* unmanaged[Stdcall]<int, uint*, void> _deleteRenderbuffers;
    private readonly delegate* unmanaged[Stdcall]<int, uint*, void> _genFramebuffers;
    private readonly delegate* unmanaged[Stdcall]<uint, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged[Stdcall]<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged[Stdcall]<uint, uint> _checkFramebufferStatus;
    private readonly delegate* unmanaged[Stdcall]<int, uint*, void> _deleteFramebuffers;
    private readonly delegate* unmanaged[Stdcall]<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private readonly delegate* unmanaged[Stdcall]<uint, int*, void> _getIntegerv;

    private readonly Action<string> _log;
    private uint _fbo, _color, _depth;
    private int _width, _height;
    private bool _failed;

    private Multisample(IntPtr[] fns, Action<string> log)
    {
        _log = log;
        _genRenderbuffers = (delegate* unmanaged[Stdcall]<int, uint*, void>)fns[0];
        _bindRenderbuffer = (delegate* unmanaged[Stdcall]<uint, uint, void>)fns[1];
        _renderbufferStorageMultisample = (delegate* unmanaged[Stdcall]<uint, int, uint, int, int, void>)fns[2];
        _deleteRenderbuffers = (delegate* unmanaged[Stdcall]<int, uint*, void>)fns[3];
        _genFramebuffers = (delegate* unmanaged[Stdcall]<int, uint*, void>)fns[4];
        _bindFramebuffer = (delegate* unmanaged[Stdcall]<uint, uint, void>)fns[5];
        _framebufferRenderbuffer = (delegate* unmanaged[Stdcall]<uint, uint, uint, uint, void>)fns[6];
        _checkFramebufferStatus = (delegate* unmanaged[Stdcall]<uint, uint>)fns[7];
        _deleteFramebuffers = (delegate* unmanaged[Stdcall]<int, uint*, void>)fns[8];
        _blitFramebuffer = (delegate* unmanaged[Stdcall]<int, int, int, int, int, int, int, int, uint, uint, void>)fns[9];
        _getIntegerv = (delegate* unmanaged[Stdcall]<uint, int*, void>)fns[10];
    }

    private static readonly string[] Names =
    {
        "glGenRenderbuffers", "glBindRenderbuffer", "glRenderbufferStorageMultisample", "glDeleteRenderbuffers",
        "glGenFramebuffers", "glBindFramebuffer", "glFramebufferRenderbuffer", "glCheckFramebufferStatus",
        "glDeleteFramebuffers", "glBlitFramebuffer", "glGetIntegerv",
    };

    /// <summary>Samples per pixel of the target in use (0 until one has been made).</summary>
    public int Samples { get; private set; }

    /// <summary>False once multisampling turned out not to work here; the frame is then drawn without it.</summary>
    public bool Available => !_failed;

    /// <summary>Finds the GL entry points after the window has opened; null (with a log line) where they are missing.</summary>
    public static Multisample? Create(Action<string> log)
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr lib))
            {
                log("Multisampling is not available: the drawing library could not be looked into; drawing without it.");
                return null;
            }
            var fns = new IntPtr[Names.Length];
            for (int i = 0; i < Names.Length; i++)
            {
                // raylib's GL loader keeps each entry point in an exported pointer named glad_<function>.
                if (!NativeLibrary.TryGetExport(lib, "glad_" + Names[i], out IntPtr slot) || Marshal.ReadIntPtr(slot) == IntPtr.Zero)
                {
                    log($"Multisampling is not available: {Names[i]} is missing; drawing without it.");
                    return null;
                }
                fns[i] = Marshal.ReadIntPtr(slot);
            }
            return new Multisample(fns, log);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            log($"Multisampling is not available ({e.Message}); drawing without it.");
            return null;
        }
    }

    /// <summary>
    /// Makes the target the one drawn into, sized to the window's drawing area; false (and the window's own buffer
    /// stays bound) when it cannot be made.
    /// </summary>
    public bool Begin(int width, int height)
    {
        if (_failed || width <= 0 || height <= 0) return false;
        if (_fbo == 0 || width != _width || height != _height)
        {
            if (!Make(width, height)) return false;
        }
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(GlFramebuffer, _fbo);
        return true;
    }

    /// <summary>Resolves what was drawn onto the window's buffer (or another framebuffer) and binds that again.</summary>
    public void Resolve(uint into = 0)
    {
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(GlReadFramebuffer, _fbo);
        _bindFramebuffer(GlDrawFramebuffer, into);
        _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlColorBufferBit, GlNearest);
        _bindFramebuffer(GlFramebuffer, into);
    }

    private bool Make(int width, int height)
    {
        Release();
        int max = 0;
        _getIntegerv(GlMaxSamples, &max);
        int samples = Math.Min(WantedSamples, max);
        if (samples < 2)
        {
            Fail($"Multisampling is not available: the renderer offers {max} samples; drawing without it.");
            return false;
        }
        uint fbo, color, depth;
        _genFramebuffers(1, &fbo);
        _genRenderbuffers(1, &color);
        _genRenderbuffers(1, &depth);
        _fbo = fbo;
        _color = color;
        _depth = depth;
        _bindRenderbuffer(GlRenderbuffer, color);
        _renderbufferStorageMultisample(GlRenderbuffer, samples, GlRgba8, width, height);
        _bindRenderbuffer(GlRenderbuffer, depth);
        _renderbufferStorageMultisample(GlRenderbuffer, samples, GlDepth24, width, height);
        _bindRenderbuffer(GlRenderbuffer, 0);
        _bindFramebuffer(GlFramebuffer, fbo);
        _framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        _framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, depth);
        uint status = _checkFramebufferStatus(GlFramebuffer);
        _bindFramebuffer(GlFramebuffer, 0);
        if (status != GlFramebufferComplete)
        {
            Fail($"Multisampling is not available: the renderer refused a {samples}x target (status 0x{status:X4}); drawing without it.");
            return false;
        }
        // Said each time the target is made: at the first multisampled frame and when the window changes size.
        _log($"Multisampling on: {samples} samples a pixel, {width}x{height}.");
        _width = width;
        _height = height;
        Samples = samples;
        return true;
    }

    private void Fail(string why)
    {
        Release();
        _failed = true;
        _log(why);
    }

    private void Release()
    {
        uint fbo = _fbo, color = _color, depth = _depth;
        if (fbo != 0) _deleteFramebuffers(1, &fbo);
        if (color != 0) _deleteRenderbuffers(1, &color);
        if (depth != 0) _deleteRenderbuffers(1, &depth);
        _fbo = _color = _depth = 0;
        _width = _height = 0;
    }

    /// <summary>Gives the target back to the GPU (while the window is still open).</summary>
    public void Dispose() => Release();
}
