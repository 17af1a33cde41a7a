/*
 * Turns the volumes and objects of a parsed track into scene nodes under one root. Build is the
 * entry point: it covers the water first, then places the level's own volumes, then hands each
 * object to the builder for its kind and adds up the triangle counts they return. Positions along
 * the road are metres from the start mark, which FrameAt turns into a road sample whose position
 * and axes place the node. Helicopters, yachts and display tyres are also added to lists on the
 * BuiltTrack, so that object must exist before Build is called. Behaviour while driving sits in
 * the components attached here.
 */
using System.Numerics;
using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.audio;
using RoriVevu.Game.driving;
using RoriVevu.Game.play;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>Builds the tagged volumes, water, helicopters, yachts and small objects a level file places along its road.</summary>
public static class LevelObjects
{
    /// <summary>Height of a waiting helicopter above the road.</summary>
    public const float HoverHeight = 11f;

    /// <summary>How far below the helicopter the car hangs.</summary>
    public const float HookDrop = 6.5f;

    /// <summary>Extra height the helicopter climbs to half way along its route.</summary>
    public const float Climb = 8f;

    /// <summary>
    /// Picked by yacht number plus level number, modulo the array length, so neighbouring yachts
    /// differ and the same level gives the same colours. The first yacht of level 6 takes index (1
    /// + 6) % 4 = 3, the last entry.
    /// </summary>
    private static readonly Color[] Hulls = { Color.FromHex("#f5f7fa"), Color.FromHex("#1f4e8c"), Color.FromHex("#c0392b"), Color.FromHex("#f2c14e") };

    /// <summary>The road sample a distance from the start mark.</summary>
    public static int FrameAt(TrackPath path, float at) => path.FrameAtDistance(path.Frames[path.StartFrame].Distance + at);

    /// <summary>Builds everything; returns the triangles drawn.</summary>
    public static int Build(SceneNode root, TrackPath path, TrackDefinition def, BuiltTrack built, float seaY)
    {
        int tris = WaterVolumes(root, path, def);
        int i = 0;
        foreach (LevelVolume v in def.Volumes) Placed(root, path, def, v, ++i);
        // Helicopters and yachts have counters of their own, but the remaining kinds share one.
        // Their node names can therefore skip numbers, and a spray cannon's firing interval
        // depends on how many windmills, beacons and the like come before it in the level file.
        int heli = 0, yacht = 0, other = 0;
        foreach (LevelObject o in def.Objects)
        {
            // The last arm catches every kind not named above it, so a new ObjectKind without its
            // own arm would be built as a display wheel.
            tris += o.Kind switch
            {
                ObjectKind.Helicopter => Helicopter(root, path, o, ++heli, built),
                ObjectKind.Yacht => Yacht(root, path, def, o, ++yacht, built, seaY),
                ObjectKind.Spinner => Spinner(root, path, o, ++other, seaY),
                ObjectKind.Burst => Burst(root, path, def, o, ++other),
                ObjectKind.Beacons => Beacons(root, path, o, ++other),
                _ => ShowWheel(root, path, o, ++other, built),
            };
        }
        return tris;
    }

    private static TrackFrame At(TrackPath path, float at) => path.Frames[FrameAt(path, at)];

    /// <summary>
    /// The box is centred on the given point, so it reaches half its size each way. It is a
    /// trigger: it reports what enters it and does not block the car.
    /// </summary>
    private static SceneNode Box(SceneNode parent, string name, string tag, Vector3 centre, Quaternion rot, Vector3 size)
    {
        SceneNode n = parent.AddChild(name);
        n.Tag = tag;
        n.Position = centre;
        n.Rotation = rot;
        n.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        return n;
    }

