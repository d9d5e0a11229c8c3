namespace Brinewatch.Engine;

/// <summary>
/// Preferences kept in one JSON file, "preferences.json" in the user's configuration folder.
/// Saving writes a temporary file, forces it to disk, reads it back, then renames it over the old file,
/// which is kept as "preferences.json.bak"; the file is never half-written. Entries that do not read are
/// dropped one by one (the backup's value is taken where it has one) and the file as found is kept aside
/// (".corrupt-N"); a file that cannot be read as a whole is moved aside and the backup tried, else defaults
/// are used. Anything in the file's place that is not a regular file we can read (a folder, FIFO, device, a
/// file we may not read) is reported and left alone, and the values then live in memory for the run.
/// Each such case gives one warning in the log. Nothing here throws to the caller. Used from the main
/// thread; <see cref="Dispose"/> saves pending values.
/// </summary>
public sealed class JsonFilePreferences : IPreferences, IDisposable
{
    /// <summary>Name of the preferences file in its folder.</summary>
    public const string FileName = "preferences.json";

    // Anything larger is not a file this store wrote.
    internal const int MaxFileBytes = 16 * 1024 * 1024;
    private const int MaxCorruptCopies = 10_000;

    private readonly PreferenceTable _table = new();
    private readonly Log _log;
    private readonly object _gate = new();
    private readonly Func<string, Stream> _openForReading;
    private long _savedVersion;
    private bool _keepBackup = true;
    private bool _lastSaveFailed;

    /// <summary>
    /// Opens the store in the configuration folder of <paramref name="paths"/>; when there is none the
    /// values live in memory and the reason is logged once.
    /// </summary>
    public JsonFilePreferences(UserPaths paths, Log log)
        : this(FolderOf(paths), log, openForReading: null)
    {
        if (!paths.HasConfigDirectory)
        {
            MemoryOnlyReason = paths.Problem ?? "there is no folder for the preferences";
            _log.Warning($"Preferences: {MemoryOnlyReason}.");
        }
    }

    /// <summary>Opens the store in <paramref name="directory"/> and loads what it finds there.</summary>
    public JsonFilePreferences(string directory, Log log)
        : this(directory ?? throw new ArgumentNullException(nameof(directory)), log, openForReading: null)
    {
    }

    /// <param name="directory">The folder, or null for a store that has none and keeps to memory.</param>
    /// <param name="log">Receives the one line about anything found wrong.</param>
    /// <param name="openForReading">Opens a file for reading; a seam for failures the file system will not stage.</param>
    internal JsonFilePreferences(string? directory, Log log, Func<string, Stream>? openForReading)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _openForReading = openForReading ?? OpenForReading;
        if (directory is null) return;

        FolderPath = directory;
        FilePath = Path.Combine(directory, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        Load(FilePath, BackupPath, TempPath);
    }

    /// <summary>The folder of the file; empty when there is no folder.</summary>
    public string FolderPath { get; } = string.Empty;

    /// <summary>Full path of the preferences file; empty when there is no folder.</summary>
    public string FilePath { get; } = string.Empty;

    /// <summary>Full path of the previous good file, kept at every save; empty when there is no folder.</summary>
    public string BackupPath { get; } = string.Empty;

    /// <summary>Full path of the temporary file a save writes before renaming it; empty when there is no folder.</summary>
    public string TempPath { get; } = string.Empty;

    /// <summary>Whether flushes write the file; false when the values live in memory for this run.</summary>
    public bool IsPersistent => MemoryOnlyReason is null;

    /// <summary>Why the values live in memory for this run, or null while they are saved.</summary>
    public string? MemoryOnlyReason { get; private set; }

