using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RoriVevu.Engine.Scenes;

namespace RoriVevu.Engine.Physics;

/// <summary>
/// The physics world over Jitter2: bodies, static colliders, trigger volumes and rays. The frame loop steps it by 0.02 s of
/// game time; inside, Jitter solves deterministically in substeps, so the same inputs give the same bits in any process.
/// </summary>
public sealed class PhysicsWorld : IPhysicsSystem, IDisposable
{
    private readonly Runtime? _runtime;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _pending = new();
    private readonly List<StaticCollider> _statics = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<TriggerPair> _pairs = new();
    private (Volume Volume, Vector3 Extent)[] _volumes = Array.Empty<(Volume, Vector3)>();
    private Bounds[] _bounds = Array.Empty<Bounds>();
    private readonly List<PhysicsEvent> _events = new();
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new();
    private Dictionary<(ulong, ulong), Touch> _touchNow = new();
    private Dictionary<(ulong, ulong), Touch> _touchBefore = new();
    private Dictionary<(ulong, ulong), Touch> _rubNow = new();
    private Dictionary<(ulong, ulong), Touch> _rubBefore = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private RigidBody? _rayIgnore;
    private Vector3 _rayOrigin, _rayDir, _triNormal;
    private float _triDistance;
    private TriangleShape? _triShape;
    private Arbiter[] _arbiters = new Arbiter[16];
    private int _stepIndex;
    private int _nextOrder;

    /// <summary>Creates a world; a runtime is needed to deliver callbacks to scripts (tests may step a bare world).</summary>
    public PhysicsWorld(Runtime? runtime = null)
    {
        _runtime = runtime;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            SolverIterations = (6, 2),
            // Sleep stays allowed so static bodies rest and the broad phase skips their proxies (a level's 20,000 triangles);
            // our own bodies never fall asleep, see AddBody.
            AllowDeactivation = true,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _rayPre = RayPre;
    }

    /// <summary>The runtime's world, created and attached on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime)
    {
        // A second call for the same runtime returns the same world, which lets every component
        // call this when it goes live.
        if (runtime.Physics is PhysicsWorld w) return w;
        if (runtime.Physics != null) throw new InvalidOperationException("The runtime already has a physics system of another kind.");
        w = new PhysicsWorld(runtime);
        runtime.Physics = w;
        return w;
    }

    /// <summary>Gravity in m/s², world axes.</summary>
    public Vector3 Gravity
    {
        get => J.V(_world.Gravity);
        set => _world.Gravity = J.V(value);
    }

    /// <summary>Substeps Jitter takes inside each step.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>The simulated bodies in the order they went live.</summary>
    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>Steps taken so far.</summary>
    public int StepCount => _stepIndex;

    // ---- registration ----

