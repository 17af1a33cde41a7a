using System.Numerics;
using Raylib_cs;

namespace RoriVevu.Desktop;

/// <summary>
/// The High quality's heat shimmer: the finished view behind each burning nitro flame is drawn again over the window,
/// bent by a noise that scrolls away from the exhaust, inside a soft plume round the flame's line on screen. The air
/// itself seems to boil; nothing is painted on. One small pass per flame, only where the flame is.
/// </summary>
internal sealed class HeatShimmer : IDisposable
{
    private const string Pass = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 size;
        uniform vec2 rootAt;
        uniform vec2 farAt;
        uniform float radius;
        uniform float time;
        out vec4 finalColor;
        """ + Shaders.ValueNoise + """

        void main()
        {
            // Window pixels, as the view texture lies over the window: its texel at uv is the window's pixel at uv.
            vec2 p = gl_FragCoord.xy;
            vec2 ab = farAt - rootAt;
            float len = length(ab);
            vec2 along = len > 1.0 ? ab / len : vec2(0.0, 1.0);
            vec2 across = vec2(-along.y, along.x);
            float t = len > 1.0 ? clamp(dot(p - rootAt, along) / len, 0.0, 1.0) : 0.0;
            float d = length(p - (rootAt + ab * t));
            // A plume full at the exhaust and thinning as the hot air cools behind it.
            float r = radius * mix(1.0, 0.55, t);
            float mask = smoothstep(r, r * 0.3, d);
            if (mask <= 0.0) discard;
            // Two octaves of noise in the plume's own frame, carried away from the exhaust.
            vec2 q = vec2(dot(p - rootAt, across), dot(p - rootAt, along)) / max(radius * 0.35, 2.0);
            q.y -= time * 5.0;
            vec2 n = vec2(noise(q), noise(q + vec2(7.3, 2.1))) - 0.5;
            n += 0.5 * (vec2(noise(q * 2.1 + 3.7), noise(q * 2.1 + vec2(1.9, 8.4))) - 0.5);
            vec2 shift = (n.x * across + n.y * along) * radius * 0.16 * mask;
            finalColor = vec4(texture(texture0, (p + shift) / size).rgb, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _locSize, _locRoot, _locFar, _locRadius, _locTime;

    public HeatShimmer()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Pass);
        _locSize = Raylib.GetShaderLocation(_shader, "size");
        _locRoot = Raylib.GetShaderLocation(_shader, "rootAt");
        _locFar = Raylib.GetShaderLocation(_shader, "farAt");
        _locRadius = Raylib.GetShaderLocation(_shader, "radius");
        _locTime = Raylib.GetShaderLocation(_shader, "time");
    }

    /// <summary>Flames drawn over the window in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Bends the view behind the flames; <paramref name="view"/> holds the finished 3D view (already stretched over the
    /// window, which is drawn on), <paramref name="camera"/> the camera it was seen from, at the view's size.
    /// </summary>
    public void Apply(IReadOnlyList<EffectsPainter.FlameShape> flames, Camera3D camera, Texture2D view, int viewW, int viewH, int screenW, int screenH, float time)
    {
        Drawn = 0;
        if (flames.Count == 0) return;
        int fbW = Math.Max(1, Raylib.GetRenderWidth()), fbH = Math.Max(1, Raylib.GetRenderHeight());
        Vector3 eye = camera.Position, fwd = Vector3.Normalize(camera.Target - camera.Position);
        Vector3 right = Vector3.Normalize(Vector3.Cross(fwd, camera.Up));
        float toScreenX = screenW / (float)Math.Max(1, viewW), toScreenY = screenH / (float)Math.Max(1, viewH);
        float toFbX = fbW / (float)Math.Max(1, screenW), toFbY = fbH / (float)Math.Max(1, screenH);
        Raylib.SetShaderValue(_shader, _locSize, new Vector2(fbW, fbH), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locTime, time, ShaderUniformDataType.Float);
        foreach (EffectsPainter.FlameShape f in flames)
        {
            float depth = Vector3.Dot(f.Root - eye, fwd);
            if (depth < 0.5f) continue;
            // A flame blowing at the camera reaches no nearer than halfway to it: its far end must stay in front.
            float length = f.Length;
            float toward = -Vector3.Dot(f.Axis, fwd);
            if (toward > 1e-3f) length = MathF.Min(length, depth * 0.5f / toward);
            Vector3 far = f.Root + f.Axis * length;
            Vector2 root = Raylib.GetWorldToScreenEx(f.Root, camera, viewW, viewH) * new Vector2(toScreenX, toScreenY);
            Vector2 end = Raylib.GetWorldToScreenEx(far, camera, viewW, viewH) * new Vector2(toScreenX, toScreenY);
            Vector2 edge = Raylib.GetWorldToScreenEx(f.Root + right * f.Width, camera, viewW, viewH) * new Vector2(toScreenX, toScreenY);
            float radius = MathF.Max(4f, Vector2.Distance(root, edge));
            Vector2 lo = Vector2.Min(root, end) - new Vector2(radius), hi = Vector2.Max(root, end) + new Vector2(radius);
            lo = Vector2.Max(lo, Vector2.Zero);
            hi = Vector2.Min(hi, new Vector2(screenW, screenH));
            if (hi.X <= lo.X || hi.Y <= lo.Y) continue;
            // The shader works in the window's pixels from its bottom left, as the GPU counts them.
            Raylib.SetShaderValue(_shader, _locRoot, new Vector2(root.X * toFbX, fbH - root.Y * toFbY), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _locFar, new Vector2(end.X * toFbX, fbH - end.Y * toFbY), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _locRadius, radius * toFbX, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(_shader);
            Raylib.DrawTexturePro(view, new Rectangle(0, 0, view.Width, -view.Height), new Rectangle(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y), Vector2.Zero, 0f, Color.White);
            Raylib.EndShaderMode();
            Drawn++;
        }
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
