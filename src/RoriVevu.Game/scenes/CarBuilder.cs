using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.garage;

namespace RoriVevu.Game.scenes;

/// <summary>
/// Builds a drivable car from a catalogue entry: the chassis node carries the body, its colliders (a solid shell and the
/// car's own trigger volume), the <see cref="VehicleController"/> with four wheels, the meshes and the audio sources.
/// </summary>
public static class CarBuilder
{
    /// <summary>Suspension travel of every car, in metres.</summary>
    public const float Travel = 0.35f;

    /// <summary>
    /// Builds the car as a root of a scene (or under a parent), placed at a position with a heading in degrees. With
    /// <paramref name="shownAs"/> the car drives as its entry (size, shell, wheels, handling) but wears that body.
    /// </summary>
    public static SceneNode Build(CarEntry entry, Scene scene, Vector3 position, float yawDegrees = 0f, SceneNode? parent = null, CarLook? shownAs = null)
    {
        SceneNode root = parent != null ? parent.AddChild(entry.Name) : scene.CreateNode(entry.Name);
        root.Position = position;
        root.EulerAngles = new Vector3(0f, yawDegrees, 0f);
        CarLook look = entry.Look;
        CarHandling h = entry.Handling;

        // The node's origin is the middle of the lower body; the wheels hang from just inside it.
        float halfH = look.Height * 0.5f;
        var bodySize = new Vector3(look.Width, look.Height, look.Length);
        var cabinSize = new Vector3(look.Width * 0.86f, look.CabinHeight, look.CabinLength);
        var cabinAt = new Vector3(0f, halfH + look.CabinHeight * 0.5f, look.CabinOffset);

        // The solid shell sits a little inside the drawn body and above its sills, so bumpers clear the curve of a loop.
        root.AddComponent(new BoxCollider { Size = bodySize * new Vector3(0.96f, 1f, 0.84f) - new Vector3(0f, 0.12f, 0f), Center = new Vector3(0f, 0.06f, 0f), Friction = 0.3f });
        SceneNode cabinCollider = root.AddChild("Cabin Collider");
        cabinCollider.LocalPosition = cabinAt;
        cabinCollider.AddComponent(new BoxCollider { Size = cabinSize, Friction = 0.3f });
        // The car meets level volumes with this slightly larger box.
        root.AddComponent(new BoxCollider { Size = bodySize + new Vector3(0.2f, 0.4f, 0.2f), Center = new Vector3(0f, 0.2f, 0f), IsTrigger = true });

        root.AddComponent(new PhysicsBody
        {
            Mass = h.Mass,
            CenterOfMass = new Vector3(0f, -halfH * 0.45f, 0f),
            AngularDrag = 0.05f,
        });
        VehicleController vc = root.AddComponent(new VehicleController());
        Configure(vc, entry);

        float r = look.WheelRadius;
        float x = look.Width * 0.5f - r * 0.55f;
        float zf = look.Length * 0.5f - r * 1.45f, zr = -(look.Length * 0.5f - r * 1.35f);
        float y = -halfH + r - 0.02f;
        var anchors = new[] { new Vector3(-x, y, zf), new Vector3(x, y, zf), new Vector3(-x, y, zr), new Vector3(x, y, zr) };
        string[] names = { "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" };
        // Each wheel is one mesh: a dark tyre and the rim, painted by the rim's material (the showroom repaints it). The
        // mesh is the same for every car, a wheel of radius 1 scaled to the car's and mirrored on the right, so the
        // wheels of a whole grid are drawn together.
        Mesh wheelMesh = UnitWheel();
        CarLook shown = shownAs ?? look;
        var rimMat = new Material(shown.TrimColor.Scaled(1.4f)) { Gloss = 0.6f };
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            var wheel = new Wheel(anchors[i], r, steers: front, driven: true, handbrake: !front);
            SceneNode wn = root.AddChild(names[i]);
            wn.LocalPosition = anchors[i] - Vector3.UnitY * (Travel - 0.085f);
            SceneNode rimNode = wn.AddChild("Rim");
            rimNode.LocalScale = new Vector3(i % 2 == 0 ? r : -r, r, r);
            rimNode.AddComponent(new MeshRenderer { Mesh = wheelMesh, Material = rimMat });
            wheel.Visual = wn;
            vc.AddWheel(wheel);
        }

