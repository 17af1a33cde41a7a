using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Game.play;

namespace RoriVevu.Game.scenes.classic;

/// <summary>What the classic scene calls on its controller by itself: the bonus check and the coin texts when the
/// level starts, and the coin line once the completion panel shows.</summary>
public sealed class ClassicHooks : Script
{
    /// <summary>The scene's controller.</summary>
    public GLPlayUI? ui;

    /// <summary>The completion panel.</summary>
    public SceneNode? completePanel;

    private bool _paid;

    /// <inheritdoc />
    protected override void Start()
    {
        ui?.bonus_level();
        ui?.cointextupdate();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_paid || completePanel is not { ActiveInHierarchy: true }) return;
        _paid = true;
        ui?.cashupdate();
        ui?.cointextupdate();
    }
}