    /// <summary>Whether some value changed since the last successful save.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) { return _table.Version != _savedVersion; } }
    }

    /// <summary>Every stored value, sorted by key.</summary>
    public IReadOnlyList<PreferenceEntry> Entries()
    {
        lock (_gate) { return PreferenceEntry.From(_table); }
    }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        lock (_gate) { return _table.HasKey(key); }
    }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) { return _table.GetInt(key, defaultValue); }
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        lock (_gate) { _table.Set(key, PreferenceValue.FromInt(value)); }
    }

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) { return _table.GetFloat(key, defaultValue); }
    }

    /// <inheritdoc />
    public void SetFloat(string key, float value)
    {
        lock (_gate) { _table.Set(key, PreferenceValue.FromFloat(value)); }
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) { return _table.GetString(key, defaultValue); }
    }

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        lock (_gate) { _table.Set(key, PreferenceValue.FromString(value)); }
    }

    /// <summary>
    /// Saves the values if any changed since the last save. On failure logs one error (once per run of
    /// failures), keeps the values in memory and tries again at the next flush. Does nothing while
    /// <see cref="IsPersistent"/> is false.
    /// </summary>
    public void Flush()
    {
        lock (_gate) { SavePending(); }
    }

    /// <summary>Saves pending values; the store stays usable afterwards.</summary>
    public void Dispose() => Flush();

    private static string? FolderOf(UserPaths paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        return paths.HasConfigDirectory ? paths.ConfigDirectory : null;
    }

    private void SavePending(bool keepBackup = true)
    {
        var version = _table.Version;
        if (version == _savedVersion || !IsPersistent) return;

        try
        {
            Save(_table.SortedSnapshot(), keepBackup);
            _savedVersion = version;
            _lastSaveFailed = false;
        }
        catch (Exception e)
        {
            TryDelete(TempPath);
            if (!_lastSaveFailed)
            {
                _log.Error($"Preferences could not be saved to {FilePath}: {e.Message} The values stay in memory and the next flush tries again.");
            }
            _lastSaveFailed = true;
        }
    }

    private void Save(KeyValuePair<string, PreferenceValue>[] snapshot, bool keepBackup)
    {
        string file = FilePath, backup = BackupPath, temp = TempPath;
        var bytes = PreferencesFile.Serialize(snapshot);
        Directory.CreateDirectory(FolderPath);

        // Only a file this store wrote, or nothing, may be replaced; whatever else turned up there stays.
        var current = FileKinds.Of(file);
        if (!current.IsMissingOrRegular) throw new IOException($"{file} is {current.Description}, not a preferences file, and is left alone.");
        var stale = FileKinds.Of(temp);
        if (stale.Kind == FileKind.Directory) throw new IOException($"{temp} is a folder.");
        if (stale.Kind != FileKind.Missing) File.Delete(temp);

        // A new file only: opening what is there could block on a FIFO, for writers as for readers.
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        // What reached the disk must be what we meant to write before it may replace a good file.
        byte[]? written;
        using (var stream = OpenForReading(temp)) written = FileKinds.ReadAtMost(stream, MaxFileBytes);
        if (written is null) throw new IOException($"The written file {temp} grew while it was read back.");
        if (!PreferencesFile.TryParse(written, out var readBack, out var reason))
        {
            throw new IOException($"The written file {temp} does not read back ({reason}).");
        }
        if (!SameContent(readBack, snapshot))
        {
            throw new IOException($"The written file {temp} reads back different values.");
        }

        if (current.Kind == FileKind.Regular && keepBackup && BackupPlaceReady(backup))
        {
            File.Replace(temp, file, backup, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, file, overwrite: true);
        }
    }

    private void Load(string file, string backup, string temp)
    {
        // A temporary file is only ever a save that did not finish; the real file or the backup is the truth.
        ClearTemporary(temp);

        var entry = FileKinds.Of(file);
        if (entry.Kind == FileKind.Missing)
        {
            if (BackupPlaceReady(backup)) RestoreFromBackup(backup, $"{file} is missing", quietWithoutBackup: true);
            return;
        }
        if (entry.Kind != FileKind.Regular)
        {
            KeepInMemory($"{file} is {entry.Description}, not a preferences file; it is left alone and this run keeps the preferences in memory, starting from defaults");
            return;
        }

        var (reading, bytes, readError) = ReadFile(file);
        if (reading is null)
        {
            // Saving over a file we could not read would lose it; it may well be fine for whoever can read it.
            KeepInMemory($"{file} cannot be read ({readError}); it is left as it is and this run keeps the preferences in memory, starting from defaults");
            return;
        }

        var backupReady = BackupPlaceReady(backup);
        if (reading.Failure is null && reading.BadEntries.Count == 0)
        {
            _table.ReplaceAll(reading.Values);
            _savedVersion = _table.Version;
            return;
        }
        if (reading.Failure is null)
        {
            KeepReadableEntries(file, backup, backupReady, reading, bytes!);
            return;
        }

        if (!TryMoveAside(file, out var movedTo, out var moveError))
        {
            // Never let defaults overwrite a file that may still be rescued by hand.
            KeepInMemory($"{file} is unreadable ({reading.Failure}) and could not be moved aside ({moveError}); it is left untouched and this run keeps the preferences in memory, starting from defaults");
            return;
        }
        var problem = $"{file} is unreadable ({reading.Failure}); moved it to {movedTo}";
        if (backupReady) RestoreFromBackup(backup, problem, quietWithoutBackup: false);
        else _log.Warning($"Preferences: {problem}; using defaults.");
    }

    private void KeepReadableEntries(string file, string backup, bool backupReady, PreferencesReading reading, byte[] found)
    {
        var values = reading.Values;
        var fromBackup = new List<string>();
        var lost = reading.BadEntries.Where(bad => !values.ContainsKey(bad.Key)).ToList();
        if (lost.Count > 0 && backupReady && FileKinds.Of(backup).Kind == FileKind.Regular)
        {
            // The previous save is the best guess for a value that no longer reads.
            var (older, _, _) = ReadFile(backup);
            if (older is { Failure: null })
            {
                foreach (var bad in lost)
                {
                    if (!older.Values.TryGetValue(bad.Key, out var value)) continue;
                    values[bad.Key] = value;
                    fromBackup.Add(bad.Key);
                }
            }
        }

        var listed = Describe(reading.BadEntries);
        _table.ReplaceAll(values);
        if (!TryCopyAside(file, found, out var copiedTo, out var copyError))
        {
            _savedVersion = _table.Version;
            KeepInMemory($"{file} has entries that do not read ({listed}) and no copy of it could be kept aside ({copyError}); kept the {Count(values.Count, "value")} that read, the file is left untouched and this run keeps the preferences in memory");
            return;
        }

        _savedVersion = _table.Version - 1;
        var taken = fromBackup.Count == 0 ? "" : $" ({string.Join(", ", fromBackup.Select(k => $"\"{k}\""))} from the backup)";
        _log.Warning($"Preferences: {file} has {Count(reading.BadEntries.Count, "entry", "entries")} that did not read: {listed}; kept the {Count(values.Count, "value")}{taken} and the file as found is kept as {copiedTo}.");
        // Written at once, so that no start finds the bad entries again; the backup stays the last good save.
        SavePending(keepBackup: false);
    }

    private void RestoreFromBackup(string backup, string problem, bool quietWithoutBackup)
    {
        var entry = FileKinds.Of(backup);
        if (entry.Kind != FileKind.Regular)
        {
            if (!quietWithoutBackup) _log.Warning($"Preferences: {problem}; there is no backup, using defaults.");
            return;
        }

        var (reading, _, readError) = ReadFile(backup);
        if (reading is null)
        {
            _log.Warning($"Preferences: {problem}; the backup {backup} cannot be read ({readError}) and is left as it is; using defaults.");
            return;
        }
        if (reading.Failure is null)
        {
            _table.ReplaceAll(reading.Values);
            // Left unsaved on purpose: the next flush writes the rescued values back as the main file.
            _savedVersion = _table.Version - 1;
            var dropped = reading.BadEntries.Count == 0 ? "" : $" (left out {Describe(reading.BadEntries)})";
            _log.Warning($"Preferences: {problem}; restored {Count(reading.Values.Count, "value")} from the backup {backup}{dropped}.");
            return;
        }

        var backupFate = TryMoveAside(backup, out var backupMovedTo, out var backupMoveError)
            ? $"moved it to {backupMovedTo}"
            : $"could not move it aside ({backupMoveError})";
        _log.Warning($"Preferences: {problem}; the backup {backup} is unreadable too ({reading.Failure}), {backupFate}; using defaults.");
    }

    // A folder or special file where the backup goes would make every save fail; move it out of the way
    // once, or else save without a backup. False when saves keep no backup.
    private bool BackupPlaceReady(string backup)
    {
        if (!_keepBackup) return false;
        var entry = FileKinds.Of(backup);
        if (entry.IsMissingOrRegular) return true;

        var why = "";
        if (entry.Kind != FileKind.Unknown)
        {
            if (TryMoveAside(backup, out var movedTo, out var moveError))
            {
                _log.Warning($"Preferences: the backup {backup} was {entry.Description}, not a file; moved it to {movedTo}.");
                return true;
            }
            why = $" and could not be moved aside ({moveError})";
        }
        _keepBackup = false;
        _log.Warning($"Preferences: the backup {backup} is {entry.Description}, not a file{why}; saves keep no backup this run.");
        return false;
    }

    private void ClearTemporary(string temp)
    {
        var entry = FileKinds.Of(temp);
        switch (entry.Kind)
        {
            case FileKind.Missing:
            case FileKind.Unknown:
                return;
            case FileKind.Directory:
                var fate = TryMoveAside(temp, out var movedTo, out var moveError)
                    ? $"moved it to {movedTo}"
                    : $"could not move it aside ({moveError}), so saves fail until it is gone";
                _log.Warning($"Preferences: {temp}, where saves write first, was a folder; {fate}.");
                return;
            default:
                // Removing the name never opens what it names.
                TryDelete(temp);
                return;
        }
    }

    private void KeepInMemory(string reason)
    {
        MemoryOnlyReason = reason;
        _log.Warning($"Preferences: {reason}.");
    }

    private (PreferencesReading? Reading, byte[]? Bytes, string? Error) ReadFile(string path)
    {
        byte[]? bytes;
        try
        {
            using var stream = _openForReading(path);
            bytes = FileKinds.ReadAtMost(stream, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return (null, null, e.Message);
        }
        if (bytes is null)
        {
            var empty = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            return (new PreferencesReading(empty, [], $"more than {MaxFileBytes} bytes, which no preferences file holds"), null, null);
        }
        return (PreferencesFile.Read(bytes), bytes, null);
    }

    private static Stream OpenForReading(string path) =>
        new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private static string Describe(IReadOnlyList<BadEntry> entries)
    {
        const int shown = 5;
        var text = string.Join("; ", entries.Take(shown).Select(e => $"\"{e.Key}\" ({e.Reason})"));
        return entries.Count > shown ? $"{text}; and {entries.Count - shown} more" : text;
    }

    private static string Count(int n, string one, string? many = null) => $"{n} {(n == 1 ? one : many ?? one + "s")}";

    // A copy, not a move: the file keeps its place until the cleaned values replace it in one rename.
    private static bool TryCopyAside(string path, byte[] bytes, out string copiedTo, out string error)
    {
        for (var n = 1; n <= MaxCorruptCopies; n++)
        {
            var candidate = $"{path}.corrupt-{n}";
            if (Path.Exists(candidate)) continue;
            FileStream stream;
            try
            {
                stream = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (Path.Exists(candidate))
            {
                // Someone took this number between the check and the create; try the next one.
                continue;
            }
            catch (Exception e)
            {
                copiedTo = string.Empty;
                error = e.Message;
                return false;
            }

            try
            {
                using (stream)
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                copiedTo = candidate;
                error = string.Empty;
                return true;
            }
            catch (Exception e)
            {
                // Only a whole copy is worth keeping; this one is ours to remove.
                TryDelete(candidate);
                copiedTo = string.Empty;
                error = e.Message;
                return false;
            }
        }
        copiedTo = string.Empty;
        error = $"{MaxCorruptCopies} earlier copies are already there";
        return false;
    }

    private static bool TryMoveAside(string path, out string movedTo, out string error)
    {
        var isFolder = Directory.Exists(path);
        for (var n = 1; n <= MaxCorruptCopies; n++)
        {
            var candidate = $"{path}.corrupt-{n}";
            if (Path.Exists(candidate)) continue;
            try
            {
                if (isFolder) Directory.Move(path, candidate);
                else File.Move(path, candidate, overwrite: false);
                movedTo = candidate;
                error = string.Empty;
                return true;
            }
            catch (IOException) when (Path.Exists(candidate))
            {
                // Someone took this number between the check and the move; try the next one.
            }
            catch (Exception e)
            {
                movedTo = string.Empty;
                error = e.Message;
                return false;
            }
        }
        movedTo = string.Empty;
        error = $"{MaxCorruptCopies} earlier copies are already there";
        return false;
    }

    private static bool SameContent(Dictionary<string, PreferenceValue> readBack, KeyValuePair<string, PreferenceValue>[] snapshot)
    {
        if (readBack.Count != snapshot.Length) return false;
        foreach (var (key, value) in snapshot)
        {
            if (!readBack.TryGetValue(key, out var other) || !other.Equals(value)) return false;
        }
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            var kind = FileKinds.Of(path).Kind;
            if (kind is FileKind.Regular or FileKind.Special) File.Delete(path);
        }
        catch (Exception)
        {
            // A stray temporary file is harmless; the next save clears it first.
        }
    }
}
