using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.driving;

/// <summary>
/// Extra sideways grip and downforce on every physics step while enabled, with no ground test: it keeps pressing the
/// car down in the air too. The car's trigger rules switch it on ("grip") and off ("lose").
/// </summary>
public class HandleTyreGrip : Script
{
    public float unstableTime;
    public float airTime;
    public int tiresOnGround;
    public float xVel;
    public float tireGrip = 1000f;
    public float downforce = 55000f;
    public float zVel;

    private PhysicsBody? _body;

    /// <inheritdoc />
    protected override void Start()
    {
        xVel = 0f;
        zVel = 0f;
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        PhysicsBody? body = _body ??= Node.GetComponent<PhysicsBody>();
        if (body == null) return;
        GripForces.Apply(body, tireGrip, downforce, Time.DeltaTime, out xVel, out zVel);
    }
}
