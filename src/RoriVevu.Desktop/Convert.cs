using System.Numerics;
using RoriVevu.Engine.Core;

namespace RoriVevu.Desktop;

/// <summary>Conversions between the engine's types and raylib's.</summary>
internal static class Convert
{
    public static Raylib_cs.Color Rl(Color c, float alpha = 1f) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A * alpha));

    public static Raylib_cs.Rectangle Rl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The engine's world has +X to the right of +Z; OpenGL's the other way: mirror X.</summary>
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    public static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);
}
