using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.driving;

/// <summary>
/// The desktop's other nitro controls: the gamepad's West button and the on-screen nitro button (pressed with the
/// mouse or a touch) start the boost while held and end it on release. The keyboard's F is read by the boost itself.
/// </summary>
public class NitroControl : Script
{
    /// <summary>The boost to drive; null uses the one registered in the scene.</summary>
    public nos? boost;

    /// <summary>The on-screen nitro button, held to boost.</summary>
    public UiButton? nitroButton;

    private bool _held;

    /// <summary>A replay's on-screen nitro button; when set it is read instead of the button.</summary>
    public Func<bool>? heldSource;

    /// <summary>Whether this control is holding the boost on.</summary>
    public bool Held => _held;

    /// <inheritdoc />
    protected override void Update()
    {
        // Keys and gamepad reach the boost through the key table in the nitro script; this is the on-screen button.
        bool held = heldSource?.Invoke() ?? (nitroButton is { IsPressed: true, Interactable: true } b && b.Node.ActiveInHierarchy);
        if (held == _held) return;
        _held = held;
        nos? target = boost ?? nos.inst;
        if (target == null) return;
        if (held) target.nitroOn();
        else target.NOSDESTROY();
    }
}
