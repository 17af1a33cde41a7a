using System.Numerics;
using Raylib_cs;

namespace RoriVevu.Desktop;

/// <summary>
/// The High quality's glow: the bright parts of the finished 3D view (the sun on paint, lamps, lit rings, the sky
/// near the sun) are picked out at a quarter of its size, blurred across and down, and added back over it, so
/// light bleeds softly past its edges. Three small passes, one that sums how much of the view glows, and one stretch
/// over the window. The glow is meant for lamps, glints and the sun: where most of the view is bright (low sun on
/// yellow sand, snow under a white sky), adding it everywhere only washes the picture out, so it fades as more of the
/// view glows.
/// </summary>
internal sealed unsafe class Bloom : IDisposable
{
    /// <summary>How much smaller than the view the glow is worked out, across and down.</summary>
    public const int Shrink = 4;

    private const string BrightPass = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            // Four taps of the full view per small pixel, then only what is brighter than the threshold.
            vec2 px = 1.0 / vec2(textureSize(texture0, 0));
            vec3 c = texture(texture0, fragTexCoord + px * vec2(-1.0, -1.0)).rgb
                   + texture(texture0, fragTexCoord + px * vec2(1.0, -1.0)).rgb
                   + texture(texture0, fragTexCoord + px * vec2(-1.0, 1.0)).rgb
                   + texture(texture0, fragTexCoord + px * vec2(1.0, 1.0)).rgb;
            c *= 0.25;
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            float keep = smoothstep(0.86, 1.0, luma);
            finalColor = vec4(c * keep, 1.0);
        }
        """;

    private const string BlurPass = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            // A nine-tap Gaussian along one direction.
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.227;
            c += (texture(texture0, fragTexCoord + step * 1.385).rgb + texture(texture0, fragTexCoord - step * 1.385).rgb) * 0.316;
            c += (texture(texture0, fragTexCoord + step * 3.231).rgb + texture(texture0, fragTexCoord - step * 3.231).rgb) * 0.070;
            finalColor = vec4(c, 1.0);
        }
        """;

    private const string CoverPass = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            // One pixel: the mean brightness of the blurred glow over a grid of taps, already soft enough for a grid.
            vec3 s = vec3(0.0);
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 16; x++)
                    s += texture(texture0, (vec2(x, y) + 0.5) / 16.0).rgb;
            finalColor = vec4(vec3(dot(s / 256.0, vec3(0.299, 0.587, 0.114))), 1.0);
        }
        """;

    private const string AddPass = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D cover;
        uniform float strength;
        out vec4 finalColor;
        void main()
        {
            // Full strength while the glow's mean stays what a few lamps and the sun give (about 0.05); down to a
            // fifth once a quarter of the view is as bright as white.
            float c = texture(cover, vec2(0.5)).r;
            float tame = clamp(1.0 - (c - 0.05) / 0.2, 0.2, 1.0);
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * strength * tame, 1.0);
        }
        """;

    private readonly Shader _bright, _blur, _cover, _add;
    private readonly int _locStep, _locCover, _locStrength;
    private RenderTexture2D _a, _b, _c;
    private int _w, _h;

    /// <summary>How strongly the glow is added back, 0..1.</summary>
    public float Strength { get; set; } = 0.4f;

    public Bloom()
    {
        _bright = Raylib.LoadShaderFromMemory(null, BrightPass);
        _blur = Raylib.LoadShaderFromMemory(null, BlurPass);
        _locStep = Raylib.GetShaderLocation(_blur, "step");
        _cover = Raylib.LoadShaderFromMemory(null, CoverPass);
        _add = Raylib.LoadShaderFromMemory(null, AddPass);
        _locCover = Raylib.GetShaderLocation(_add, "cover");
        _locStrength = Raylib.GetShaderLocation(_add, "strength");
    }

    /// <summary>The glow of a finished view held in <paramref name="view"/>, added over the window's buffer, which already shows it.</summary>
    public void Apply(Texture2D view, int viewW, int viewH, int screenW, int screenH)
    {
        int w = Math.Max(1, viewW / Shrink), h = Math.Max(1, viewH / Shrink);
        if (_a.Id == 0 || w != _w || h != _h)
        {
            Release();
            _a = Raylib.LoadRenderTexture(w, h);
            _b = Raylib.LoadRenderTexture(w, h);
            _c = Raylib.LoadRenderTexture(1, 1);
            Raylib.SetTextureFilter(_a.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_b.Texture, TextureFilter.Bilinear);
            (_w, _h) = (w, h);
        }
        // Render textures are upside down to the window: every pass reads its source flipped, as the window does.
        Pass(view, viewW, viewH, _a, _bright);
        Raylib.SetShaderValue(_blur, _locStep, new Vector2(1f / w, 0f), ShaderUniformDataType.Vec2);
        Pass(_a.Texture, w, h, _b, _blur);
        Raylib.SetShaderValue(_blur, _locStep, new Vector2(0f, 1f / h), ShaderUniformDataType.Vec2);
        Pass(_b.Texture, w, h, _a, _blur);
        Pass(_a.Texture, w, h, _c, _cover);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.BeginShaderMode(_add);
        Raylib.SetShaderValueTexture(_add, _locCover, _c.Texture);
        Raylib.SetShaderValue(_add, _locStrength, Math.Clamp(Strength, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(_a.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    private static void Pass(Texture2D source, int sw, int sh, RenderTexture2D into, Shader shader)
    {
        Raylib.BeginTextureMode(into);
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, into.Texture.Width, into.Texture.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void Release()
    {
        if (_a.Id != 0) Raylib.UnloadRenderTexture(_a);
        if (_b.Id != 0) Raylib.UnloadRenderTexture(_b);
        if (_c.Id != 0) Raylib.UnloadRenderTexture(_c);
        _a = _b = _c = default;
        _w = _h = 0;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_cover);
        Raylib.UnloadShader(_add);
    }
}