        // After the controller, so both show the step it just took.
        root.AddComponent(new WheelVisuals());
        root.AddComponent(new VehicleSound());
        if (shownAs == null) AddVisuals(root, look, bodySize, cabinSize, cabinAt);
        else AddVisuals(root, shown, new Vector3(shown.Width, shown.Height, shown.Length), new Vector3(shown.Width * 0.86f, shown.CabinHeight, shown.CabinLength), new Vector3(0f, shown.Height * 0.5f + shown.CabinHeight * 0.5f, shown.CabinOffset));
        root.AddComponent(new BlobShadow { Size = new Vector2(look.Width * 0.62f, look.Length * 0.55f) });
        return root;
    }

    // A left wheel of radius 1: the tyre, and the rim standing a little out of it.
    private static Mesh UnitWheel()
    {
        Mesh tyre = MeshFactory.CylinderX(1f, 0.75f, 18, "tyre");
        Mesh rim = MeshFactory.CylinderX(0.62f, 0.8f, 10, "rim");
        return MeshFactory.CombineColored("wheel",
            (tyre, Matrix4x4.Identity, new Color(0.08f, 0.08f, 0.09f)), (rim, Matrix4x4.CreateTranslation(-0.057f, 0f, 0f), Color.White));
    }

    /// <summary>Sets a controller's engine, grip, steering and top speed from the catalogue.</summary>
    public static void Configure(VehicleController vc, CarEntry entry)
    {
        CarHandling h = entry.Handling;
        vc.maxspeed = h.TopSpeedKmh;
        vc.EnginePower = h.PowerKw * 1000f;
        // About 8.5 : 1 overall in first gear.
        vc.MaxDriveForce = h.TorqueNm * 8.5f / entry.Look.WheelRadius;
        vc.BrakeForce = h.Mass * 13f;
        vc.Grip = h.Grip;
        vc.MaxSteerAngle = h.SteerDegrees;
        vc.SuspensionTravel = Travel;
        vc.DragArea = entry.Look.Style switch { "truck" => 1.1f, "suv" => 0.9f, "super" => 0.55f, _ => 0.65f };
    }

    // Each style has a body of its own: a wedge for supercars, a long bonnet with a scoop for muscle cars, a tall
    // box for SUVs, a pickup's cab and bed, an open buggy tub; saloons, coupes and hatches differ in their cabins.
    private static (Mesh, Matrix4x4)[] BodyParts(string style, Vector3 body, Vector3 cabin, Vector3 cabinAt)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        float halfH = body.Y * 0.5f;
        switch (style)
        {
            case "super":
                // Low and wedged: the nose falls away, the tail is broad.
                parts.Add((MeshFactory.TaperedBox(body, 0.94f, 0.82f, "car body"), Matrix4x4.Identity));
                parts.Add((MeshFactory.TaperedBox(new Vector3(body.X * 0.96f, body.Y * 0.5f, body.Z * 0.34f), 0.9f, 0.4f, "nose"), Matrix4x4.CreateTranslation(0f, -body.Y * 0.12f, body.Z * 0.33f)));
                parts.Add((MeshFactory.TaperedBox(cabin * new Vector3(1f, 0.85f, 1.05f), 0.82f, 0.45f), Matrix4x4.CreateTranslation(cabinAt - new Vector3(0f, cabin.Y * 0.08f, 0f))));
                break;
            case "muscle":
                parts.Add((MeshFactory.Box(body), Matrix4x4.Identity));
                parts.Add((MeshFactory.TaperedBox(new Vector3(body.X * 0.3f, 0.12f, body.Z * 0.22f), 0.7f, 0.8f, "scoop"), Matrix4x4.CreateTranslation(0f, halfH + 0.06f, body.Z * 0.28f)));
                parts.Add((MeshFactory.TaperedBox(cabin, 0.88f, 0.62f), Matrix4x4.CreateTranslation(cabinAt)));
                break;
            case "suv":
                parts.Add((MeshFactory.Box(body), Matrix4x4.Identity));
                parts.Add((MeshFactory.TaperedBox(cabin * new Vector3(1.08f, 1f, 1.12f), 0.97f, 0.94f), Matrix4x4.CreateTranslation(cabinAt - new Vector3(0f, 0f, body.Z * 0.05f))));
                break;
            case "truck":
                // The cab stands forward; the bed behind it is an open box.
                parts.Add((MeshFactory.Box(new Vector3(body.X, body.Y, body.Z * 0.55f)), Matrix4x4.CreateTranslation(0f, 0f, body.Z * 0.225f)));
                parts.Add((MeshFactory.Box(new Vector3(body.X, body.Y * 0.55f, body.Z * 0.45f)), Matrix4x4.CreateTranslation(0f, -body.Y * 0.225f, -body.Z * 0.275f)));
                parts.Add((MeshFactory.Box(new Vector3(0.08f, body.Y * 0.5f, body.Z * 0.45f)), Matrix4x4.CreateTranslation(-body.X * 0.46f, body.Y * 0.25f, -body.Z * 0.275f)));
                parts.Add((MeshFactory.Box(new Vector3(0.08f, body.Y * 0.5f, body.Z * 0.45f)), Matrix4x4.CreateTranslation(body.X * 0.46f, body.Y * 0.25f, -body.Z * 0.275f)));
                parts.Add((MeshFactory.Box(new Vector3(body.X, body.Y * 0.5f, 0.08f)), Matrix4x4.CreateTranslation(0f, body.Y * 0.25f, -body.Z * 0.49f)));
                parts.Add((MeshFactory.TaperedBox(cabin * new Vector3(1.05f, 1f, 0.8f), 0.95f, 0.85f), Matrix4x4.CreateTranslation(new Vector3(cabinAt.X, cabinAt.Y, body.Z * 0.12f))));
                break;
            case "buggy":
                // An open tub: a low body with the seats' hoop instead of a roof.
                parts.Add((MeshFactory.TaperedBox(new Vector3(body.X * 0.9f, body.Y, body.Z), 0.85f, 0.9f, "car body"), Matrix4x4.Identity));
                break;
            case "hatch":
                parts.Add((MeshFactory.Box(body), Matrix4x4.Identity));
                parts.Add((MeshFactory.TaperedBox(cabin * new Vector3(1f, 1f, 1.1f), 0.92f, 0.86f), Matrix4x4.CreateTranslation(cabinAt - new Vector3(0f, 0f, body.Z * 0.06f))));
                break;
            default:
                parts.Add((MeshFactory.Box(body), Matrix4x4.Identity));
                parts.Add((MeshFactory.TaperedBox(cabin, 0.9f, style == "coupe" ? 0.55f : 0.7f), Matrix4x4.CreateTranslation(cabinAt)));
                break;
        }
        return parts.ToArray();
    }

    private static IEnumerable<(Mesh, Matrix4x4)> StyleTrim(string style, Vector3 body, Vector3 cabin, Vector3 cabinAt)
    {
        float top = cabinAt.Y + cabin.Y * 0.5f;
        switch (style)
        {
            case "suv":
                // Roof rails.
                yield return (MeshFactory.Box(new Vector3(0.06f, 0.08f, cabin.Z * 0.9f)), Matrix4x4.CreateTranslation(-cabin.X * 0.4f, top + 0.05f, cabinAt.Z));
                yield return (MeshFactory.Box(new Vector3(0.06f, 0.08f, cabin.Z * 0.9f)), Matrix4x4.CreateTranslation(cabin.X * 0.4f, top + 0.05f, cabinAt.Z));
                break;
            case "buggy":
                // The roll hoop and its braces.
                yield return (MeshFactory.Box(new Vector3(0.08f, cabin.Y, 0.08f)), Matrix4x4.CreateTranslation(-cabin.X * 0.45f, cabinAt.Y, cabinAt.Z));
                yield return (MeshFactory.Box(new Vector3(0.08f, cabin.Y, 0.08f)), Matrix4x4.CreateTranslation(cabin.X * 0.45f, cabinAt.Y, cabinAt.Z));
                yield return (MeshFactory.Box(new Vector3(cabin.X * 0.98f, 0.08f, 0.08f)), Matrix4x4.CreateTranslation(0f, top, cabinAt.Z));
                yield return (MeshFactory.Box(new Vector3(0.07f, 0.07f, cabin.Z * 0.8f)), Matrix4x4.CreateTranslation(-cabin.X * 0.45f, top - 0.1f, cabinAt.Z - cabin.Z * 0.4f));
                yield return (MeshFactory.Box(new Vector3(0.07f, 0.07f, cabin.Z * 0.8f)), Matrix4x4.CreateTranslation(cabin.X * 0.45f, top - 0.1f, cabinAt.Z - cabin.Z * 0.4f));
                break;
            case "truck":
                // A bar behind the cab.
                yield return (MeshFactory.Box(new Vector3(body.X * 0.9f, 0.08f, 0.08f)), Matrix4x4.CreateTranslation(0f, top + 0.1f, body.Z * 0.12f - cabin.Z * 0.42f));
                break;
            case "muscle":
                // Twin stripes over the bonnet.
                yield return (MeshFactory.Box(new Vector3(0.12f, 0.01f, body.Z * 0.42f)), Matrix4x4.CreateTranslation(-0.16f, body.Y * 0.5f + 0.005f, body.Z * 0.28f));
                yield return (MeshFactory.Box(new Vector3(0.12f, 0.01f, body.Z * 0.42f)), Matrix4x4.CreateTranslation(0.16f, body.Y * 0.5f + 0.005f, body.Z * 0.28f));
                break;
        }
    }

    // The whole body is one mesh, drawn at once: the paint (body and cabin) takes its colour from the body's material,
    // which the showroom repaints; the trim (bumpers, spoiler) and the lamps (unlit, so they glow at night) keep their
    // own colours; the dark glass over the cabin shows a little of the paint through it.
    private static void AddVisuals(SceneNode root, CarLook look, Vector3 bodySize, Vector3 cabinSize, Vector3 cabinAt)
    {
        var parts = new List<(Mesh, Matrix4x4, Color, Vector3)>();
        var bare = new Color(0f, 0f, 0f);
        foreach ((Mesh m, Matrix4x4 t) in BodyParts(look.Style, bodySize, cabinSize, cabinAt)) parts.Add((m, t, bare, PaintFinish));

        // The glass follows the cabin: the pickup's cab stands forward and is shorter.
        bool truck = look.Style == "truck";
        Vector3 windowsAt = (truck ? new Vector3(cabinAt.X, cabinAt.Y, bodySize.Z * 0.12f) : cabinAt) + new Vector3(0f, 0.02f, 0f);
        parts.Add((MeshFactory.TaperedBox(cabinSize * new Vector3(1.02f, 0.7f, truck ? 0.82f : 1.02f), 0.9f, 0.72f, "car windows"),
            Matrix4x4.CreateTranslation(windowsAt), Glass.Scaled(1f - GlassPaint), new Vector3(GlassPaint, 0.9f, 0f)));

        var trimParts = new List<(Mesh, Matrix4x4)>
        {
            (MeshFactory.Box(new Vector3(bodySize.X * 1.02f, 0.18f, 0.16f)), Matrix4x4.CreateTranslation(0f, -bodySize.Y * 0.3f, bodySize.Z * 0.5f)),
            (MeshFactory.Box(new Vector3(bodySize.X * 1.02f, 0.18f, 0.16f)), Matrix4x4.CreateTranslation(0f, -bodySize.Y * 0.3f, -bodySize.Z * 0.5f)),
        };
        trimParts.AddRange(StyleTrim(look.Style, bodySize, cabinSize, cabinAt));
        if (look.Spoiler)
        {
            float z = -bodySize.Z * 0.5f + 0.25f, top = bodySize.Y * 0.5f;
            trimParts.Add((MeshFactory.Box(new Vector3(bodySize.X * 0.95f, 0.05f, 0.35f)), Matrix4x4.CreateTranslation(0f, top + 0.3f, z)));
            trimParts.Add((MeshFactory.Box(new Vector3(0.06f, 0.3f, 0.12f)), Matrix4x4.CreateTranslation(-bodySize.X * 0.35f, top + 0.15f, z)));
            trimParts.Add((MeshFactory.Box(new Vector3(0.06f, 0.3f, 0.12f)), Matrix4x4.CreateTranslation(bodySize.X * 0.35f, top + 0.15f, z)));
        }
        foreach ((Mesh m, Matrix4x4 t) in trimParts) parts.Add((m, t, look.TrimColor, new Vector3(0f, 0.4f, 0f)));

        Mesh lamp = MeshFactory.Box(new Vector3(0.32f, 0.12f, 0.05f), "lamp");
        var head = new Color(1f, 0.97f, 0.85f);
        var tail = new Color(0.95f, 0.08f, 0.06f);
        var lampFinish = new Vector3(0f, 0f, 1f);
        for (int side = -1; side <= 1; side += 2)
        {
            parts.Add((lamp, Matrix4x4.CreateTranslation(side * bodySize.X * 0.33f, bodySize.Y * 0.15f, bodySize.Z * 0.5f + 0.01f), head, lampFinish));
            parts.Add((lamp, Matrix4x4.CreateTranslation(side * bodySize.X * 0.35f, bodySize.Y * 0.2f, -bodySize.Z * 0.5f - 0.01f), tail, lampFinish));
        }
        root.AddChild("Body").AddComponent(new MeshRenderer
        {
            Mesh = MeshFactory.CombineFinished("car body", parts.ToArray()),
            Material = new Material(look.BodyColor) { Gloss = PaintFinish.Y },
        });

        // One light cone from between the headlamps, tipped a little down onto the road, lit where the scene is dark.
        SceneNode beam = root.AddChild("Headlight beam");
        beam.LocalPosition = new Vector3(0f, bodySize.Y * 0.15f, bodySize.Z * 0.5f + 0.1f);
        beam.LocalEulerAngles = new Vector3(9f, 0f, 0f);
        beam.AddComponent(new Lamp { Color = new Color(2.2f, 2.05f, 1.75f) });
    }

    /// <summary>The painted parts of a car's body: all of their colour from the body's material, glossy.</summary>
    public static readonly Vector3 PaintFinish = new(1f, 0.7f, 0f);

    /// <summary>The share of the paint seen through a car's windows.</summary>
    public const float GlassPaint = 0.15f;

    private static readonly Color Glass = new(0.15f, 0.22f, 0.3f);
}
