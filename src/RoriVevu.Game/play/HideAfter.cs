using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>Hides a notice a few game seconds after each time it is shown.</summary>
public sealed class HideAfter : Script
{
    /// <summary>Game seconds the notice stays up.</summary>
    public float seconds = 3f;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        CancelInvoke(Hide);
        Invoke(Hide, seconds);
    }

    private void Hide() => Node.SetActive(false);
}
