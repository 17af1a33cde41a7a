using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = RoriVevu.Engine.Rendering.Mesh;
using EngineTexture = RoriVevu.Engine.Rendering.Texture2D;

namespace RoriVevu.Desktop;

/// <summary>GPU copies of the engine's meshes and textures, re-uploaded when they change and freed when unused.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    // A frame recording (the bench's) writes the meshes out as they went up, so it keeps the arrays they were made from.
    private static readonly bool KeepArrays = System.Environment.GetEnvironmentVariable("RORIVEVU_RECORD_FRAME") is { Length: > 0 };

    private sealed class Entry
    {
        public Mesh Gpu;
        public int Version;
        public long LastUsed;
        public Shared? Shared;
    }

    // One GPU copy for every mesh of the same contents (a prop repeated along a level, the same piece in the next level).
    private sealed class Shared
    {
        public Mesh Gpu;
        public EngineMesh Source = null!;
        public int Users;

        // Its source changed: the copy still serves its users, no new ones.
        public bool Closed;
    }

    private sealed class TexEntry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<EngineMesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, TexEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _dropMeshes = new();
    private readonly List<EngineTexture> _dropTextures = new();
    private readonly Dictionary<int, List<Shared>> _shared = new();
    private long _frame;

    public int MeshCount => _meshes.Count;

    /// <summary>Meshes drawn from a GPU copy another mesh of the same contents made.</summary>
    public int SharedCount { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        // Free what nothing has drawn for a while (meshes of scenes that were unloaded).
        _dropMeshes.Clear();
        foreach ((EngineMesh m, Entry e) in _meshes)
            if (_frame - e.LastUsed > 600) _dropMeshes.Add(m);
        foreach (EngineMesh m in _dropMeshes) { Release(_meshes[m]); _meshes.Remove(m); }
        _dropTextures.Clear();
        foreach ((EngineTexture t, TexEntry e) in _textures)
            if (_frame - e.LastUsed > 600) _dropTextures.Add(t);
        foreach (EngineTexture t in _dropTextures) { Raylib.UnloadTexture(_textures[t].Gpu); _textures.Remove(t); }
    }

    /// <summary>
    /// After a scene switch: frees at once every GPU copy the running scenes do not hold and the last frame did not
    /// draw (a level left behind: its road, props, textures), instead of waiting for them to go unused for a while.
    /// Returns how many were freed.
    /// </summary>
    public int KeepOnly(IReadOnlySet<EngineMesh> meshes, IReadOnlySet<EngineTexture> textures)
    {
        _dropMeshes.Clear();
        foreach ((EngineMesh m, Entry e) in _meshes)
            if (e.LastUsed < _frame - 1 && !meshes.Contains(m)) _dropMeshes.Add(m);
        foreach (EngineMesh m in _dropMeshes) { Release(_meshes[m]); _meshes.Remove(m); }
        _dropTextures.Clear();
        foreach ((EngineTexture t, TexEntry e) in _textures)
            if (e.LastUsed < _frame - 1 && !textures.Contains(t)) _dropTextures.Add(t);
        foreach (EngineTexture t in _dropTextures) { Raylib.UnloadTexture(_textures[t].Gpu); _textures.Remove(t); }
        return _dropMeshes.Count + _dropTextures.Count;
    }

    public Mesh? Get(EngineMesh m)
    {
        if (m.Indices.Length < 3 || m.Vertices.Length == 0) return null;
        if (_meshes.TryGetValue(m, out Entry? e) && e.Version == m.Version)
        {
            e.LastUsed = _frame;
            return e.Gpu;
        }
        if (e != null)
        {
            // A mesh that changes (waves, skid marks) keeps a copy of its own from here on.
            if (e.Shared is { } was && was.Source == m) was.Closed = true;
            Release(e);
            Mesh own = Upload(m);
            _meshes[m] = new Entry { Gpu = own, Version = m.Version, LastUsed = _frame };
            return own;
        }
        Shared sh = Share(m);
        _meshes[m] = new Entry { Gpu = sh.Gpu, Version = m.Version, LastUsed = _frame, Shared = sh };
        return sh.Gpu;
    }

    private Shared Share(EngineMesh m)
    {
        int key = ContentHash(m);
        if (!_shared.TryGetValue(key, out List<Shared>? list)) _shared[key] = list = new List<Shared>();
        foreach (Shared sh in list)
            if (!sh.Closed && SameContents(sh.Source, m))
            {
                sh.Users++;
                SharedCount++;
                return sh;
            }
        var made = new Shared { Gpu = Upload(m), Source = m, Users = 1 };
        list.Add(made);
        return made;
    }

    private void Release(Entry e)
    {
        if (e.Shared is not { } sh)
        {
            Raylib.UnloadMesh(e.Gpu);
            return;
        }
        e.Shared = null;
        if (--sh.Users > 0)
        {
            SharedCount--;
            return;
        }
        Raylib.UnloadMesh(sh.Gpu);
        foreach ((int key, List<Shared> list) in _shared)
            if (list.Remove(sh))
            {
                if (list.Count == 0) _shared.Remove(key);
                break;
            }
    }

    private static int ContentHash(EngineMesh m)
    {
        var h = new HashCode();
        h.AddBytes(MemoryMarshal.AsBytes(m.Vertices.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(m.Indices.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(m.Normals.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(m.Uvs.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(m.Colors.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(m.Finishes.AsSpan()));
        return h.ToHashCode();
    }

    private static bool SameContents(EngineMesh a, EngineMesh b) =>
        MemoryMarshal.AsBytes(a.Vertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.Vertices.AsSpan()))
        && a.Indices.AsSpan().SequenceEqual(b.Indices)
        && MemoryMarshal.AsBytes(a.Normals.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.Normals.AsSpan()))
        && MemoryMarshal.AsBytes(a.Uvs.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.Uvs.AsSpan()))
        && MemoryMarshal.AsBytes(a.Colors.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.Colors.AsSpan()))
        && MemoryMarshal.AsBytes(a.Finishes.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.Finishes.AsSpan()));

    public Texture2D? Get(EngineTexture? t)
    {
        if (t == null) return null;
        if (_textures.TryGetValue(t, out TexEntry? e) && e.Version == t.Version)
        {
            e.LastUsed = _frame;
            return e.Gpu;
        }
        if (e != null) Raylib.UnloadTexture(e.Gpu);
        Texture2D gpu = UploadTexture(t);
        _textures[t] = new TexEntry { Gpu = gpu, Version = t.Version, LastUsed = _frame };
        return gpu;
    }

    // Meshes go up unindexed: raylib's indices are 16-bit, and a level's road can have more vertices than that.
    private static Mesh Upload(EngineMesh m)
    {
        int tris = m.Indices.Length / 3;
        var gpu = new Mesh(tris * 3, tris);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        bool hasN = m.Normals.Length == m.Vertices.Length, hasUv = m.Uvs.Length == m.Vertices.Length, hasC = m.Colors.Length == m.Vertices.Length;
        // A per-vertex material rides in raylib's tangent slot: (1, share of the material colour, gloss, unlit).
        bool hasF = m.Finishes.Length == m.Vertices.Length;
        if (hasF) gpu.AllocTangents();
        for (int i = 0; i < tris * 3; i++)
        {
            int k = m.Indices[i];
            if ((uint)k >= (uint)m.Vertices.Length) k = 0;
            Vector3 v = m.Vertices[k];
            gpu.Vertices[i * 3] = v.X; gpu.Vertices[i * 3 + 1] = v.Y; gpu.Vertices[i * 3 + 2] = v.Z;
            Vector3 n = hasN ? m.Normals[k] : Vector3.UnitY;
            gpu.Normals[i * 3] = n.X; gpu.Normals[i * 3 + 1] = n.Y; gpu.Normals[i * 3 + 2] = n.Z;
            Vector2 uv = hasUv ? m.Uvs[k] : Vector2.Zero;
            gpu.TexCoords[i * 2] = uv.X; gpu.TexCoords[i * 2 + 1] = uv.Y;
            Engine.Core.Color c = hasC ? m.Colors[k] : Engine.Core.Color.White;
            gpu.Colors[i * 4] = Engine.Core.Color.ToByte(c.R); gpu.Colors[i * 4 + 1] = Engine.Core.Color.ToByte(c.G);
            gpu.Colors[i * 4 + 2] = Engine.Core.Color.ToByte(c.B); gpu.Colors[i * 4 + 3] = Engine.Core.Color.ToByte(c.A);
            if (!hasF) continue;
            Vector3 f = m.Finishes[k];
            gpu.Tangents[i * 4] = 1f; gpu.Tangents[i * 4 + 1] = f.X; gpu.Tangents[i * 4 + 2] = f.Y; gpu.Tangents[i * 4 + 3] = f.Z;
        }
        Raylib.UploadMesh(ref gpu, false);
        if (!KeepArrays) DropArrays(ref gpu);
        return gpu;
    }

    /// <summary>
    /// Frees a mesh's arrays once they are in its buffers: drawing reads only the buffers, and on a software renderer the
    /// buffers are in this process's memory too, so keeping the arrays would hold every level mesh twice.
    /// </summary>
    private static void DropArrays(ref Mesh gpu)
    {
        Raylib.MemFree(gpu.Vertices);
        Raylib.MemFree(gpu.Normals);
        Raylib.MemFree(gpu.TexCoords);
        Raylib.MemFree(gpu.Colors);
        if (gpu.Tangents != null) Raylib.MemFree(gpu.Tangents);
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.TexCoords = null;
        gpu.Colors = null;
        gpu.Tangents = null;
    }

    private static Texture2D UploadTexture(EngineTexture t)
    {
        int w = t.Width, h = t.Height;
        byte* data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(w * h * 4));
        try
        {
            ReadOnlySpan<Engine.Core.Color> px = t.Pixels;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Engine rows run from the bottom; images from the top.
                    Engine.Core.Color c = px[(h - 1 - y) * w + x];
                    // Four bytes per pixel, top row first: in a 2 by 4 texture, y = 0 takes source
                    // pixels 6 and 7.
                    byte* p = data + (y * w + x) * 4;
                    p[0] = Engine.Core.Color.ToByte(c.R); p[1] = Engine.Core.Color.ToByte(c.G); p[2] = Engine.Core.Color.ToByte(c.B); p[3] = Engine.Core.Color.ToByte(c.A);
                }
            var img = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return tex;
        }
        finally
        {
            // The pixels are on the GPU by now, and this also frees the buffer if a step above
            // throws.
            System.Runtime.InteropServices.NativeMemory.Free(data);
        }
    }

    public void Dispose()
    {
        foreach (Entry e in _meshes.Values) Release(e);
        foreach (TexEntry e in _textures.Values) Raylib.UnloadTexture(e.Gpu);
        _meshes.Clear();
        _textures.Clear();
    }
}
