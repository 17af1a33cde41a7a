using System.Numerics;
using Raylib_cs;
using EngineColor = RoriVevu.Engine.Core.Color;
using EnvironmentSettings = RoriVevu.Engine.Rendering.EnvironmentSettings;

namespace RoriVevu.Desktop;

/// <summary>
/// The sky: a box round the camera at the far plane, shaded per pixel by direction (gradient, sun or moon, stars,
/// clouds). Drawn after the opaque meshes and depth-tested, so only the pixels nothing covers are shaded. The surface
/// shader fogs into the same colours, so the far ground has no edge.
/// </summary>
internal sealed unsafe class SkyDome : IDisposable
{
    private readonly Shader _shader;
    private readonly Mesh _box;
    private Material _material;
    private readonly int _locTop, _locHorizon, _locSunDir, _locSunColor, _locNight, _locClouds, _locTime, _locCloudColor;

    public SkyDome()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _locTop = Raylib.GetShaderLocation(_shader, "skyTop");
        _locHorizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _locSunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locNight = Raylib.GetShaderLocation(_shader, "night");
        _locClouds = Raylib.GetShaderLocation(_shader, "clouds");
        _locTime = Raylib.GetShaderLocation(_shader, "time");
        _locCloudColor = Raylib.GetShaderLocation(_shader, "cloudColor");
        _box = Raylib.GenMeshCube(2f, 2f, 2f);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>
    /// Draws the sky round the eye (raylib's space), inside a 3D pass: after the opaque meshes where the depth buffer
    /// is still clear, or (<paramref name="under"/>, the older order kept for comparison) under everything.
    /// </summary>
    public void Draw(EnvironmentSettings env, Vector3 eye, float clouds, float time, bool under) =>
        Draw(Look.Of(env, clouds, time), eye, under);

    /// <summary>Draws the sky from its values, as <see cref="Draw(EnvironmentSettings, Vector3, float, float, bool)"/> does.</summary>
    public void Draw(in Look look, Vector3 eye, bool under)
    {
        Raylib.SetShaderValue(_shader, _locTop, look.Top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locHorizon, look.Horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunDir, look.SunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColor, look.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locNight, look.Night, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locClouds, look.Clouds, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locTime, look.Time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locCloudColor, look.CloudColor, ShaderUniformDataType.Vec3);
        Rlgl.DrawRenderBatchActive();
        if (under) Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        // Any size between the clip planes does: the vertex shader puts the box on the far plane (depth 1, which the
        // depth test lets through only where nothing was drawn), and depth is not written.
        Raylib.DrawMesh(_box, _material, Matrix4x4.Transpose(Matrix4x4.CreateScale(5f) * Matrix4x4.CreateTranslation(eye)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        if (under) Rlgl.EnableDepthTest();
    }

    /// <summary>Every value the sky's shader takes for one frame (raylib's space).</summary>
    public readonly record struct Look(Vector3 Top, Vector3 Horizon, Vector3 SunDir, Vector3 SunColor, float Night, float Clouds, float Time, Vector3 CloudColor)
    {
        public static Look Of(EnvironmentSettings env, float clouds, float time) => new(
            Rgb(env.SkyTop), Rgb(env.SkyHorizon), Convert.Mirror(Vector3.Normalize(env.SunDirection)), Rgb(env.SunColor) * env.SunIntensity,
            env.Night ? 1f : 0f, clouds, time, Rgb(env.CloudColor));

        private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_box);
        Raylib.UnloadShader(_shader);
    }
}
