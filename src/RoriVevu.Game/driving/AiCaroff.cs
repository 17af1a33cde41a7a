using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Game.driving;

/// <summary>An opponent's elimination in a game-over volume, and the extra push of a force volume.</summary>
public class AiCaroff : Script
{
    /// <summary>Cleared whenever an opponent's script is enabled.</summary>
    [ThreadStatic] public static bool Iwin;

    /// <summary>The "eliminated" notice shown when this opponent drops out.</summary>
    public SceneNode? eliminated;

    public PhysicsBody? m_Rigidbody;

    /// <inheritdoc />
    protected override void OnEnable() => Iwin = false;

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tags.GameOver)
        {
            eliminated?.SetActive(true);
            StartRoutine(thisfalse());
            App.Log("ai triggered");
        }
        else if (other.Tag == Tags.Force)
        {
            m_Rigidbody = Node.GetComponent<PhysicsBody>();
            m_Rigidbody?.AddForce(Node.Forward * 1500f * Time.DeltaTime, ForceMode.Acceleration);
            if (Node.GetComponent<VehicleController>() is { } vc) vc.Override(new InputFrame(Gas: 1f));
        }
    }

    /// <summary>Takes the eliminated opponent out of the race half a game second later.</summary>
    public IEnumerator<Wait?> thisfalse()
    {
        yield return Wait.Seconds(0.5f);
        Node.SetActive(false);
    }
}
