using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.driving;

/// <summary>A one-shot effect node (sparks, smoke, a burst) that switches itself off one game second after each activation.</summary>
public class particlesDisablescript : Script
{
    /// <inheritdoc />
    protected override void OnEnable() => StartRoutine(thisoff());

    private IEnumerator<Wait?> thisoff()
    {
        yield return Wait.Seconds(1f);
        Node.SetActive(false);
    }
}