    // Every stretch of water gets a "Water" volume (floating wheels) and a "swim" volume (floats and spray).
    private static int WaterVolumes(SceneNode root, TrackPath path, TrackDefinition def)
    {
        IReadOnlyList<TrackFrame> f = path.Frames;
        int n = 0;
        for (int i = 0; i < f.Count; i++)
        {
            // Here i is the first wet sample of a stretch and j becomes the last, so touching
            // water pieces merge into one pair of volumes.
            if (!f[i].Water) continue;
            int j = i;
            while (j + 1 < f.Count && f[j + 1].Water) j++;
            // Starts one sample early so the box also covers the step from the last dry sample
            // onto the water. With wet samples 10 to 18 it runs from 9 to 18; a stretch starting
            // at sample 0 has nothing before it and starts there.
            TrackFrame a = f[Math.Max(0, i - 1)], b = f[j];
            Vector3 mid = (a.Position + b.Position) / 2f;
            float len = Vector3.Distance(a.Position, b.Position) + 1f;
            // The box is a single straight chord between the two ends, pitched with them. The tiny
            // Z offset keeps Normalize from dividing by zero when both ends are the same sample.
            Quaternion rot = MathUtil.LookRotation(Vector3.Normalize(b.Position - a.Position + new Vector3(0, 0, 1e-5f)), Vector3.UnitY);
            n++;
            // Raised 1.5 with a height of 4, the box reaches from about 0.5 below the surface to
            // 3.5 above it.
            Box(root, $"Water {n}", Tags.Water, mid + Vector3.UnitY * 1.5f, rot, new Vector3(def.Width, 4f, len));
            Box(root, $"Swim {n}", Tags.Swim, mid + Vector3.UnitY * 1.5f, rot, new Vector3(def.Width, 4f, len));
            // Jumps past the stretch just covered; without this each of its remaining samples
            // would start another, overlapping pair.
            i = j;
        }
        // Triggers draw nothing, so they add no triangles.
        return 0;
    }

    private static void Placed(SceneNode root, TrackPath path, TrackDefinition def, LevelVolume v, int i)
    {
        TrackFrame f = At(path, v.At);
        // Side and Lift follow the road's own axes, so the volume tilts with a banked or sloping
        // road. A Width of zero or less means the full road width.
        Box(root, $"Volume {i} {v.Tag}", v.Tag, f.Position + f.Right * v.Side + f.Up * v.Lift, MathUtil.LookRotation(f.Forward, f.Up),
            new Vector3(v.Width > 0 ? v.Width : def.Width, v.Height, v.Length));
    }

