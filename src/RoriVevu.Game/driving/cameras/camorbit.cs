using System.Numerics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.driving.cameras;

/// <summary>
/// An orbit camera: circles a point slowly, follows horizontal drags when allowed, and jumps to preset viewpoints.
/// </summary>
public class camorbit : Script
{
    /// <summary>The node whose position is the orbit centre (taken on the first frame).</summary>
    public SceneNode? target;

    /// <summary>Kept for the scene data; nothing reads it.</summary>
    public SceneNode? curSelectedCar;

    /// <summary>Kept for the scene data; nothing reads it.</summary>
    public float speedMod = 0.9f;

    /// <summary>The orbit centre.</summary>
    public Vector3 point;

    /// <summary>The orbit step in degrees per frame.</summary>
    public float x;

    /// <summary>Kept for the scene data; nothing reads it.</summary>
    public float y;

    /// <summary>The orbit speed factor.</summary>
    public float cameraRotateSpeed = 5f;

    /// <summary>Drags steer the orbit.</summary>
    public bool rotatio;

    /// <summary>Preset viewpoints.</summary>
    public SceneNode?[] campos = Array.Empty<SceneNode?>();

    /// <summary>The orbit runs.</summary>
    public bool rotateon;

    /// <summary>The camera whose field of view the orbit widens and narrows; the node's own when left empty.</summary>
    public Camera? view;

    /// <inheritdoc />
    protected override void Start()
    {
        if (target != null) point = target.Position;
        Node.LookAt(point);
        rotateon = true;
        view ??= Node.GetComponent<Camera>() ?? Rt.Graphics.MainCamera;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!rotateon) return;
        float dt = Time.DeltaTime;
        float fovTarget;
        bool held = Input.GetMouseButton(0) || Input.TouchCount > 0;
        if (held && rotatio)
        {
            float motion = Math.Clamp(Input.PointerAxisX, -2f, 2f);
            x = Lerp(x, motion * cameraRotateSpeed, 5f * dt);
            if (view != null) view.FieldOfView = Math.Clamp(view.FieldOfView, 50f, 60f);
            fovTarget = 50f;
        }
        else
        {
            x = Lerp(x, cameraRotateSpeed * 0.02f, 10f * dt);
            fovTarget = 60f;
        }
        if (view != null) view.FieldOfView = Lerp(view.FieldOfView, fovTarget, dt);
        RotateAround(point, x);
    }

    /// <summary>Jumps to viewpoint <paramref name="no"/>; only viewpoint 0 goes on orbiting.</summary>
    public void camchange(int no)
    {
        if (no < 0 || no >= campos.Length || campos[no] is not { } at) return;
        Node.Position = at.Position;
        Node.Rotation = at.Rotation;
        rotateon = no == 0;
    }

    private void RotateAround(Vector3 centre, float degrees)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        Node.Position = centre + Vector3.Transform(Node.Position - centre, q);
        Node.Rotation = Quaternion.Normalize(q * Node.Rotation);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
