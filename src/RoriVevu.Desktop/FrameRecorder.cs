using System.Numerics;
using Raylib_cs;

namespace RoriVevu.Desktop;

/// <summary>
/// Writes down one frame's 3D drawing as it goes to the GPU (the meshes and textures, every uniform value, every draw
/// with its material colour and matrix, the sky, shadows and particles, the camera and the target), so the benchmarks'
/// bare replay (<see cref="SceneReplay"/>) can draw the very same frame with nothing of the game around it.
/// </summary>
internal sealed unsafe class FrameRecorder : IDisposable
{
    /// <summary>What a recorded step does.</summary>
    public enum Op : byte
    {
        Uniform, Mesh, DepthMask, Triangle, Quads, Begin3D, End3D, Sky, Lamps, Instanced,
    }

    private readonly MemoryStream _ops = new();
    private readonly BinaryWriter _w;
    private readonly Dictionary<uint, int> _meshes = new();
    private readonly List<Mesh> _meshList = new();
    private readonly Dictionary<uint, int> _textures = new();
    private readonly List<(Texture2D Tex, bool Repeat)> _textureList = new();

    public FrameRecorder() => _w = new BinaryWriter(_ops);

    /// <summary>The target the frame is drawn into: its size, the window's, whether multisampled, and the clear colour.</summary>
    public (int W, int H, int ScreenW, int ScreenH, bool Msaa, Raylib_cs.Color Clear) Target { get; set; }

    public void Uniform(int loc, Vector4 v, int count)
    {
        _w.Write((byte)Op.Uniform);
        _w.Write(loc);
        _w.Write((byte)count);
        Write(v);
    }

