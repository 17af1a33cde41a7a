using System.Globalization;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.frontend;

/// <summary>
/// A small strip that stays up, on every screen, while anything saved cannot reach the disk (the data folder cannot
/// be written, the disk is full): the saved keys, a best time, a replay. The stores keep trying by themselves; the
/// strip goes away once everything is on disk. Below it, once, a note when a saved file was found damaged, saying
/// what was kept.
/// </summary>
public sealed class SaveWarning : Script
{
    /// <summary>The strip's heading.</summary>
    public const string Heading = "Progress is not being saved";

    /// <summary>The strip's line below the heading.</summary>
    public const string Detail = "The game cannot write its data folder and keeps trying. See device.log.";

    /// <summary>Seconds of real time the damage note stays up.</summary>
    public const float DamageSeconds = 10f;

    /// <summary>The strip; shown only while saving fails.</summary>
    public SceneNode? strip;

    /// <summary>The saved files of the data folder besides the saved keys, or null when nothing is kept on disk.</summary>
    public SavedFiles? files;

    /// <summary>The note that a saved file was damaged.</summary>
    public SceneNode? damageNote;

    /// <summary>The note's first line: which file.</summary>
    public UiText? damageTitle;

    /// <summary>The note's second line: what was kept.</summary>
    public UiText? damageText;

    private Routine? _hide;

    /// <inheritdoc />
    protected override void Update()
    {
        bool failing = Prefs.SaveFailing || (files?.Failing ?? false);
        if (strip != null && strip.ActiveSelf != failing)
        {
            strip.SetActive(failing);
            App.Log(failing ? "Saving fails: the save warning is shown" : "Everything is saved again: the save warning is gone");
        }

        if (files == null) return;
        IReadOnlyList<SaveDamage> damage = files.TakeDamage();
        if (damage.Count == 0) return;
        (string title, string text) = Told(damage, files);
        if (damageTitle != null) damageTitle.Text = title;
        if (damageText != null) damageText.Text = text;
        damageNote?.SetActive(true);
        App.Log($"Told the player: {title} {text}");
        StopRoutine(_hide);
        _hide = StartRoutine(HideLater());
    }

    /// <summary>The note's two lines for the damaged files found: the first one in words, the rest counted.</summary>
    public static (string Title, string Text) Told(IReadOnlyList<SaveDamage> damage, SavedFiles files)
    {
        ArgumentNullException.ThrowIfNull(damage);
        ArgumentNullException.ThrowIfNull(files);
        SaveDamage first = damage[0];
        string title = $"{NameOf(files.Relative(first.Path))} was damaged.";
        string text = first.Kept switch
        {
            SaveKept.Backup when first.BackupWritten is { } at =>
                $"The backup from {at.ToString("dd/MM HH:mm", CultureInfo.InvariantCulture)} was restored.",
            SaveKept.Backup => "Its backup was restored.",
            SaveKept.Partly => "A few values were lost; everything else was kept.",
            _ => "No backup could be read, so it starts afresh.",
        };
        if (damage.Count > 1) text += $" {damage.Count - 1} more saved file(s) too; see device.log.";
        return (title, text);
    }

    /// <summary>A saved file in the player's words.</summary>
    public static string NameOf(string relative)
    {
        if (relative == PrefsDiskName) return "Your progress file";
        if (relative == runs.LevelTimes.FileName) return "Your best times file";
        if (relative.StartsWith(runs.ReplayStore.FolderName + "/", StringComparison.Ordinal) && relative.EndsWith(".rvr", StringComparison.Ordinal))
            return $"Your saved replay of {relative[(runs.ReplayStore.FolderName.Length + 1)..^4].Replace('-', ' ')}";
        return $"The saved file {relative}";
    }

    private const string PrefsDiskName = "prefs.json";

    private IEnumerator<Wait?> HideLater()
    {
        yield return Wait.RealSeconds(DamageSeconds);
        damageNote?.SetActive(false);
    }
}
