using System.Numerics;
using Raylib_cs;
using RoriVevu.Engine;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Vehicles;
using EngineColor = RoriVevu.Engine.Core.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace RoriVevu.Desktop;

/// <summary>
/// Draws the effects over the lit scene: skid marks on the road, white water, smoke, the nitro flame with the heat
/// haze round it, and sparks. Every kind goes out as one batch of quads with one texture and one blend, so a screen
/// full of particles costs a handful of draw calls.
/// </summary>
internal sealed unsafe class EffectsPainter : IDisposable
{
    private readonly Texture2D _puff, _flame, _white;
    private Vector3 _eye, _right, _up;
    private float _time;
    // While a frame is written down for the benchmarks' replay, its batches gather here, read back before they go.
    private FrameRecorder? _rec;
    private RenderBatch* _recording;
    private Texture2D _batchTexture;
    private bool _additive;

    public EffectsPainter()
    {
        _puff = Make(64, 64, Puff);
        _flame = Make(32, 96, Flame);
        _white = Make(2, 2, static (_, _) => new Vector4(1f));
    }

    /// <summary>Batches drawn in the last frame.</summary>
    public int Batches { get; private set; }

    /// <summary>A burning flame as drawn: where its root is, which way it blows, how long and how wide (drawing space).</summary>
    public readonly record struct FlameShape(Vector3 Root, Vector3 Axis, float Length, float Width);

    /// <summary>Whether the haze round a flame is drawn as veils of light (when nothing bends the view behind it).</summary>
    public bool Veils { get; set; } = true;

    /// <summary>The flames drawn in the last frame, for the shimmer that bends the view behind them.</summary>
    public List<FlameShape> Flames { get; } = new();

    /// <summary>The camera of the last frame's effects.</summary>
    public Camera3D View { get; private set; }