    public void Mesh(Mesh mesh, Texture2D? tex, bool repeat, Raylib_cs.Color color, Matrix4x4 transform)
    {
        (int mi, int ti) = Indices(mesh, tex, repeat);
        _w.Write((byte)Op.Mesh);
        _w.Write(mi);
        _w.Write(ti);
        Write(color);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) _w.Write(transform[r, c]);
    }

    /// <summary>One instanced draw: the mesh and texture, and each instance's matrix (its colour in the bottom row).</summary>
    public void Instanced(Mesh mesh, Texture2D? tex, bool repeat, ReadOnlySpan<Matrix4x4> transforms)
    {
        (int mi, int ti) = Indices(mesh, tex, repeat);
        _w.Write((byte)Op.Instanced);
        _w.Write(mi);
        _w.Write(ti);
        _w.Write(transforms.Length);
        foreach (Matrix4x4 t in transforms)
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++) _w.Write(t[r, c]);
    }

    private (int Mesh, int Texture) Indices(Mesh mesh, Texture2D? tex, bool repeat)
    {
        if (!_meshes.TryGetValue(mesh.VaoId, out int mi))
        {
            mi = _meshList.Count;
            _meshes[mesh.VaoId] = mi;
            _meshList.Add(mesh);
        }
        return (mi, TextureIndex(tex, repeat));
    }

    private int TextureIndex(Texture2D? tex, bool repeat)
    {
        int ti = -1;
        if (tex is { } t && !_textures.TryGetValue(t.Id, out ti))
        {
            ti = _textureList.Count;
            _textures[t.Id] = ti;
            _textureList.Add((t, repeat));
        }
        return ti;
    }

    public void DepthMask(bool on)
    {
        _w.Write((byte)Op.DepthMask);
        _w.Write(on);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Raylib_cs.Color color)
    {
        _w.Write((byte)Op.Triangle);
        Write(a); Write(b); Write(c); Write(color);
    }

    /// <summary>
    /// One batch of rlgl's immediate drawing (a kind of particles, the skid marks, the flame) as it went to the GPU:
    /// its texture, whether added over the scene, the primitive, and each corner's position, texture place and colour.
    /// </summary>
    public void Quads(Texture2D tex, bool additive, int mode, ReadOnlySpan<float> positions, ReadOnlySpan<float> uvs, ReadOnlySpan<byte> colors)
    {
        _w.Write((byte)Op.Quads);
        _w.Write(TextureIndex(tex, false));
        _w.Write(additive);
        _w.Write(mode);
        _w.Write(positions.Length / 3);
        foreach (float f in positions) _w.Write(f);
        foreach (float f in uvs) _w.Write(f);
        _w.Write(colors);
    }

    /// <summary>How strongly the glow was added over the view, or 0 when it was not.</summary>
    public float Bloom { get; set; }

    /// <summary>The sky dome with every value its shader took, round the eye.</summary>
    public void Sky(in SkyDome.Look look, Vector3 eye)
    {
        _w.Write((byte)Op.Sky);
        Write(look.Top); Write(look.Horizon); Write(look.SunDir); Write(look.SunColor);
        _w.Write(look.Night); _w.Write(look.Clouds); _w.Write(look.Time); Write(look.CloudColor);
        Write(eye);
    }

    /// <summary>The lamps lighting the frame: how many, and the shader's four positions, directions and colours.</summary>
    public void Lamps(int count, ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> dir, ReadOnlySpan<Vector3> color)
    {
        _w.Write((byte)Op.Lamps);
        _w.Write(count);
        for (int i = 0; i < 4; i++) { Write(pos[i]); Write(dir[i]); Write(color[i]); }
    }

    public void Begin3D(Camera3D cam, float near, float far)
    {
        _w.Write((byte)Op.Begin3D);
        Write(cam.Position); Write(cam.Target); Write(cam.Up); _w.Write(cam.FovY);
        _w.Write(near); _w.Write(far);
    }

    public void End3D() => _w.Write((byte)Op.End3D);

    /// <summary>Writes the frame to a file: a header, the meshes, the textures (read back from the GPU), then the steps.</summary>
    public void Save(string path)
    {
        _w.Flush();
        using var f = new BinaryWriter(File.Create(path));
        f.Write(SceneReplay.Magic);
        (int w, int h, int sw, int sh, bool msaa, Raylib_cs.Color clear) = Target;
        f.Write(w); f.Write(h); f.Write(sw); f.Write(sh); f.Write(msaa); f.Write(Bloom);
        f.Write(clear.R); f.Write(clear.G); f.Write(clear.B); f.Write(clear.A);
        f.Write(_meshList.Count);
        foreach (Mesh m in _meshList)
        {
            f.Write(m.VertexCount);
            f.Write(new ReadOnlySpan<byte>(m.Vertices, m.VertexCount * 12));
            f.Write(new ReadOnlySpan<byte>(m.Normals, m.VertexCount * 12));
            f.Write(new ReadOnlySpan<byte>(m.TexCoords, m.VertexCount * 8));
            f.Write(new ReadOnlySpan<byte>(m.Colors, m.VertexCount * 4));
            // The per-vertex materials of a mesh that has them (a car's body).
            f.Write(m.Tangents != null);
            if (m.Tangents != null) f.Write(new ReadOnlySpan<byte>(m.Tangents, m.VertexCount * 16));
        }
        f.Write(_textureList.Count);
        foreach ((Texture2D tex, bool repeat) in _textureList)
        {
            Image img = Raylib.LoadImageFromTexture(tex);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            f.Write(img.Width); f.Write(img.Height); f.Write(repeat);
            f.Write(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4));
            Raylib.UnloadImage(img);
        }
        f.Write((int)_ops.Length);
        f.Write(_ops.GetBuffer(), 0, (int)_ops.Length);
    }

    public void Dispose() => _w.Dispose();

    private void Write(Vector3 v) { _w.Write(v.X); _w.Write(v.Y); _w.Write(v.Z); }

    private void Write(Vector4 v) { _w.Write(v.X); _w.Write(v.Y); _w.Write(v.Z); _w.Write(v.W); }

    private void Write(Raylib_cs.Color c) { _w.Write(c.R); _w.Write(c.G); _w.Write(c.B); _w.Write(c.A); }
}
