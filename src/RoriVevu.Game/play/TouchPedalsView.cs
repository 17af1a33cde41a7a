using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.state;

namespace RoriVevu.Game.play;

/// <summary>
/// The on-screen pedals follow the device the player drives with: hidden while the keyboard or a gamepad drives,
/// shown once a touch or the mouse presses where a pedal is (the pedal areas answer even while hidden), and a pedal
/// lights while it is held. The settings can keep them on screen always.
/// </summary>
public sealed class TouchPedalsView : Script
{
    private static readonly InputAction[] DrivingActions = { InputAction.Throttle, InputAction.Brake, InputAction.SteerLeft, InputAction.SteerRight, InputAction.Handbrake };

    /// <summary>The pedals' areas in 1920x1080 reference pixels, the same areas the driving input reads.</summary>
    public List<Rect> areas = new();

    /// <summary>Other touch controls that show and hide with the pedals (the nitro button beside the car).</summary>
    public List<SceneNode> alongside = new();

    // Right away when the controls come up, so the pedals never flash up for a frame with the keyboard in use.
    protected override void OnEnable() => Refresh(follow: false);

    protected override void Update() => Refresh(follow: true);

    private void Refresh(bool follow)
    {
        VehicleSettings settings = VehicleSettings.Instance;
        if (follow && settings.UsesOnScreenControls) settings.onScreenInUse = FollowDevice(settings.onScreenInUse);
        // The settings may keep them on screen whatever drives the car.
        bool show = settings.UsesOnScreenControls && (settings.onScreenInUse || new SavedState(Prefs).Pedals == 1);
        foreach (SceneNode other in alongside)
            if (other.ActiveSelf != show) other.SetActive(show);
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var pad = Node.GetChild(i);
            if (pad.ActiveSelf != show) pad.SetActive(show);
            if (!show || pad.GetComponent<UiRect>() is not { } rect || pad.GetComponent<UiImage>() is not { } img) continue;
            bool held = false;
            for (int t = 0; t < Input.TouchCount; t++)
                if (rect.ScreenRect.Contains(Input.GetTouch(t).Position)) held = true;
            img.Color = img.Color.WithAlpha(held ? 0.6f : 0.28f);
        }
    }

    private bool FollowDevice(bool onScreen)
    {
        InputState input = Input;
        // The keys and gamepad controls bound to driving, as the player has set them.
        foreach (InputAction a in DrivingActions)
            if (Bindings.Pressed(input, a)) return false;
        float sx = 1920f / MathF.Max(1f, Rt.Graphics.ScreenWidth), sy = 1080f / MathF.Max(1f, Rt.Graphics.ScreenHeight);
        for (int t = 0; t < input.TouchCount; t++)
        {
            Touch touch = input.GetTouch(t);
            if (touch.Phase != TouchPhase.Began) continue;
            var at = new Vector2(touch.Position.X * sx, touch.Position.Y * sy);
            foreach (Rect area in areas)
                if (area.Contains(at)) return true;
        }
        return onScreen;
    }
}
