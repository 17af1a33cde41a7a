using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Engine.Tests.Physics;

/// <summary>Writes the trigger and collision callbacks its node receives into a list, as "enter Tag" and so on.</summary>
internal sealed class EventLog : Script
{
    public List<string> Lines { get; } = new();

    public List<Collision> Collisions { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Tag);

    protected internal override void OnTriggerStay(Collider other) => Lines.Add("stay " + other.Tag);

    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.Tag);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("collide " + collision.Other.Tag);
        Collisions.Add(collision);
    }
}
