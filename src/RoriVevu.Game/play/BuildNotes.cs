using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>
/// What a scene's builder found wrong with the content it read, written to the log once the scene runs: builders work
/// off the main thread, before the scene has a log to write to.
/// </summary>
public class BuildNotes : Script
{
    /// <summary>The lines to log.</summary>
    public List<string> notes = new();

    /// <inheritdoc />
    protected override void Awake()
    {
        foreach (string note in notes) App.Log(note);
    }
}