    internal void AddBody(PhysicsBody b)
    {
        if (b.World == this) return;
        b.World = this;
        b.Order = _nextOrder++;
        RigidBody r = _world.CreateRigidBody();
        r.Tag = b;
        // Jitter's damping is off because PreStep applies the body's own drag; leaving both on
        // would slow it twice.
        r.Damping = (0f, 0f);
        // Zero thresholds and a wait of 3650 days keep the body awake.
        r.DeactivationThreshold = (0f, 0f);
        r.DeactivationTime = TimeSpan.FromDays(3650);
        r.AffectedByGravity = b.UseGravity;
        r.AllowedMotion = PhysicsBody.ToMotionAxes(b.Constraints);
        // Jitter's position is the centre of mass, not the node. An unrotated node at (0, 1, 0)
        // with its centre of mass at (0, -0.2, 0) puts the body at (0, 0.8, 0).
        r.Position = J.V(b.Node.Position + Vector3.Transform(b.CenterOfMass, b.Node.Rotation));
        r.Orientation = J.Q(b.Node.Rotation);
        b.Rigid = r;
        // Unit inertia lasts until the next Flush, where the ShapesDirty flag raised below makes
        // RebuildShapes set the real one.
        r.SetMassInertia(JSymmetricMatrix.CreateScale(1f, 1f, 1f), b.Mass);
        r.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!b.IsKinematic)
        {
            // Velocities set before the body went live, or saved by RemoveBody, take effect here.
            r.Velocity = J.V(b.StoredVelocity);
            r.AngularVelocity = J.V(b.StoredAngularVelocity);
        }
        b.SyncedVersion = b.Node.TransformVersion;
        b.ShapesDirty = true;
        _bodies.Add(b);
        // Colliders that were static until now move with this body from here on.
        foreach (Collider c in b.Node.GetComponentsInChildren<Collider>())
        {
            // Colliders of another body keep it, and those not yet registered will queue
            // themselves. One that is already pending passes this test, hence the Contains check
            // below.
            if (c.World != this || c.AttachedBody != null) continue;
            Detach(c);
            if (!_pending.Contains(c)) _pending.Add(c);
        }
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.World != this) return;
        if (b.Rigid != null)
        {
            // Not a no-op: the getter reads the Jitter body and the setter stores the value in the
            // component, so the velocity survives once Rigid is null.
            b.Velocity = b.Velocity;
            b.AngularVelocity = b.AngularVelocity;
            foreach (RigidBodyShape s in b.Rigid.Shapes) _shapeOwners.Remove(s);
            _world.Remove(b.Rigid);
        }
        b.Rigid = null;
        b.World = null;
        _bodies.Remove(b);
        // These overlaps end without a leave event.
        for (int i = _pairs.Count - 1; i >= 0; i--)
            if (_pairs[i].Body == b) _pairs.RemoveAt(i);
        // Its colliders stay live and become static.
        foreach (Collider c in b.Solids.Concat(b.Triggers).ToArray())
        {
            // World must be null or AddCollider would ignore the collider. The next Flush looks
            // for an owner again, so a body higher in the tree may take it over.
            c.AttachedBody = null;
            c.World = null;
            if (c.IsLive) AddCollider(c);
        }
        b.Solids.Clear();
        b.Triggers.Clear();
    }

    /// <summary>
    /// Only queues the collider; Flush decides its role, and a repeated call does nothing.
    /// </summary>
    internal void AddCollider(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        _pending.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        _pending.Remove(c);
        c.World = null;
    }

    /// <summary>
    /// Called when IsTrigger flips: Detach undoes the old role and the next Flush assigns the new
    /// one.
    /// </summary>
    internal void ColliderChanged(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        if (!_pending.Contains(c)) _pending.Add(c);
    }

    /// <summary>
    /// Undoes whichever role Flush gave the collider. For one that is still pending nothing matches
    /// and nothing happens. Overlaps are dropped without a leave event.
    /// </summary>
    private void Detach(Collider c)
    {
        // Only the sign matters here: later inserts and removals shift the list without
        // renumbering the stored indices.
        if (c.TriggerIndex >= 0)
        {
            _triggers.Remove(c);
            c.TriggerIndex = -1;
            for (int i = _pairs.Count - 1; i >= 0; i--)
                if (_pairs[i].Trigger == c || _pairs[i].Sensor == c) _pairs.RemoveAt(i);
        }
        PhysicsBody? b = c.AttachedBody;
        if (b != null)
        {
            b.Solids.Remove(c);
            b.Triggers.Remove(c);
            b.ShapesDirty = true;
            c.AttachedBody = null;
            // A body without triggers senses with its solids, so a solid collider can be part of a
            // pair too.
            for (int i = _pairs.Count - 1; i >= 0; i--)
                if (_pairs[i].Sensor == c) _pairs.RemoveAt(i);
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            // Flush makes one static entry per collider, so the search can stop at the first
            // match.
            if (_statics[i].Collider != c) continue;
            _world.Remove(_statics[i].Rigid);
            _statics.RemoveAt(i);
            break;
        }
    }

    /// <summary>Brings new colliders and changed bodies into the Jitter world.</summary>
    private void Flush()
    {
        if (_pending.Count > 0)
        {
            // New shapes in the tree: a batch gathered before them would miss them.
            _batchOn = false;
            foreach (Collider c in _pending)
            {
                PhysicsBody? owner = FindOwner(c);
                c.AttachedBody = owner;
                if (c.IsTrigger)
                {
                    int at = _triggers.Count;
                    while (at > 0 && _triggers[at - 1].Serial > c.Serial) at--;
                    c.TriggerIndex = at;
                    _triggers.Insert(at, c);
                    owner?.Triggers.Add(c);
                }
                else if (owner != null)
                {
                    owner.Solids.Add(c);
                    owner.ShapesDirty = true;
                }
                else
                {
                    _statics.Add(CreateStatic(c));
                }
            }
            _pending.Clear();
        }
        foreach (PhysicsBody b in _bodies)
            if (b.ShapesDirty) RebuildShapes(b);
    }

    /// <summary>
    /// The nearest registered body wins, starting at the collider's own node. A body not in this
    /// world is passed over, and null makes the collider static.
    /// </summary>
    private PhysicsBody? FindOwner(Collider c)
    {
        for (SceneNode? n = c.Node; n != null; n = n.Parent)
        {
            PhysicsBody? b = n.GetComponent<PhysicsBody>();
            if (b != null && b.World == this) return b;
        }
        return null;
    }

    private StaticCollider CreateStatic(Collider c)
    {
        RigidBody r = _world.CreateRigidBody();
        // The tag leads from a contact or ray hit back to the collider.
        r.Tag = c;
        r.Friction = c.Friction;
        var shapes = new List<RigidBodyShape>();
        Vector3 offset = Vector3.Zero;
        switch (c)
        {
            case MeshCollider m when m.Mesh != null && m.Mesh.TriangleCount > 0:
                // The triangles stay in the node's space; the static body carries the node's pose.
                TriangleMesh tm = TriangleMesh.Create<Vector3>(m.Mesh.Vertices, m.Mesh.Indices, true);
                shapes.AddRange(TriangleShape.CreateAllShapes(tm));
                // A mesh takes its centre from the pushed pose, while MakeShape builds the centre
                // into other shapes. Setting the offset for those as well would count it twice.
                offset = c.Center;
                break;
            case MeshCollider:
                // A mesh without triangles gets a body with no shapes, so nothing hits it, but it
                // is still tracked and removed like the others.
                break;
            default:
                shapes.Add(MakeShape(c, Vector3.Zero, Quaternion.Identity));
                break;
        }
        if (shapes.Count > 0) r.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        r.MotionType = MotionType.Static;
        var sc = new StaticCollider(c, r, offset);
        // Placed at once because Raycast may flush and query before any Step runs.
        sc.Push();
        return sc;
    }

    private static RigidBodyShape MakeShape(Collider c, Vector3 offset, Quaternion rotation)
    {
        // Sizes are held to at least a millimetre so that a zero size still gives a valid shape. A
        // mesh on a body takes the default case and becomes a box the size of its bounds.
        RigidBodyShape basic = c switch
        {
            SphereCollider s => new SphereShape(MathF.Max(s.Radius, 1e-3f)),
            _ => new BoxShape(J.V(Vector3.Max(c.LocalHalfExtents * 2f, new Vector3(1e-3f)))),
        };
        Vector3 at = offset + Vector3.Transform(c.Center, rotation);
        // Without an offset or turn the plain shape is enough and the wrapper is saved.
        if (at == Vector3.Zero && rotation == Quaternion.Identity) return basic;
        return new TransformedShape(basic, J.V(at), JMatrix.CreateFromQuaternion(J.Q(rotation)));
    }

    private void RebuildShapes(PhysicsBody b)
    {
        b.ShapesDirty = false;
        RigidBody r = b.Rigid!;
        // Owners are forgotten before the shapes are cleared, while the body can still list them.
        foreach (RigidBodyShape s in r.Shapes) _shapeOwners.Remove(s);
        r.ClearShapes(MassInertiaUpdateMode.Preserve);
        Quaternion inv = Quaternion.Conjugate(b.Node.Rotation);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float friction = 0.6f;
        for (int i = 0; i < b.Solids.Count; i++)
        {
            Collider c = b.Solids[i];
            Quaternion rel = Quaternion.Normalize(inv * c.Node.Rotation);
            // Shape positions count from the centre of mass. A collider node 1 m above an
            // unrotated body node, with the centre of mass at (0, -0.5, 0), lands at (0, 1.5, 0).
            Vector3 relPos = Vector3.Transform(c.Node.Position - b.Node.Position, inv) - b.CenterOfMass;
            RigidBodyShape shape = MakeShape(c, relPos, rel);
            r.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeOwners[shape] = c;
            // A Jitter body has a single friction value, so the first solid decides it; with no
            // solids 0.6 stays.
            if (i == 0) friction = c.Friction;
            Vector3 centre = relPos + Vector3.Transform(c.Center, rel);
            Vector3 h = c.LocalHalfExtents;
            min = Vector3.Min(min, centre - h);
            max = Vector3.Max(max, centre + h);
        }
        r.Friction = friction;
        Vector3 inertia = b.InertiaTensor;
        // One component at or below zero is enough to have all three computed.
        if (inertia.X <= 0f || inertia.Y <= 0f || inertia.Z <= 0f)
        {
            // A solid box over the colliders' bounds, about the centre of mass.
            Vector3 e = b.Solids.Count > 0 ? max - min : Vector3.One;
            float k = b.Mass / 12f;
            // For 1200 kg and a box of 2 x 1 x 4 m, k is 100 and the moments are 1700, 2000 and
            // 500. The floor below keeps the inverse finite.
            inertia = new Vector3(k * (e.Y * e.Y + e.Z * e.Z), k * (e.X * e.X + e.Z * e.Z), k * (e.X * e.X + e.Y * e.Y));
            inertia = Vector3.Max(inertia, new Vector3(1e-4f));
        }
        // Must match the inertia given to Jitter, because PreStep turns torques into spin with
        // this copy.
        b.InverseInertiaLocal = Vector3.One / inertia;
        r.SetMassInertia(JSymmetricMatrix.CreateScale(inertia.X, inertia.Y, inertia.Z), b.Mass);
    }

    // ---- stepping ----

    /// <summary>Fastest a body may move, in m/s (the fastest car tops out near 100).</summary>
    public const float MaxSpeed = 140f;

    /// <summary>Fastest a body may spin, in rad/s.</summary>
    public const float MaxSpin = 40f;

    /// <inheritdoc />
    public void Step(float dt)
    {
        // Flush goes first: PreStep needs the inverse inertia that RebuildShapes sets.
        Flush();
        for (int i = 0; i < _bodies.Count; i++) PreStep(_bodies[i], dt);
        for (int i = 0; i < _statics.Count; i++) _statics[i].PushIfMoved();
        // False keeps Jitter on the calling thread.
        _world.Step(dt, false);
        for (int i = 0; i < _bodies.Count; i++) PostStep(_bodies[i]);
        // Advanced before DetectTriggers, so pairs stamped in the last step look stale until they
        // are seen again.
        _stepIndex++;
        DetectTriggers();
        DetectCollisions();
    }

    private static void PreStep(PhysicsBody b, float dt)
    {
        RigidBody r = b.Rigid!;
        SceneNode n = b.Node;
        if (n.TransformVersion != b.SyncedVersion)
        {
            // Moved by a script (or its parent moved): the body takes the node's pose.
            Quaternion rot = n.Rotation;
            // Only the pose is taken over; the velocity carries on unchanged.
            r.Position = J.V(n.Position + Vector3.Transform(b.CenterOfMass, rot));
            r.Orientation = J.Q(rot);
        }
        if (b.IsKinematic)
        {
            r.Velocity = JVector.Zero;
            r.AngularVelocity = JVector.Zero;
            // Pushes on a kinematic body are discarded, not saved for when it becomes dynamic.
            b.ClearPending();
            b.PreStepVelocity = Vector3.Zero;
            return;
        }
        float invMass = 1f / b.Mass;
        // At 1000 kg and 0.02 s a force of 5000 adds 0.1 m/s, while an impulse of 5000 adds 5 m/s.
        // Gravity is left to Jitter.
        Vector3 v = J.V(r.Velocity) + b.PendingForce * (invMass * dt) + b.PendingAcceleration * dt + b.PendingImpulse * invMass + b.PendingVelocityChange;
        Vector3 w = J.V(r.AngularVelocity);
        Vector3 angularImpulse = b.PendingTorque * dt + b.PendingAngularImpulse;
        if (angularImpulse != Vector3.Zero) w += b.ApplyInverseInertia(angularImpulse);
        // Applied after the pushes, so they are damped too. Drag 2 at 0.02 s gives 1 / 1.04, about
        // 0.96; for positive drag the factor stays between 0 and 1, so it cannot reverse the
        // motion.
        v *= 1f / (1f + b.Drag * dt);
        w *= 1f / (1f + b.AngularDrag * dt);
        Constraints c = b.Constraints;
        if (c != Constraints.None)
        {
            // Also strips frozen axes from velocities that scripts set directly.
            v = PhysicsBody.MaskLinear(v, c);
            w = PhysicsBody.MaskAngular(w, c);
        }
        r.Velocity = J.V(v);
        r.AngularVelocity = J.V(w);
        b.ClearPending();
        // Saved before the solver changes it, as DetectCollisions needs the speed at impact.
        b.PreStepVelocity = v;
    }

    private static void PostStep(PhysicsBody b)
    {
        RigidBody r = b.Rigid!;
        SceneNode n = b.Node;
        if (!b.IsKinematic)
        {
            // A solver blow-up (a body dropped into a wall, say) must never fling a car into orbit.
            Vector3 v = J.V(r.Velocity), w = J.V(r.AngularVelocity);
            // NaN fails the length comparison, so finiteness is tested as well. A speed of 280 m/s
            // becomes 140 in the same direction; a sum that is not finite stops the body.
            if (v.LengthSquared() > MaxSpeed * MaxSpeed || !float.IsFinite(v.X + v.Y + v.Z)) r.Velocity = J.V(float.IsFinite(v.X + v.Y + v.Z) ? Vector3.Normalize(v) * MaxSpeed : Vector3.Zero);
            if (w.LengthSquared() > MaxSpin * MaxSpin || !float.IsFinite(w.X + w.Y + w.Z)) r.AngularVelocity = J.V(float.IsFinite(w.X + w.Y + w.Z) ? Vector3.Normalize(w) * MaxSpin : Vector3.Zero);
            Quaternion rot = J.Q(r.Orientation);
            // Reverses the centre of mass offset, since Jitter's position is not the node's.
            n.SetWorldPose(J.V(r.Position) - Vector3.Transform(b.CenterOfMass, rot), rot);
        }
        // Recorded after the node is written, otherwise the next PreStep would take this write for
        // a move by a script.
        b.SyncedVersion = n.TransformVersion;
    }

    // ---- triggers ----

    private void DetectTriggers()
    {
        int step = _stepIndex;
        // Each volume's world box once per step; a body meets only the volumes whose boxes its own box touches.
        int triggers = _triggers.Count;
        if (_volumes.Length < triggers)
        {
            int size = Math.Max(triggers, _volumes.Length * 2);
            _volumes = new (Volume, Vector3)[size];
            _bounds = new Bounds[size];
        }
        for (int ti = 0; ti < triggers; ti++)
        {
            if (!_triggers[ti].IsLive)
            {
                _bounds[ti] = new Bounds(Vector3.Zero, Vector3.Zero, false);
                continue;
            }
            Volume v = Volume.Of(_triggers[ti]);
            Vector3 e = v.Extent;
            _volumes[ti] = (v, e);
            _bounds[ti] = new Bounds(v.Center, e, true);
        }
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            PhysicsBody b = _bodies[bi];
            List<Collider> sensors = b.Triggers.Count > 0 ? b.Triggers : b.Solids;
            for (int si = 0; si < sensors.Count; si++)
            {
                Collider sensor = sensors[si];
                if (!sensor.IsLive) continue;
                // A body's own volume was placed above already; nothing has moved since.
                int own = sensor.TriggerIndex;
                (Volume sv, Vector3 se) = own >= 0 && own < triggers && _triggers[own] == sensor ? _volumes[own] : Near(sensor);
                Vector3 sc = sv.Center;
                for (int ti = 0; ti < triggers; ti++)
                {
                    // The boxes first, over a flat array: most volumes are far from most bodies.
                    ref readonly Bounds box = ref _bounds[ti];
                    if (!box.Live || !Volume.BoundsOverlap(sc, se, box.Center, box.Extent)) continue;
                    Collider trig = _triggers[ti];
                    if (trig == sensor) continue;
                    Volume tv = _volumes[ti].Volume;
                    PhysicsBody? tb = trig.AttachedBody;
                    // A body does not meet its own volumes; two bodies' volumes meet once, from the earlier body.
                    if (tb == b || (tb != null && tb.Triggers.Count > 0 && tb.Order < b.Order && sensors == b.Triggers)) continue;
                    if (!Volume.Overlap(sv, tv)) continue;
                    int found = -1;
                    for (int p = 0; p < _pairs.Count; p++)
                        if (_pairs[p].Sensor == sensor && _pairs[p].Trigger == trig) { found = p; break; }
                    if (found >= 0)
                    {
                        _pairs[found] = _pairs[found] with { Step = step };
                        _events.Add(PhysicsEvent.ForTrigger(1, b, sensor, trig));
                    }
                    else
                    {
                        _pairs.Add(new TriggerPair(b, sensor, trig, step));
                        _events.Add(PhysicsEvent.ForTrigger(0, b, sensor, trig));
                    }
                }
            }
        }
        int kept = 0;
        for (int p = 0; p < _pairs.Count; p++)
        {
            TriggerPair pair = _pairs[p];
            if (pair.Step != step) _events.Add(PhysicsEvent.ForTrigger(2, pair.Body, pair.Sensor, pair.Trigger));
            else _pairs[kept++] = pair;
        }
        _pairs.RemoveRange(kept, _pairs.Count - kept);
    }

    // ---- collisions ----

    private void DetectCollisions()
    {
        (_touchBefore, _touchNow) = (_touchNow, _touchBefore);
        _touchNow.Clear();
        (_rubBefore, _rubNow) = (_rubNow, _rubBefore);
        _rubNow.Clear();
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            RigidBody self = _bodies[bi].Rigid!;
            int n = self.Contacts.Count;
            if (n == 0) continue;
            if (_arbiters.Length < n) _arbiters = new Arbiter[Math.Max(n, _arbiters.Length * 2)];
            self.Contacts.CopyTo(_arbiters);
            for (int ai = 0; ai < n; ai++)
            {
                Arbiter a = _arbiters[ai];
                // An arbiter between two bodies is seen from both; count it from its first body only.
                if (a.Body1 != self && a.Body1.Tag is PhysicsBody) continue;
                ref ContactData d = ref a.Handle.Data;
                // The low four bits are the contacts still valid after the step, the high four those the solver
                // pushed on in it. Surfaces sliding fast past each other break their contacts within every step (and
                // make new ones in the next), so only the solver's bits show that they rub.
                uint valid = (uint)d.UsageMask & 0xFu, rubbed = valid | (((uint)d.UsageMask >> 4) & 0xFu);
                if (rubbed == 0) continue;
                (ulong, ulong) key = Key(a.Body1, a.Body2);
                int rubs = System.Numerics.BitOperations.PopCount(rubbed);
                if (_rubNow.TryGetValue(key, out Touch r)) _rubNow[key] = r with { Count = r.Count + rubs };
                else
                {
                    ref ContactData.Contact rc = ref Slot(ref d, rubbed);
                    // Measured from the body that moves: seen from a fixed collider, a contact slid along it keeps
                    // the spot where it was first made.
                    Vector3 at = a.Body1.Tag is PhysicsBody ? J.V(a.Body1.Position) + J.V(rc.RelativePosition1) : J.V(a.Body2.Position) + J.V(rc.RelativePosition2);
                    _rubNow[key] = new Touch(a.Body1, a.Body2, rubs, at, J.V(rc.Normal));
                }
                int count = System.Numerics.BitOperations.PopCount(valid);
                if (count == 0) continue;
                if (_touchNow.TryGetValue(key, out Touch t))
                {
                    _touchNow[key] = t with { Count = t.Count + count };
                }
                else
                {
                    Vector3 point = J.V(a.Body1.Position) + J.V(d.Contact0.RelativePosition1);
                    _touchNow[key] = new Touch(a.Body1, a.Body2, count, point, J.V(d.Contact0.Normal));
                }
            }
        }
        foreach (KeyValuePair<(ulong, ulong), Touch> kv in _rubNow)
        {
            if (!_rubBefore.ContainsKey(kv.Key)) continue;
            Touch t = kv.Value;
            Collider? c1 = ColliderOf(t.Body1), c2 = ColliderOf(t.Body2);
            if (c1 == null || c2 == null) continue;
            // Still in touch: how the two slide past each other now, after the step, at the contact point. The
            // solver's normal points from the first body to the second; each side is told it from the other.
            Vector3 s1 = PointVelocity(t.Body1, t.Point), s2 = PointVelocity(t.Body2, t.Point);
            _events.Add(new PhysicsEvent(4, null, c1.Node, c2.Node, c1, c2, null, null,
                new ContactStay(c2, t.Count, s2 - s1, t.Point, -t.Normal), new ContactStay(c1, t.Count, s1 - s2, t.Point, t.Normal)));
        }
        if (_touchNow.Count == 0) return;
        foreach (KeyValuePair<(ulong, ulong), Touch> kv in _touchNow)
        {
            if (_touchBefore.ContainsKey(kv.Key)) continue;
            Touch t = kv.Value;
            Collider? c1 = ColliderOf(t.Body1), c2 = ColliderOf(t.Body2);
            if (c1 == null || c2 == null) continue;
            Vector3 v1 = t.Body1.Tag is PhysicsBody p1 ? p1.PreStepVelocity : Vector3.Zero;
            Vector3 v2 = t.Body2.Tag is PhysicsBody p2 ? p2.PreStepVelocity : Vector3.Zero;
            _events.Add(new PhysicsEvent(3, null, c1.Node, c2.Node, c1, c2, new Collision(c2, t.Count, v2 - v1, t.Point, -t.Normal), new Collision(c1, t.Count, v1 - v2, t.Point, t.Normal)));
        }
    }

    // The first contact slot a mask marks.
    private static ref ContactData.Contact Slot(ref ContactData d, uint mask)
    {
        if ((mask & 1u) != 0) return ref d.Contact0;
        if ((mask & 2u) != 0) return ref d.Contact1;
        if ((mask & 4u) != 0) return ref d.Contact2;
        return ref d.Contact3;
    }

    // A simulated body's velocity at a world point; the level's fixed colliders do not move.
    private static Vector3 PointVelocity(RigidBody r, Vector3 point) =>
        r.Tag is PhysicsBody { IsKinematic: false } ? J.V(r.Velocity) + Vector3.Cross(J.V(r.AngularVelocity), point - J.V(r.Position)) : Vector3.Zero;

    /// <summary>
    /// Smaller id first, so both orders of the two bodies give the same key.
    /// </summary>
    private static (ulong, ulong) Key(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>
    /// For a body this is its first solid, not necessarily the shape that touched; without solids
    /// it is null and no collision is reported.
    /// </summary>
    private static Collider? ColliderOf(RigidBody r) => r.Tag switch
    {
        Collider c => c,
        PhysicsBody b when b.Solids.Count > 0 => b.Solids[0],
        _ => null,
    };

    /// <inheritdoc />
    public void DispatchCallbacks()
    {
        if (_events.Count == 0) return;
        if (_runtime == null) { _events.Clear(); return; }
        var life = _runtime.Lifecycle;
        for (int i = 0; i < _events.Count; i++)
        {
            PhysicsEvent e = _events[i];
            if (e.Kind == 4)
            {
                life.SendContactStay(e.NodeA!, e.StayA);
                life.SendContactStay(e.NodeB!, e.StayB);
                continue;
            }
            if (e.Kind == 3)
            {
                if (e.CollisionA != null) life.SendCollision(e.NodeA!, e.CollisionA);
                if (e.CollisionB != null) life.SendCollision(e.NodeB!, e.CollisionB);
                continue;
            }
            PhysicsBody body = e.Body!;
            Collider sensor = e.A!, trig = e.B!;
            life.SendTrigger(body.Node, trig, e.Kind);
            if (sensor.Node != body.Node) life.SendTrigger(sensor.Node, trig, e.Kind);
            life.SendTrigger(trig.Node, sensor, e.Kind);
            if (trig.AttachedBody != null && trig.AttachedBody.Node != trig.Node) life.SendTrigger(trig.AttachedBody.Node, sensor, e.Kind);
        }
        _events.Clear();
    }

    // ---- queries ----

    /// <summary>The nearest solid surface along a ray within a distance, ignoring trigger volumes and optionally one body.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, PhysicsBody? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f)) return false;
        Flush();
        Vector3 dir = direction / len;
        _rayOrigin = origin;
        _rayDir = dir;
        bool ok;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (!(_batchOn && ignore?.Rigid == _batchIgnore && InBatch(origin, dir, maxDistance) && BatchedRay(maxDistance, out ok, out proxy, out normal, out lambda)))
        {
            _rayIgnore = ignore?.Rigid;
            _triDistance = maxDistance;
            _triShape = null;
            ok = _world.DynamicTree.RayCast(J.V(origin), J.V(dir), maxDistance, _rayPre, null, out proxy, out normal, out lambda);
            _rayIgnore = null;
        }
        Vector3 n = J.V(normal);
        if (_triShape != null && (!ok || _triDistance < lambda - SeamGap))
        {
            // The ray slipped between two triangles of a mesh along the edge they share: the triangle it meets there is
            // the nearest surface.
            ok = true;
            proxy = _triShape;
            lambda = _triDistance;
            n = _triNormal;
        }
        _triShape = null;
        if (!ok || proxy is not RigidBodyShape shape) return false;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = n;
        RigidBody? owner = shape.RigidBody;
        if (owner?.Tag is PhysicsBody pb)
        {
            hit.Body = pb;
            hit.Collider = _shapeOwners.TryGetValue(shape, out Collider? c) ? c : ColliderOf(owner);
        }
        else hit.Collider = owner?.Tag as Collider;
        return true;
    }

    // ---- rays in a batch ----

    private readonly List<RigidBodyShape> _batch = new();
    private readonly List<(Vector3 Min, Vector3 Max)> _batchBoxes = new();
    private int[] _batchStack = new int[64];
    private bool _batchOn;
    private RigidBody? _batchIgnore;
    private Vector3 _batchMin, _batchMax;

    /// <summary>
    /// Gathers once the shapes within a box (a car's wheel rays, say), so each ray inside it that ignores the same body
    /// is tested against those few instead of walking the whole world; the answers are the same to the bit, and a ray
    /// whose nearest surface is not the only one at its distance is cast the ordinary way. Ends with
    /// <see cref="EndRayBatch"/>, or when the world changes.
    /// </summary>
    public void BeginRayBatch(Vector3 min, Vector3 max, PhysicsBody? ignore)
    {
        Flush();
        _batch.Clear();
        _batchBoxes.Clear();
        _batchIgnore = ignore?.Rigid;
        _batchMin = min;
        _batchMax = max;
        DynamicTree tree = _world.DynamicTree;
        int root = tree.Root;
        _batchOn = true;
        if (root == -1) return;
        var box = new TreeBox(J.V(min), J.V(max));
        int top = 0;
        _batchStack[top++] = root;
        while (top > 0)
        {
            ref readonly DynamicTree.Node node = ref tree.Nodes[_batchStack[--top]];
            if (TreeBox.Disjoint(node.ExpandedBox, box)) continue;
            if (node.IsLeaf)
            {
                // The same shapes a ray's own filter lets through.
                if (node.Proxy is RigidBodyShape s and IRayCastable && s.RigidBody != null && s.RigidBody != _batchIgnore)
                {
                    _batch.Add(s);
                    _batchBoxes.Add(Reach(node.ExpandedBox));
                }
                continue;
            }
            if (top + 2 > _batchStack.Length) Array.Resize(ref _batchStack, _batchStack.Length * 2);
            _batchStack[top++] = node.Left;
            _batchStack[top++] = node.Right;
        }
    }

    /// <summary>Ends a batch begun with <see cref="BeginRayBatch"/>.</summary>
    public void EndRayBatch()
    {
        _batchOn = false;
        _batch.Clear();
        _batchBoxes.Clear();
        _batchIgnore = null;
    }

    private bool InBatch(Vector3 origin, Vector3 dir, float maxDistance)
    {
        Vector3 end = origin + dir * maxDistance;
        return Vector3.Min(origin, end) is var lo && Vector3.Max(origin, end) is var hi
            && lo.X >= _batchMin.X && lo.Y >= _batchMin.Y && lo.Z >= _batchMin.Z
            && hi.X <= _batchMax.X && hi.Y <= _batchMax.Y && hi.Z <= _batchMax.Z;
    }

    // Every shape a ray inside the box can meet is in the batch; each is tested as the tree's walk would test it, and
    // the nearest taken. Only the order of the walk is lost, which decides nothing unless two shapes are equally near:
    // then false, and the ray is cast through the tree.
    private bool BatchedRay(float maxDistance, out bool ok, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        ok = false;
        proxy = null;
        normal = JVector.Zero;
        lambda = maxDistance;
        _triDistance = maxDistance;
        _triShape = null;
        bool tie = false, triTie = false;
        JVector o = J.V(_rayOrigin), d = J.V(_rayDir);
        Vector3 end = _rayOrigin + _rayDir * maxDistance;
        Vector3 lo = Vector3.Min(_rayOrigin, end), hi = Vector3.Max(_rayOrigin, end);
        for (int i = 0; i < _batch.Count; i++)
        {
            // A shape whose box (with room to spare) the ray's stretch does not touch has no point on it that near.
            (Vector3 min, Vector3 max) = _batchBoxes[i];
            if (hi.X < min.X || hi.Y < min.Y || hi.Z < min.Z || lo.X > max.X || lo.Y > max.Y || lo.Z > max.Z) continue;
            RigidBodyShape s = _batch[i];
            if (s is TriangleShape t && RayTriangle(t, out float td, out Vector3 tn))
            {
                if (td < _triDistance)
                {
                    _triDistance = td;
                    _triNormal = tn;
                    _triShape = t;
                    triTie = false;
                }
                else if (td == _triDistance && _triShape != null) triTie = true;
            }
            if (((IRayCastable)s).RayCast(o, d, out JVector n, out float l))
            {
                if (l < lambda)
                {
                    lambda = l;
                    normal = n;
                    proxy = s;
                    ok = true;
                    tie = false;
                }
                else if (l == lambda && ok) tie = true;
            }
        }
        return !tie && !triTie;
    }

    // A shape's box grown by more than any rounding of a hit on it, and by the reach past a triangle's edges the seam
    // test allows.
    private static (Vector3, Vector3) Reach(in TreeBox box)
    {
        Vector3 min = J.V(box.Min), max = J.V(box.Max);
        Vector3 size = max - min;
        float room = 0.05f + 1e-4f * MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        return (min - new Vector3(room), max + new Vector3(room));
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody == null || s.RigidBody == _rayIgnore) return false;
        // Jitter's own test leaves out a triangle's edges, so a ray exactly through the edge two triangles share meets
        // neither. Each triangle is also tested here with its edges; its hit is used only where Jitter found nothing as
        // near, so every other ray keeps Jitter's answer to the bit.
        if (s is TriangleShape t && RayTriangle(t, out float d, out Vector3 n) && d < _triDistance)
        {
            _triDistance = d;
            _triNormal = n;
            _triShape = t;
        }
        return true;
    }

    /// <summary>How much nearer than Jitter's hit a triangle found with its edges must be to count as one Jitter missed.</summary>
    private const float SeamGap = 1e-4f;

    /// <summary>How far past its edges a ray still meets a triangle, as a fraction of the triangle: a seam between two
    /// triangles is then covered by both, whatever the rounding.</summary>
    private const float EdgeTolerance = 1e-5f;

    private bool RayTriangle(TriangleShape t, out float distance, out Vector3 normal)
    {
        distance = 0f;
        RigidBody body = t.RigidBody!;
        TriangleMesh.Triangle tri = t.Mesh.Indices[t.Index];
        // In the mesh's own space: the ray turns once instead of three corners and a normal.
        Quaternion q = J.Q(body.Orientation);
        bool turned = q != Quaternion.Identity;
        Quaternion back = Quaternion.Conjugate(q);
        Vector3 o = _rayOrigin - J.V(body.Position), d = _rayDir;
        if (turned)
        {
            o = Vector3.Transform(o, back);
            d = Vector3.Transform(d, back);
        }
        normal = J.V(tri.Normal);
        // Solid from the front only: a ray that meets the back passes through.
        if (Vector3.Dot(normal, d) >= 0f) return false;
        Vector3 a = J.V(t.Mesh.Vertices[tri.IndexA]);
        Vector3 e1 = J.V(t.Mesh.Vertices[tri.IndexB]) - a, e2 = J.V(t.Mesh.Vertices[tri.IndexC]) - a;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        Vector3 c = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, c) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        distance = Vector3.Dot(e2, c) * inv;
        if (turned) normal = Vector3.Transform(normal, q);
        return distance >= 0f;
    }

    /// <inheritdoc />
    public void Dispose() => _world.Dispose();

    // ---- helpers ----

    private sealed class StaticCollider
    {
        private int _version = int.MinValue;

        public StaticCollider(Collider collider, RigidBody rigid, Vector3 offset)
        {
            Collider = collider;
            Rigid = rigid;
            Offset = offset;
        }

        public Collider Collider { get; }

        public RigidBody Rigid { get; }

        /// <summary>
        /// In the node's axes; zero unless the collider is a mesh with triangles.
        /// </summary>
        public Vector3 Offset { get; }

        /// <summary>
        /// A static that stays put costs one version comparison per step.
        /// </summary>
        public void PushIfMoved()
        {
            if (Collider.Node.TransformVersion != _version) Push();
        }

        public void Push()
        {
            SceneNode n = Collider.Node;
            Quaternion rot = n.Rotation;
            Rigid.Position = J.V(n.Position + Vector3.Transform(Offset, rot));
            Rigid.Orientation = J.Q(rot);
            _version = n.TransformVersion;
        }
    }

    private static (Volume, Vector3) Near(Collider c)
    {
        Volume v = Volume.Of(c);
        return (v, v.Extent);
    }

    private readonly record struct Bounds(Vector3 Center, Vector3 Extent, bool Live);

    /// <summary>
    /// Step is the last step in which the overlap was seen.
    /// </summary>
    private readonly record struct TriggerPair(PhysicsBody Body, Collider Sensor, Collider Trigger, int Step);

    /// <summary>
    /// Count sums the contacts of all arbiters between the two bodies.
    /// </summary>
    private readonly record struct Touch(RigidBody Body1, RigidBody Body2, int Count, Vector3 Point, Vector3 Normal);
}