    /// <summary>Draws the effects; called inside the 3D pass after the scene's meshes.</summary>
    public void Draw(Runtime rt, Camera3D c3, FrameRecorder? rec)
    {
        if (rec == null)
        {
            DrawAll(rt, c3, null);
            return;
        }
        // Written down: the batches go through one of our own, so each can be read back before it is drawn.
        Rlgl.DrawRenderBatchActive();
        var batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, 1 << 16);
        _rec = rec;
        _recording = batch;
        Rlgl.SetRenderBatchActive(batch);
        try
        {
            DrawAll(rt, c3, rec);
        }
        finally
        {
            Rlgl.SetRenderBatchActive(null);
            Rlgl.UnloadRenderBatch(*batch);
            System.Runtime.InteropServices.NativeMemory.Free(batch);
            _recording = null;
            _rec = null;
        }
    }

    private void DrawAll(Runtime rt, Camera3D c3, FrameRecorder? rec)
    {
        Batches = 0;
        Flames.Clear();
        View = c3;
        _eye = c3.Position;
        Vector3 fwd = Vector3.Normalize(c3.Target - c3.Position);
        _right = Vector3.Normalize(Vector3.Cross(fwd, c3.Up));
        _up = Vector3.Cross(_right, fwd);
        _time = (float)rt.Clock.Time;
        Graphics g = rt.Graphics;

        Rlgl.DrawRenderBatchActive();
        _additive = false;
        Rlgl.DisableDepthMask();
        rec?.DepthMask(false);
        SkidMarkBatch(g.SkidTrails);
        ParticleBatch(g.Emitters, ParticleKind.Water, rec);
        ParticleBatch(g.Emitters, ParticleKind.Soft, rec);
        if (Veils) HazeBatch(g.Emitters);
        Raylib.BeginBlendMode(BlendMode.Additive);
        _additive = true;
        FlameBatch(g.Emitters);
        ParticleBatch(g.Emitters, ParticleKind.Flame, rec);
        ParticleBatch(g.Emitters, ParticleKind.Spark, rec);
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        rec?.DepthMask(true);
    }

    private void SkidMarkBatch(List<SkidMarks> trails)
    {
        bool begun = false;
        foreach (SkidMarks s in trails)
        {
            ReadOnlySpan<SkidMarks.Piece> ps = s.Pieces;
            for (int i = 0; i < ps.Length; i++)
            {
                float a = s.Alpha(ps[i], _time);
                if (a <= 0.01f) continue;
                if (!begun) { Begin(_white); begun = true; }
                Rlgl.Color4ub(18, 18, 20, (byte)(a * 190f));
                Corner(Convert.Mirror(ps[i].L0), 0, 0);
                Corner(Convert.Mirror(ps[i].R0), 1, 0);
                Corner(Convert.Mirror(ps[i].R1), 1, 1);
                Corner(Convert.Mirror(ps[i].L1), 0, 1);
            }
        }
        if (begun) End();
    }

    private void ParticleBatch(List<ParticleEmitter> emitters, ParticleKind kind, FrameRecorder? rec)
    {
        bool begun = false;
        foreach (ParticleEmitter e in emitters)
        {
            if (e.Kind != kind) continue;
            ReadOnlySpan<ParticleEmitter.Particle> ps = e.Particles;
            bool burning = kind == ParticleKind.Flame && e.IsPlaying;
            if (ps.Length == 0 && !burning) continue;
            if (!begun) { Begin(kind == ParticleKind.Spark ? _white : _puff); begun = true; }
            if (burning)
            {
                // Seen from behind the flame points at the camera: the exhaust's mouth glows, hot at its centre.
                Vector3 root = Convert.Mirror(e.Node.Position);
                float flick = 1f + 0.12f * MathF.Sin(_time * 47f) * MathF.Sin(_time * 29f + 0.7f);
                Rlgl.Color4ub(255, 110, 30, 210);
                Sprite(root, e.StartSize * 2.6f * flick, _time * 3f);
                Rlgl.Color4ub(200, 228, 255, 255);
                Sprite(root, e.StartSize * 1.2f * flick, -_time * 5f);
            }
            float life = MathF.Max(0.01f, e.Lifetime);
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly ParticleEmitter.Particle p = ref ps[i];
                float t = Math.Clamp(1f - MathF.Max(0f, p.Life) / life, 0f, 1f);
                float size = e.StartSize + (e.EndSize - e.StartSize) * t;
                Color col = Convert.Rl(EngineColor.Lerp(e.StartColor, e.EndColor, t));
                Vector3 at = Convert.Mirror(p.Position);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                if (kind == ParticleKind.Spark) Streak(at, Convert.Mirror(p.Velocity), size);
                else Sprite(at, size * (1f + 0.2f * p.Seed), p.Seed * MathF.PI + t * p.Seed * 2f);
            }
        }
        if (begun) End();
    }

    // The flame itself: a long tongue of fire from the exhaust, wider and redder outside, white-blue at its core,
    // flickering in length. Turned to face the camera about its own axis.
    private void FlameBatch(List<ParticleEmitter> emitters)
    {
        bool begun = false;
        foreach (ParticleEmitter e in emitters)
        {
            if (e.Kind != ParticleKind.Flame || !e.IsPlaying) continue;
            if (!begun) { Begin(_flame); begun = true; }
            Vector3 root = Convert.Mirror(e.Node.Position);
            Vector3 axis = Convert.Mirror(e.Node.Forward);
            float flick = 0.85f + 0.15f * MathF.Sin(_time * 53f) * MathF.Sin(_time * 31f + 1.3f);
            float len = e.Speed * e.Lifetime * 1.1f * flick;
            // The hot air reaches past the fire, and is wider than it.
            Flames.Add(new FlameShape(root, axis, len * 1.5f, e.StartSize * 1.5f));
            Tongue(root, axis, len, e.StartSize * 0.85f, new Color(255, 130, 40, 230));
            Tongue(root, axis, len * 0.6f, e.StartSize * 0.42f, new Color(190, 225, 255, 255));
        }
        if (begun) End();
    }

    // The air shimmering round and behind the flame: faint, slowly turning, wobbling veils of light.
    private void HazeBatch(List<ParticleEmitter> emitters)
    {
        bool begun = false;
        foreach (ParticleEmitter e in emitters)
        {
            if (e.Kind != ParticleKind.Flame || !e.IsPlaying) continue;
            if (!begun) { Begin(_puff); begun = true; }
            Vector3 root = Convert.Mirror(e.Node.Position);
            Vector3 axis = Convert.Mirror(e.Node.Forward);
            float len = e.Speed * e.Lifetime;
            for (int k = 0; k < 4; k++)
            {
                float along = (k + 0.7f) / 4f * len * 1.3f;
                float wob = MathF.Sin(_time * (9f + k * 2.3f) + k * 1.7f);
                Vector3 at = root + axis * along + _up * (0.08f * wob + 0.1f * k) + _right * (0.06f * MathF.Cos(_time * 7f + k));
                Rlgl.Color4ub(235, 240, 250, (byte)(26 + 10 * wob));
                Sprite(at, e.StartSize * (1.6f + 0.5f * k) * (1f + 0.08f * wob), _time * (0.6f + 0.2f * k) + k);
            }
        }
        if (begun) End();
    }

    private void Tongue(Vector3 root, Vector3 axis, float length, float width, Color col)
    {
        Vector3 side = Vector3.Cross(axis, _eye - root);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) * width : _right * width;
        Vector3 tip = root + axis * length, back = root - axis * (width * 0.4f);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Corner(back - side, 0, 1);
        Corner(back + side, 1, 1);
        Corner(tip + side, 1, 0);
        Corner(tip - side, 0, 0);
    }

    private void Sprite(Vector3 at, float size, float angle)
    {
        float h = size * 0.5f, c = MathF.Cos(angle) * h, s = MathF.Sin(angle) * h;
        Vector3 ax = _right * c + _up * s, ay = _up * c - _right * s;
        Corner(at - ax - ay, 0, 1);
        Corner(at + ax - ay, 1, 1);
        Corner(at + ax + ay, 1, 0);
        Corner(at - ax + ay, 0, 0);
    }

    // A spark is a short streak along its motion, as a camera's shutter sees a glowing speck fly.
    private void Streak(Vector3 at, Vector3 velocity, float width)
    {
        Vector3 tail = at - velocity * 0.06f;
        Vector3 side = Vector3.Cross(velocity, _eye - at);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * (width * 0.5f) : _right * (width * 0.5f);
        Corner(tail - side, 0, 0);
        Corner(tail + side, 1, 0);
        Corner(at + side, 1, 1);
        Corner(at - side, 0, 1);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void Begin(Texture2D tex)
    {
        _batchTexture = tex;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Batches++;
    }

    private void End()
    {
        Rlgl.End();
        if (_rec != null) Record(_rec, _recording, _batchTexture, _additive);
        // Each kind is its own batch: the next kind's texture or blend would flush it anyway.
        Rlgl.DrawRenderBatchActive();
    }

    // What the batch holds now, before it goes to the GPU: each of its draws' corners, one after another.
    private static void Record(FrameRecorder rec, RenderBatch* batch, Texture2D tex, bool additive)
    {
        VertexBuffer vb = batch->VertexBuffer[batch->CurrentBuffer];
        int start = 0;
        for (int d = 0; d < batch->DrawCounter; d++)
        {
            DrawCall dc = batch->Draws[d];
            if (dc.VertexCount > 0)
                rec.Quads(tex, additive, (int)dc.Mode, new ReadOnlySpan<float>(vb.Vertices + start * 3, dc.VertexCount * 3),
                    new ReadOnlySpan<float>(vb.TexCoords + start * 2, dc.VertexCount * 2), new ReadOnlySpan<byte>(vb.Colors + start * 4, dc.VertexCount * 4));
            start += dc.VertexCount + dc.VertexAlignment;
        }
    }

    // A soft round puff: bright in the middle, fading to nothing at the rim.
    private static Vector4 Puff(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Max(0f, 1f - r);
        return new Vector4(1f, 1f, 1f, a * a * (3f - 2f * a));
    }

    // A flame's shape from root (v = -1) to tip (v = 1): full near the root, narrowing to a point, with a hot core.
    private static Vector4 Flame(float x, float y)
    {
        float v = (y + 1f) * 0.5f;
        float width = MathF.Pow(MathF.Max(0f, 1f - v), 0.55f) * MathF.Min(1f, v * 6f + 0.35f);
        float edge = Math.Clamp(1f - MathF.Abs(x) / MathF.Max(0.02f, width), 0f, 1f);
        float a = edge * edge * (3f - 2f * edge) * MathF.Min(1f, (1f - v) * 2.5f);
        float core = MathF.Pow(edge, 3f);
        return new Vector4(1f, 0.75f + 0.25f * core, 0.45f + 0.55f * core, a);
    }

    private static Texture2D Make(int w, int h, Func<float, float, Vector4> shade)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Vector4 c = Vector4.Clamp(shade((x + 0.5f) / w * 2f - 1f, (y + 0.5f) / h * 2f - 1f), Vector4.Zero, Vector4.One);
                int i = (y * w + x) * 4;
                px[i] = (byte)(c.X * 255f);
                px[i + 1] = (byte)(c.Y * 255f);
                px[i + 2] = (byte)(c.Z * 255f);
                px[i + 3] = (byte)(c.W * 255f);
            }
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_puff);
        Raylib.UnloadTexture(_flame);
        Raylib.UnloadTexture(_white);
    }
}
