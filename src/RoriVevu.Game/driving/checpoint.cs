using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.driving;

/// <summary>
/// One guide checkpoint of a chain: the player's car passing it hides it, and hiding it (by any means) reveals the
/// next one. The checkpoint pointer follows <see cref="instance"/>.
/// </summary>
public class checpoint : Script
{
    /// <summary>The checkpoint created most recently (a node is created the first time it becomes active).</summary>
    [ThreadStatic] public static checpoint? instance;

    /// <summary>The next checkpoint of the chain, or any node to reveal when this one goes.</summary>
    public SceneNode? nxt;

    /// <inheritdoc />
    protected override void Awake() => instance = this;

    /// <inheritdoc />
    protected override void OnDisable()
    {
        nxt?.SetActive(true);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        Node.SetActive(false);
        // Deactivation already revealed the next one; the second call keeps it shown even if a script of the
        // chain hid it again while it was being enabled.
        nxt?.SetActive(true);
    }
}
