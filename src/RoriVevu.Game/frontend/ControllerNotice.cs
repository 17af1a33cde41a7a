using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.frontend;

/// <summary>
/// A short strip at the top of every screen when a gamepad is plugged in or pulled out, so the player knows the
/// game saw it. It takes no clicks and goes by itself after a few seconds.
/// </summary>
public sealed class ControllerNotice : Script
{
    /// <summary>Shown when a pad is plugged in.</summary>
    public const string ConnectedText = "Controller connected";

    /// <summary>Shown when a pad is pulled out.</summary>
    public const string DisconnectedText = "Controller disconnected";

    /// <summary>The line under it when another pad takes over.</summary>
    public const string OtherPadText = "Now using the other controller";

    /// <summary>Seconds of real time the strip stays up.</summary>
    public const float ShowSeconds = 3f;

    /// <summary>The strip.</summary>
    public SceneNode? strip;

    /// <summary>The strip's heading.</summary>
    public UiText? title;

    /// <summary>The line under the heading.</summary>
    public UiText? detail;

    private double _hideAt;

    /// <summary>The heading shown now, or null while the strip is hidden.</summary>
    public string? Showing => strip is { ActiveSelf: true } ? title?.Text : null;

    /// <inheritdoc />
    protected override void OnGamepadChanged(GamepadChange change)
    {
        if (strip == null || title == null) return;
        title.Text = change.Connected ? ConnectedText : DisconnectedText;
        if (detail != null) detail.Text = !change.Connected && change.WasActive && Rt.Gamepads.Active >= 0 ? OtherPadText : "";
        strip.SetActive(true);
        // Under the save warning when that is up, not over it.
        if (strip.GetComponent<UiRect>() is { } r) r.Position = r.Position with { Y = Prefs.SaveFailing ? 116 : 6 };
        _hideAt = Time.RealTime + ShowSeconds;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (strip is { ActiveSelf: true } && Time.RealTime >= _hideAt) strip.SetActive(false);
    }
}
