using System.Collections.Immutable;

namespace RoriVevu.Engine.Persistence;

/// <summary>
/// The saved keys' files in the data folder: loading with fallback, and crash-safe writing.
/// <para>
/// A save goes: write <c>prefs.json.tmp</c> and flush it to disk; rename <c>prefs.json</c> to
/// <c>prefs.json.bak</c>; rename the temporary file to <c>prefs.json</c>; flush the folder. A
/// process killed at any point leaves either the new <c>prefs.json</c>, or the previous one, or
/// (between the two renames) no <c>prefs.json</c> and the previous one as <c>prefs.json.bak</c>:
/// loading takes the backup when the main file is missing or damaged, so the last completed save
/// is always found. Neither file is ever written in place.
/// </para>
/// Nothing here throws: problems go to the log and the game carries on with what it has. The files are written and
/// read through <see cref="AtomicFile"/>, like every other saved file; a damaged one is set aside as
/// "prefs.json.corrupt-N" and the player is told through <see cref="SavedFiles"/>.
/// </summary>
internal sealed class PrefsDisk
{
    public const string FileName = "prefs.json";

    /// <summary>Far above anything the game stores; a bigger file is damaged or not ours.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly Action<string> _log;
    private readonly SavedFiles _files;
    private bool _folderSyncFailureLogged;
    private bool _failing;

    public PrefsDisk(string folder, Action<string> log)
    {
        _files = SavedFiles.For(folder, log);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        _log = log;
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    /// <summary>Loads the main file, else the backup, else nothing; damaged files are moved aside.</summary>
    public ImmutableDictionary<string, PrefValue> Load()
    {
        try
        {
            PrivateFile.CreateFolder(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"prefs: cannot create the data folder {Folder}: {e.Message}; values will not be kept");
            return ImmutableDictionary<string, PrefValue>.Empty;
        }

        // A temporary file is only ever a save that did not finish (anything else there is set aside by the next write).
        if (File.Exists(TempPath) && !PrivateFile.IsLink(TempPath)) DeleteQuietly(TempPath);

        var main = TryRead(FilePath, out var values, out var dropped, out string reason);
        if (main == ReadResult.Loaded && dropped.Count == 0) return values;
        if (main == ReadResult.Loaded) return Repaired(values, dropped);
        if (main == ReadResult.Bad) SetAside(FilePath, reason);

        var backup = TryRead(BackupPath, out values, out dropped, out reason);
        if (backup == ReadResult.Loaded && dropped.Count > 0)
        {
            // The backup is all there is: its readable keys are still worth more than nothing.
            _log($"prefs: the backup {BackupPath} lost {dropped.Count} unreadable value(s): {string.Join("; ", dropped)}");
            SetAside(BackupPath, "some values unreadable", copy: true);
            NeedsRewrite = true;
            if (main == ReadResult.Bad) _files.Report(new SaveDamage(FilePath, SaveKept.Partly, null));
        }
        if (backup == ReadResult.Loaded)
        {
            _log(main == ReadResult.Missing
                ? $"prefs: {FilePath} is missing; loaded the backup {BackupPath}"
                : $"prefs: loaded the backup {BackupPath}");
            if (main == ReadResult.Bad) _files.Report(new SaveDamage(FilePath, SaveKept.Backup, SavedFiles.WrittenAt(BackupPath)));
            return values;
        }
        if (backup == ReadResult.Bad) SetAside(BackupPath, reason);
        if (main != ReadResult.Missing || backup != ReadResult.Missing)
        {
            _log("prefs: no readable saved values; starting fresh");
            _files.Report(new SaveDamage(FilePath, SaveKept.Nothing, null));
        }
        return ImmutableDictionary<string, PrefValue>.Empty;
    }

    /// <summary>True when the loaded values differ from the file (damaged values were dropped): save them soon.</summary>
    public bool NeedsRewrite { get; private set; }

    /// <summary>
    /// The main file could be read except for some values: keep every readable key, take a dropped key from the
    /// backup where the backup can still read it, keep a copy of the damaged file for a person to look at, and
    /// have the repaired values saved.
    /// </summary>
    private ImmutableDictionary<string, PrefValue> Repaired(ImmutableDictionary<string, PrefValue> values, IReadOnlyList<string> dropped)
    {
        _log($"prefs: {FilePath} has {dropped.Count} unreadable value(s), dropped: {string.Join("; ", dropped)}; kept the other {values.Count}");
        SetAside(FilePath, "some values unreadable", copy: true);
        NeedsRewrite = true;
        _files.Report(new SaveDamage(FilePath, SaveKept.Partly, null));
        if (TryRead(BackupPath, out var backup, out _, out _) != ReadResult.Loaded) return values;
        var builder = values.ToBuilder();
        foreach (var (key, value) in backup)
        {
            if (values.ContainsKey(key) || !dropped.Any(d => d.StartsWith($"\"{key}\" ", StringComparison.Ordinal))) continue;
            builder[key] = value;
            _log($"prefs: \"{key}\" taken from the backup {BackupPath}");
        }
        return builder.ToImmutable();
    }

    /// <summary>Saves the values crash-safely; false (and a log line) when the device refused.</summary>
    public bool Write(ImmutableDictionary<string, PrefValue> values)
    {
        byte[] bytes = PrefsFile.Serialize(values);
        if (bytes.Length > MaxFileBytes)
        {
            // Loading would refuse such a file, so writing it would lose everything.
            return Failed($"prefs: not saved: the values take {bytes.Length} bytes, over the {MaxFileBytes} byte limit; keeping {FilePath}");
        }

        if (!_files.WriteNow(FilePath, bytes, out string? error, out string? syncError))
            return Failed($"prefs: could not save {FilePath}: {error}; the last saved values are kept");

        if (_failing)
        {
            _failing = false;
            _log($"prefs: saving to {FilePath} works again");
        }

        if (syncError is not null && !_folderSyncFailureLogged)
        {
            // The values are written; only a power cut right now could still lose the rename.
            _folderSyncFailureLogged = true;
            _log($"prefs: could not flush the folder {Folder}: {syncError}");
        }
        return true;
    }

    /// <summary>Logs a failed save, once per run of failures: a full disk would otherwise fill the log four times a second.</summary>
    private bool Failed(string line)
    {
        if (!_failing) _log(line);
        _failing = true;
        return false;
    }

    private ReadResult TryRead(string path, out ImmutableDictionary<string, PrefValue> values, out IReadOnlyList<string> dropped, out string reason)
    {
        values = ImmutableDictionary<string, PrefValue>.Empty;
        dropped = Array.Empty<string>();
        switch (AtomicFile.ReadBytes(path, MaxFileBytes, out byte[] bytes, out reason))
        {
            case AtomicFile.Outcome.Missing:
                return ReadResult.Missing;
            case AtomicFile.Outcome.Damaged:
                return ReadResult.Bad;
        }

        _lastRead = bytes;
        if (!PrefsFile.TryParse(bytes, out values, out dropped, out reason)) return ReadResult.Bad;
        return ReadResult.Loaded;
    }

    private byte[] _lastRead = Array.Empty<byte>();

    /// <summary>Renames a damaged file out of the way as "NAME.corrupt-N" (or keeps a copy of what was read, when it stays in use), for a person to look at.</summary>
    private void SetAside(string path, string reason, bool copy = false) =>
        AtomicFile.SetAside(path, line => _log("prefs: " + line), reason, copy ? _lastRead : null);

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next save overwrites it.
        }
    }

    private enum ReadResult
    {
        Missing,
        Loaded,
        Bad,
    }
}
