using RoriVevu.Engine.Scripting;
using RoriVevu.Game.parking;

namespace RoriVevu.Game.driving.cameras;

/// <summary>Lets the on-screen controls switch the parking camera's dragging on and off.</summary>
public class DragCamera : Script
{
    /// <summary>The node that carries the parking orbit camera when none is set.</summary>
    public const string OrbitCameraNode = "Camera-4-Orbit";

    /// <summary>The camera controlled.</summary>
    public CameraMove? cm;

    /// <inheritdoc />
    protected override void Start() => StartRoutine(Find());

    private IEnumerator<Wait?> Find()
    {
        yield return Wait.EndOfFrame;
        cm ??= Scenes.Find(OrbitCameraNode)?.GetComponent<CameraMove>();
        if (cm == null) Enabled = false;
    }

    /// <summary>Sets whether the camera follows drags (and the car).</summary>
    public void EnableDrag(bool enable)
    {
        // Without a camera there is nothing to switch.
        if (cm != null) cm.canDrag = enable;
    }

    /// <summary>The camera button: locks the view where it is, or frees it again.</summary>
    public void ToggleDrag()
    {
        if (cm != null) EnableDrag(!cm.canDrag);
    }
}
