using System.Numerics;
using Raylib_cs;

namespace RoriVevu.Desktop;

/// <summary>
/// Sets a shader's uniform values, skipping a value the shader already holds, so a run of meshes with one material
/// sets its values once. Every value that does go to the shader is passed to the frame being recorded, if any.
/// </summary>
internal sealed class ShaderValues(Shader shader)
{
    private readonly Dictionary<int, Vector4> _held = new();

    /// <summary>When false every value is sent again (the older way, kept for comparison).</summary>
    public bool SkipUnchanged { get; set; } = true;

    /// <summary>The frame being written down for the benchmarks' replay, or null.</summary>
    public FrameRecorder? Recorder { get; set; }

    /// <summary>Uniform sets that went to the shader since the counter was last read.</summary>
    public int Sent { get; set; }

    /// <summary>Forgets what the shader holds (after something else may have changed it).</summary>
    public void Forget() => _held.Clear();

    public void Set(int loc, float v) => Send(loc, new Vector4(v, 0f, 0f, 0f), 1);

    public void Set(int loc, Vector2 v) => Send(loc, new Vector4(v, 0f, 0f), 2);

    public void Set(int loc, Vector3 v) => Send(loc, new Vector4(v, 0f), 3);

    public void Set(int loc, Vector4 v) => Send(loc, v, 4);

    private void Send(int loc, Vector4 v, int count)
    {
        if (loc < 0) return;
        if (SkipUnchanged && _held.TryGetValue(loc, out Vector4 was) && was == v) return;
        _held[loc] = v;
        Sent++;
        Apply(shader, loc, v, count);
        Recorder?.Uniform(loc, v, count);
    }

    /// <summary>Sets one value of 1 to 4 floats.</summary>
    public static void Apply(Shader shader, int loc, Vector4 v, int count)
    {
        switch (count)
        {
            case 1: Raylib.SetShaderValue(shader, loc, v.X, ShaderUniformDataType.Float); break;
            case 2: Raylib.SetShaderValue(shader, loc, new Vector2(v.X, v.Y), ShaderUniformDataType.Vec2); break;
            case 3: Raylib.SetShaderValue(shader, loc, new Vector3(v.X, v.Y, v.Z), ShaderUniformDataType.Vec3); break;
            default: Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4); break;
        }
    }
}
