namespace RoriVevu.Game;

/// <summary>How this run of the game was started: content folder and the player's switches.</summary>
public sealed class GameOptions
{
    private readonly Lazy<content.ContentLibrary> _content;

    /// <summary>Options for a run; the content is read on first use (the window host reads it beside the window).</summary>
    public GameOptions() => _content = new Lazy<content.ContentLibrary>(() => content.ContentLibrary.Load(ContentRoot));

    /// <summary>Folder with levels, cars and ad settings.</summary>
    public string ContentRoot { get; init; } = DefaultContentRoot();

    /// <summary>Everything read from the content folder, read once.</summary>
    public content.ContentLibrary Content => _content.Value;

    /// <summary>No ads are shown and every rewarded request is granted at once.</summary>
    public bool NoAds { get; init; }

    /// <summary>The AI driver drives the player's car.</summary>
    public bool Autopilot { get; init; }

    /// <summary>
    /// Frames run on a fixed step (--fixed-step): what is made beside the game is then waited for at a fixed frame, so
    /// a run repeats exactly.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>Asks the next level scene to open as the replay viewer.</summary>
    public runs.ViewerRequest Viewer { get; } = new();

    /// <summary>The track being edited, kept while the editor hands over to a test drive and back.</summary>
    public editor.EditorSession Editor { get; } = new();

    /// <summary>Whether the levels chosen from the mode panel are played the deadly way.</summary>
    public rewards.DeadlySession Deadly { get; } = new();

    /// <summary>The data folder (saves, logs, analytics), or null when nothing is kept on disk.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The saved keys, for builders that assemble a scene around the player's choice (the gameplay scene builds only the chosen level).</summary>
    public RoriVevu.Engine.Persistence.PrefsStore? Prefs { get; set; }

    /// <summary>The device log, for builders that must say why they played something other than the saved choice.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Colours chosen in the garage, kept with the saves once the scenes are registered.</summary>
    public RoriVevu.Game.garage.CarPaint Paint { get; } = new();

    /// <summary>The content folder next to the program, or the repository's while developing.</summary>
    public static string DefaultContentRoot()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(d.FullName, "README.md"))) return c;
        }
        return beside;
    }
}
