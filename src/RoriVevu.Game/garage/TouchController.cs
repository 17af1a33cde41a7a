using System.Numerics;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.garage;

/// <summary>Turns the primary pointer (left mouse button or the first touch) into drag start, move and release events.</summary>
public class TouchController : Script
{
    /// <summary>Scale from screen pixels to drag units.</summary>
    public const float DragScale = 0.1f;

    /// <summary>A drag step: pixels moved since the previous frame times 0.1, up positive.</summary>
    public event Action<Vector2>? EventTouchMoved;

    /// <summary>A press began, at the pointer position in pixels.</summary>
    public event Action<Vector2>? EventTouchStarted;

    /// <summary>The press ended.</summary>
    public event Action? EventTouchReleased;

    /// <summary>The last drag step.</summary>
    public Vector2 _delta;

    /// <summary>The pointer position of the previous frame, in pixels.</summary>
    public Vector3 MouseStart;

    /// <summary>True while no press is in progress.</summary>
    public bool FirstClick = true;

    /// <summary>While true, drags are not reported; cleared on release.</summary>
    public bool ClickUI;

    /// <summary>A press that begins on a menu widget does not turn the camera.</summary>
    public bool ignorePressesOnUi = true;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // The host also reports the mouse as touch 0; a touch that ended is no longer held.
        bool touching = Input.TouchCount > 0 && Input.GetTouch(0).Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        bool held = Input.GetMouseButton(0) || touching;
        Vector2 pointer = touching && !Input.GetMouseButton(0) ? Input.GetTouch(0).Position : Input.PointerPosition;
        if (held)
        {
            if (FirstClick)
            {
                MouseStart = new Vector3(pointer, 0f);
                FirstClick = false;
                _delta = Vector2.Zero;
                // Sliders and buttons take their own drags.
                if (ignorePressesOnUi && Rt.Ui.PointerOverUi) ClickUI = true;
                if (!ClickUI) EventTouchStarted?.Invoke(pointer);
            }
            else if (!ClickUI)
            {
                // Window pixels run downwards; drag steps count upwards, so dragging up is positive.
                _delta = new Vector2(pointer.X - MouseStart.X, MouseStart.Y - pointer.Y) * DragScale;
                MouseStart = new Vector3(pointer, 0f);
                EventTouchMoved?.Invoke(_delta);
            }
            return;
        }
        if (!FirstClick) EventTouchReleased?.Invoke();
        FirstClick = true;
        ClickUI = false;
        _delta = Vector2.Zero;
    }
}
