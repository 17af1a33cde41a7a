using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.frontend;

/// <summary>Keeps another node shown exactly while this one is (the selection screen's cars with the screen).</summary>
public class ShownWith : Script
{
    /// <summary>The node shown with this one.</summary>
    public SceneNode? target;

    /// <inheritdoc />
    protected override void OnEnable() => target?.SetActive(true);

    /// <inheritdoc />
    protected override void OnDisable() => target?.SetActive(false);
}
