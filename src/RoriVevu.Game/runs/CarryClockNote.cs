using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Game.play;

namespace RoriVevu.Game.runs;

/// <summary>
/// The run clock counts only while the player drives: a helicopter carry is left out of times and medals (the
/// controls are put away for the ride). This says so on the HUD for as long as the car hangs from the hook.
/// </summary>
public sealed class CarryClockNote : Script
{
    /// <summary>What the note says.</summary>
    public const string Text = "Helicopter ride: the clock stops until you are dropped";

    /// <summary>The player's car.</summary>
    public SceneNode? car;

    /// <summary>The note on the HUD.</summary>
    public SceneNode? note;

    /// <inheritdoc />
    protected override void Update()
    {
        bool carried = car?.GetComponent<waterstunts1>() is { Hooked: true };
        if (note != null && note.ActiveSelf != carried) note.SetActive(carried);
    }
}
