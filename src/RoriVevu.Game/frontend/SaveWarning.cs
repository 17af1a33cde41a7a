using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.frontend;

/// <summary>
/// A small strip that stays up, on every screen, while the saved keys cannot reach the disk (the data folder cannot
/// be written, the disk is full). The store keeps trying by itself; the strip goes away once a save goes through.
/// </summary>
public sealed class SaveWarning : Script
{
    /// <summary>The strip's heading.</summary>
    public const string Heading = "Progress is not being saved";

    /// <summary>The strip's line below the heading.</summary>
    public const string Detail = "The game cannot write its data folder and keeps trying. See device.log.";

    /// <summary>The strip; shown only while saving fails.</summary>
    public SceneNode? strip;

    /// <inheritdoc />
    protected override void Update()
    {
        bool failing = Prefs.SaveFailing;
        if (strip != null && strip.ActiveSelf != failing)
        {
            strip.SetActive(failing);
            if (failing) App.Log("Saving fails: the save warning is shown");
        }
    }
}
