using RoriVevu.Engine.Audio;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.frontend;

/// <summary>Plays the click sound for every button clicked in this game's window.</summary>
public class ClickSounds : Script
{
    /// <summary>The source whose clip and volume the clicks use.</summary>
    public AudioSource? clickSound;

    /// <inheritdoc />
    protected override void OnEnable() => UiButton.Clicked += OnClicked;

    /// <inheritdoc />
    protected override void OnDisable() => UiButton.Clicked -= OnClicked;

    private void OnClicked(UiButton button)
    {
        // The event is shared by every runtime in the process; only this one's buttons count.
        if (button.Runtime == null || button.Runtime != Runtime) return;
        if (clickSound?.Clip is { } clip) clickSound.PlayOneShot(clip);
    }
}
