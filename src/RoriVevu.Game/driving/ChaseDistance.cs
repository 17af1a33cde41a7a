using RoriVevu.Engine;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.state;

namespace RoriVevu.Game.driving;

/// <summary>
/// The player's chase-camera distance (near, normal, far), put on the chase camera's node: the saved choice applies
/// when the scene starts, and a change on the display page reaches every chase camera of the scene at once.
/// </summary>
public sealed class ChaseDistance : Script
{
    /// <summary>The choices as the display page names them.</summary>
    public static readonly string[] Names = { "Near", "Normal", "Far" };

    // Metres further back than the follow distance (which nitro moves) and the height above the car, per choice.
    private static readonly (float PullBack, float Height)[] Views = { (0f, 2.4f), (1.5f, 2.8f), (4f, 3.6f) };

    /// <summary>Sets a chase camera to a choice (0 near, 1 normal, 2 far; anything else reads as normal).</summary>
    public static void Apply(CarCamera camera, int choice)
    {
        ArgumentNullException.ThrowIfNull(camera);
        (float pullBack, float height) = Views[choice is >= 0 and <= 2 ? choice : 1];
        if (camera.pullBack == pullBack && camera.height == height) return;
        camera.pullBack = pullBack;
        camera.height = height;
        // Straight to the new place, so the change shows even behind a pause panel, where time hardly moves.
        camera.Snap();
    }

    /// <summary>Keeps a new choice and applies it to every chase camera of the running scene.</summary>
    public static void Choose(Runtime rt, int choice)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var saved = new SavedState(rt.Prefs) { ChaseDistance = choice };
        foreach (CarCamera cam in rt.Scenes.FindObjectsOfType<CarCamera>(includeInactive: true)) Apply(cam, saved.ChaseDistance);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Node.GetComponent<CarCamera>() is { } cam) Apply(cam, new SavedState(Prefs).ChaseDistance);
    }
}
