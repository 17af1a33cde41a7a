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

    /// <summary>Builds the car as a root of a scene (or under a parent), placed at a position with a heading in degrees.</summary>
    public static SceneNode Build(CarEntry entry, Scene scene, Vector3 position, float yawDegrees = 0f, SceneNode? parent = null)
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
        // Each wheel is one mesh: a dark tyre and the rim, painted by the rim's material (the showroom repaints it).
        Mesh tyre = MeshFactory.CylinderX(r, r * 0.75f, 18, "tyre");
        Mesh rim = MeshFactory.CylinderX(r * 0.62f, r * 0.8f, 10, "rim");
        var tyreColor = new Color(0.08f, 0.08f, 0.09f);
        Mesh WheelMesh(float rimShift) => MeshFactory.CombineColored("wheel",
            (tyre, Matrix4x4.Identity, tyreColor), (rim, Matrix4x4.CreateTranslation(rimShift, 0f, 0f), Color.White));
        Mesh leftWheel = WheelMesh(-0.02f), rightWheel = WheelMesh(0.02f);
        var rimMat = new Material(look.TrimColor.Scaled(1.4f)) { Gloss = 0.6f };
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            var wheel = new Wheel(anchors[i], r, steers: front, driven: true, handbrake: !front);
            SceneNode wn = root.AddChild(names[i]);
            wn.LocalPosition = anchors[i] - Vector3.UnitY * (Travel - 0.085f);
            wn.AddChild("Rim").AddComponent(new MeshRenderer { Mesh = i % 2 == 0 ? leftWheel : rightWheel, Material = rimMat });
            wheel.Visual = wn;
            vc.AddWheel(wheel);
        }

        // After the controller, so both show the step it just took.
        root.AddComponent(new WheelVisuals());
        root.AddComponent(new VehicleSound());
        AddVisuals(root, look, bodySize, cabinSize, cabinAt);
        root.AddComponent(new BlobShadow { Size = new Vector2(look.Width * 0.62f, look.Length * 0.55f) });
        return root;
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

    // The body is drawn in four meshes: the paint (body and cabin; the showroom repaints its material), the trim
    // (bumpers, spoiler), the lamps (unlit, so they glow at night) and the glass.
    private static void AddVisuals(SceneNode root, CarLook look, Vector3 bodySize, Vector3 cabinSize, Vector3 cabinAt)
    {
        var paint = new Material(look.BodyColor) { Gloss = 0.7f };
        var trim = new Material(look.TrimColor) { Gloss = 0.4f };
        var glass = new Material(new Color(0.15f, 0.22f, 0.3f, 0.85f)) { Gloss = 0.9f, Transparent = true };

        SceneNode body = root.AddChild("Body");
        body.AddComponent(new MeshRenderer
        {
            Mesh = MeshFactory.Combine("car body",
                (MeshFactory.Box(bodySize), Matrix4x4.Identity),
                (MeshFactory.TaperedBox(cabinSize, 0.9f, 0.7f), Matrix4x4.CreateTranslation(cabinAt))),
            Material = paint,
        });
        SceneNode windows = root.AddChild("Windows");
        windows.LocalPosition = cabinAt + new Vector3(0f, 0.02f, 0f);
        windows.AddComponent(new MeshRenderer { Mesh = MeshFactory.TaperedBox(cabinSize * new Vector3(1.02f, 0.7f, 1.02f), 0.9f, 0.72f, "car windows"), Material = glass });

        var trimParts = new List<(Mesh, Matrix4x4)>
        {
            (MeshFactory.Box(new Vector3(bodySize.X * 1.02f, 0.18f, 0.16f)), Matrix4x4.CreateTranslation(0f, -bodySize.Y * 0.3f, bodySize.Z * 0.5f)),
            (MeshFactory.Box(new Vector3(bodySize.X * 1.02f, 0.18f, 0.16f)), Matrix4x4.CreateTranslation(0f, -bodySize.Y * 0.3f, -bodySize.Z * 0.5f)),
        };
        if (look.Spoiler)
        {
            float z = -bodySize.Z * 0.5f + 0.25f, top = bodySize.Y * 0.5f;
            trimParts.Add((MeshFactory.Box(new Vector3(bodySize.X * 0.95f, 0.05f, 0.35f)), Matrix4x4.CreateTranslation(0f, top + 0.3f, z)));
            trimParts.Add((MeshFactory.Box(new Vector3(0.06f, 0.3f, 0.12f)), Matrix4x4.CreateTranslation(-bodySize.X * 0.35f, top + 0.15f, z)));
            trimParts.Add((MeshFactory.Box(new Vector3(0.06f, 0.3f, 0.12f)), Matrix4x4.CreateTranslation(bodySize.X * 0.35f, top + 0.15f, z)));
        }
        root.AddChild("Trim").AddComponent(new MeshRenderer { Mesh = MeshFactory.Combine("car trim", trimParts.ToArray()), Material = trim });

        Mesh lamp = MeshFactory.Box(new Vector3(0.32f, 0.12f, 0.05f), "lamp");
        var head = new Color(1f, 0.97f, 0.85f);
        var tail = new Color(0.95f, 0.08f, 0.06f);
        var lamps = new List<(Mesh, Matrix4x4, Color)>();
        for (int side = -1; side <= 1; side += 2)
        {
            lamps.Add((lamp, Matrix4x4.CreateTranslation(side * bodySize.X * 0.33f, bodySize.Y * 0.15f, bodySize.Z * 0.5f + 0.01f), head));
            lamps.Add((lamp, Matrix4x4.CreateTranslation(side * bodySize.X * 0.35f, bodySize.Y * 0.2f, -bodySize.Z * 0.5f - 0.01f), tail));
        }
        // One light cone from between the headlamps, tipped a little down onto the road, lit where the scene is dark.
        SceneNode beam = root.AddChild("Headlight beam");
        beam.LocalPosition = new Vector3(0f, bodySize.Y * 0.15f, bodySize.Z * 0.5f + 0.1f);
        beam.LocalEulerAngles = new Vector3(9f, 0f, 0f);
        beam.AddComponent(new Lamp { Color = new Color(2.2f, 2.05f, 1.75f) });
        root.AddChild("Lamps").AddComponent(new MeshRenderer
        {
            Mesh = MeshFactory.CombineColored("car lamps", lamps.ToArray()),
            Material = new Material(Color.White) { Unlit = true },
            CastShadows = false,
        });
    }
}