    private static SceneNode Visual(SceneNode parent, string name, Mesh mesh, Color? emission = null)
    {
        SceneNode n = parent.AddChild(name);
        n.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(Color.White) { Emission = emission ?? Color.Black, Gloss = 0.4f } });
        return n;
    }

    private static int Helicopter(SceneNode root, TrackPath path, LevelObject o, int k, BuiltTrack built)
    {
        // Carry is measured from the pick-up point: At 200 with Carry 150 drops the car at 350.
        TrackFrame pick = At(path, o.At), drop = At(path, o.At + o.Carry);
        SceneNode heli = root.AddChild($"Helicopter {k}");
        heli.Position = pick.Position + Vector3.UnitY * HoverHeight;
        // The road direction is flattened so the helicopter hovers level even where the road
        // slopes.
        heli.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(pick.Forward.X, 0, pick.Forward.Z) + new Vector3(0, 0, 1e-5f)), Vector3.UnitY);
        // Child 0: the rope, shown once the car hangs; child 1: the hook point the car hangs from.
        Mesh rope = PropMeshes.Rope(HookDrop - 1.2f);
        // Must be added before the hook, since the two are known by their child order.
        SceneNode ropeNode = Visual(heli, "Rope", rope);
        ropeNode.LocalPosition = new Vector3(0, -1.3f, 0);
        ropeNode.SetActive(false);
        SceneNode hook = heli.AddChild("Hook");
        hook.LocalPosition = new Vector3(0, -HookDrop, 0);
        Mesh body = PropMeshes.HelicopterBody(), rotor = PropMeshes.Rotor(11f), tail = PropMeshes.Rotor(2.2f);
        Visual(heli, "Body", body);
        SceneNode main = Visual(heli, "Rotor", rotor);
        main.LocalPosition = new Vector3(0, 1.65f, 0);
        main.AddComponent(new ObjectRotator { RotateAxis = ObjectRotator.Axis.Y, RotarSpeed = 1080f });
        SceneNode tailRotor = Visual(heli, "Tail rotor", tail);
        tailRotor.LocalPosition = new Vector3(0.25f, 1.1f, -7f);
        tailRotor.LocalEulerAngles = new Vector3(0, 0, 90f);
        tailRotor.AddComponent(new ObjectRotator { RotateAxis = ObjectRotator.Axis.Y, RotarSpeed = 1440f });
        // The flag hangs down to the road; its volume spans the road so a car on its line cannot miss it.
        float flagDrop = HoverHeight - 2.2f;
        SceneNode flag = heli.AddChild("Flag");
        flag.Tag = Tags.Flag;
        // Puts the trigger's centre 2 m above the road; at 4 m high it reaches from the road
        // surface up to 4 m.
        flag.LocalPosition = new Vector3(0, -HoverHeight + 2f, 0);
        flag.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(built.Definition.Width * 0.8f, 4f, 3f) });
        SceneNode cloth = Visual(flag, "Cloth", PropMeshes.Flag(flagDrop), Color.FromHex("#302808"));
        cloth.LocalPosition = new Vector3(0, flagDrop - 0.9f, 0);
        heli.AddComponent(GameSounds.RotorSource());
        var flight = heli.AddComponent(new HelicopterFlight { flag = flag });
        // The route follows the road, climbing on the way, and ends over the drop point with the car just above the road.
        int a = FrameAt(path, o.At), b = FrameAt(path, o.At + o.Carry);
        // Samples the route in at least one-sample steps, about 24 of them on a long carry. Over
        // 110 samples the step is 110 / 24 = 4, so the loop stops at 108, short of the end.
        for (int i = a; i <= b; i += Math.Max(1, (b - a) / 24))
        {
            float s = (i - a) / (float)Math.Max(1, b - a);
            TrackFrame f = path.Frames[i];
            // The sine is 0 at both ends and 1 half way, so the height over the road goes from 11
            // m up to 19 m and back to 11 m.
            flight.route.Add(f.Position + Vector3.UnitY * (HoverHeight + Climb * MathF.Sin(s * MathF.PI)));
        }
        // Added whether or not the loop reached the last sample, so the route ends exactly over
        // the drop point. At 10 m up, the hook hangs 3.5 m above the road.
        flight.route.Add(drop.Position + Vector3.UnitY * (HookDrop + 3.5f));
        built.Helicopters.Add(heli);
        return body.TriangleCount + rotor.TriangleCount * 2;
    }

    private static int Yacht(SceneNode root, TrackPath path, TrackDefinition def, LevelObject o, int k, BuiltTrack built, float seaY)
    {
        TrackFrame f = At(path, o.At);
        Color hull = Hulls[(k + def.Number) % Hulls.Length];
        Vector3 fw = Vector3.Normalize(new Vector3(f.Forward.X, 0, f.Forward.Z) + new Vector3(0, 0, 1e-5f));
        Quaternion rot = MathUtil.LookRotation(fw, Vector3.UnitY);
        // Moored beside a water lane it floats at the road's level; out at sea it floats on the sea.
        float y = f.Water && MathF.Abs(o.Side) < def.Width / 2f + 4f ? f.Position.Y - 0.45f : seaY;
        SceneNode yacht = root.AddChild($"Yacht {k}");
        yacht.Position = f.Position + f.Right * o.Side;
        // Only X and Z are kept from the sideways offset; on a banked road that offset also
        // changes the height, which must come from the water instead.
        yacht.Position = new Vector3(yacht.Position.X, y, yacht.Position.Z);
        yacht.Rotation = rot;
        Mesh m = PropMeshes.Yacht(hull);
        Visual(yacht, "Model", m);
        SceneNode hullNode = yacht.AddChild("Hull");
        hullNode.LocalPosition = new Vector3(0, 0.9f, 0.3f);
        hullNode.AddComponent(new BoxCollider { Size = new Vector3(3.2f, 2.2f, 10f), Friction = 0.4f });

        // The wreck that takes its place, waiting out of the scene's way until it is copied.
        SceneNode wreck = root.AddChild($"Broken yacht {k}");
        // The wreck hangs under the root, not under the yacht, so it doesn't depend on the yacht's
        // node. It gets no position here.
        wreck.SetActive(false);
        Mesh wm = PropMeshes.Wreck(hull);
        Visual(wreck, "Model", wm);
        SceneNode smoke = wreck.AddChild("Debris");
        smoke.AddComponent(new ParticleEmitter { Rate = 60f, Lifetime = 1.2f, Speed = 5f, Spread = 1.2f, Gravity = 0.8f, StartSize = 0.6f, EndSize = 0.2f, StartColor = Color.FromHex("#ffffffdd"), EndColor = Color.FromHex("#9fd6ff00") });
        wreck.AddComponent(new BrokenBoat());
        // Sits on the node with the solid hull collider, and holds the wreck to bring in when the
        // yacht breaks.
        hullNode.AddComponent(new YatchOver { boat = wreck });
        built.Yachts.Add(yacht);
        // The wreck is left out of the count because it starts hidden.
        return m.TriangleCount;
    }

    private static int Spinner(SceneNode root, TrackPath path, LevelObject o, int k, float seaY)
    {
        TrackFrame f = At(path, o.At);
        SceneNode mill = root.AddChild($"Windmill {k}");
        Vector3 p = f.Position + f.Right * o.Side;
        // The foot stands at sea level, or 1 m below the road where the road dips lower than that.
        mill.Position = new Vector3(p.X, MathF.Min(seaY, f.Position.Y - 1f), p.Z);
        // The target is taken at the mill's own height, so it turns towards the road without
        // leaning.
        mill.LookAt(new Vector3(f.Position.X, mill.Position.Y, f.Position.Z));
        Mesh tower = PropMeshes.WindmillTower(), sails = PropMeshes.Sails();
        Visual(mill, "Tower", tower);
        SceneNode s = Visual(mill, "Sails", sails);
        s.LocalPosition = new Vector3(0, 11.5f, 2f);
        // Any axis other than "x" or "y" falls to Z, the one the level generator writes for its
        // windmills.
        s.AddComponent(new ObjectRotator
        {
            RotateAxis = o.Axis switch { "x" => ObjectRotator.Axis.X, "y" => ObjectRotator.Axis.Y, _ => ObjectRotator.Axis.Z },
            RotarSpeed = o.Speed,
        });
        return tower.TriangleCount + sails.TriangleCount;
    }

    private static int Burst(SceneNode root, TrackPath path, TrackDefinition def, LevelObject o, int k)
    {
        TrackFrame f = At(path, o.At);
        SceneNode cannon = root.AddChild($"Spray cannon {k}");
        cannon.Position = f.Position + f.Right * o.Side - Vector3.UnitY * 0.2f;
        Mesh m = PropMeshes.Cannon();
        Visual(cannon, "Model", m);
        SceneNode jet = cannon.AddChild("Spray");
        jet.LocalPosition = new Vector3(0, 2.2f, 0);
        // Tips the node's forward axis from level to straight up.
        jet.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f);
        jet.AddComponent(new ParticleEmitter { Rate = 120f, Lifetime = 1.1f, Speed = 11f, Spread = 0.35f, Gravity = 1f, StartSize = 0.5f, EndSize = 0.9f, StartColor = Color.FromHex("#ffffffee"), EndColor = Color.FromHex("#bfe3f700") });
        jet.AddComponent(new particlesDisablescript());
        jet.SetActive(false);
        // The interval cycles through three values: k of 1, 2 and 3 give 3, 3.5 and 2.5, so
        // cannons numbered in a row don't keep firing together.
        cannon.AddComponent(new SprayCannon { effect = jet, every = 2.5f + (k % 3) * 0.5f });
        return m.TriangleCount;
    }

    private static int Beacons(SceneNode root, TrackPath path, LevelObject o, int k)
    {
        SceneNode chain = root.AddChild($"Beacons {k}");
        SceneNode? next = null;
        int tris = 0;
        // Built last to first so each one knows the next.
        for (int i = o.Count - 1; i >= 0; i--)
        {
            // With At 30, Count 4 and Spacing 30 the gates are built at 120, 90, 60 and 30 m. The
            // one at 120 has no next gate, which ends the chain.
            TrackFrame f = At(path, o.At + i * o.Spacing);
            SceneNode b = chain.AddChild($"Beacon {i + 1}");
            b.Position = f.Position;
            b.Rotation = MathUtil.LookRotation(f.Forward, f.Up);
            // The gate carries the hoop, so hiding a passed gate hides its hoop; only the first is lit at the start.
            SceneNode gate = b.AddChild("Gate");
            gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(9f, 5f, 2f), Center = new Vector3(0, 2.5f, 0) });
            gate.AddComponent(new checpoint { nxt = next });
            SceneNode hoop = gate.AddChild("Hoop");
            hoop.LocalPosition = new Vector3(0f, 3f, 0f);
            // Hoops of unlit gates are counted too, so the total covers the whole chain and not
            // just what shows at the start.
            tris += LitRings.Build(hoop, 3f, 0.32f, Color.FromHex("#ffc23a"), 10);
            gate.SetActive(i == 0);
            next = gate;
        }
        return tris;
    }

    private static int ShowWheel(SceneNode root, TrackPath path, LevelObject o, int k, BuiltTrack built)
    {
        TrackFrame f = At(path, o.At);
        SceneNode post = root.AddChild($"Show wheel {k}");
        post.Position = f.Position + f.Right * o.Side;
        post.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(f.Forward.X, 0, f.Forward.Z) + new Vector3(0, 0, 1e-5f)), Vector3.UnitY);
        var pb = new MeshBuilderLite();
        Primitives.BoxInto(pb, new Vector3(0, 2f, 0), new Vector3(0.5f, 4f, 0.5f), Color.FromHex("#50545c"));
        Mesh pm = pb.Build("post");
        Visual(post, "Post", pm);
        Mesh tm = PropMeshes.ShowTyre();
        SceneNode tyre = Visual(post, "Tyre", tm);
        tyre.LocalPosition = new Vector3(0, 6.5f, 0);
        // The tyre is listed rather than the post, so turning it leaves the post still.
        built.ShowWheels.Add(tyre);
        return pm.TriangleCount + tm.TriangleCount;
    }
}
