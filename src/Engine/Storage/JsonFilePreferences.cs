namespace Brinewatch.Engine;

/// <summary>
/// Preferences kept in one JSON file, "preferences.json" in the user's configuration folder.
/// Saving writes a temporary file, forces it to disk, reads it back, then renames it over the old file,
/// which is kept as "preferences.json.bak"; the file is never half-written. A file that cannot be read is
/// moved aside (".corrupt-N"), the backup is tried, else defaults are used, with one warning in the log.
/// Nothing here throws to the caller. Used from the main thread; <see cref="Dispose"/> saves pending values.
/// </summary>
public sealed class JsonFilePreferences : IPreferences, IDisposable
{
    /// <summary>Name of the preferences file in its folder.</summary>
    public const string FileName = "preferences.json";

    // Anything larger is not a file this store wrote.
    private const int MaxFileBytes = 16 * 1024 * 1024;
    private const int MaxCorruptCopies = 10_000;

    private readonly PreferenceTable _table = new();
    private readonly Log _log;
    private readonly object _gate = new();
    private long _savedVersion;
    private bool _saveBlocked;
    private bool _lastSaveFailed;

    /// <summary>Opens the store in the configuration folder of <paramref name="paths"/>.</summary>
    public JsonFilePreferences(UserPaths paths, Log log)
        : this(paths.ConfigDirectory, log)
    {
    }

    /// <summary>Opens the store in <paramref name="directory"/> and loads what it finds there.</summary>
    public JsonFilePreferences(string directory, Log log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FolderPath = directory;
        FilePath = Path.Combine(directory, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        Load();
    }

    /// <summary>The folder of the file.</summary>
    public string FolderPath { get; }

    /// <summary>Full path of the preferences file.</summary>
    public string FilePath { get; }

    /// <summary>Full path of the previous good file, kept at every save.</summary>
    public string BackupPath { get; }

    /// <summary>Full path of the temporary file a save writes before renaming it.</summary>
    public string TempPath { get; }

    /// <summary>Whether some value changed since the last successful save.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) { return _table.Version != _savedVersion; } }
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
    /// failures), keeps the values in memory and tries again at the next flush.
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            var version = _table.Version;
            if (version == _savedVersion || _saveBlocked) return;

            try
            {
                Save(_table.SortedSnapshot());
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
    }

    /// <summary>Saves pending values; the store stays usable afterwards.</summary>
    public void Dispose() => Flush();

    private void Save(KeyValuePair<string, PreferenceValue>[] snapshot)
    {
        var bytes = PreferencesFile.Serialize(snapshot);
        Directory.CreateDirectory(FolderPath);

        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        // What reached the disk must be what we meant to write before it may replace a good file.
        var written = File.ReadAllBytes(TempPath);
        if (!PreferencesFile.TryParse(written, out var readBack, out var reason))
        {
            throw new IOException($"The written file {TempPath} does not read back ({reason}).");
        }
        if (!SameContent(readBack, snapshot))
        {
            throw new IOException($"The written file {TempPath} reads back different values.");
        }

        if (File.Exists(FilePath))
        {
            File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(TempPath, FilePath, overwrite: true);
        }
    }

    private void Load()
    {
        // A temporary file is only ever a save that did not finish; the real file or the backup is the truth.
        TryDelete(TempPath);

        string problem;
        if (File.Exists(FilePath))
        {
            if (TryReadFile(FilePath, out var values, out var reason))
            {
                _table.ReplaceAll(values);
                _savedVersion = _table.Version;
                return;
            }

            if (TryMoveAside(FilePath, out var movedTo, out var moveError))
            {
                problem = $"{FilePath} is unreadable ({reason}); moved it to {movedTo}";
            }
            else
            {
                // Never let defaults overwrite a file that may still be rescued by hand.
                _saveBlocked = true;
                _log.Warning($"Preferences: {FilePath} is unreadable ({reason}) and could not be moved aside ({moveError}); using defaults and leaving the file untouched, so nothing is saved this run.");
                return;
            }
        }
        else if (File.Exists(BackupPath))
        {
            problem = $"{FilePath} is missing";
        }
        else
        {
            return;
        }

        if (!File.Exists(BackupPath))
        {
            _log.Warning($"Preferences: {problem}; there is no backup, using defaults.");
            return;
        }

        if (TryReadFile(BackupPath, out var backupValues, out var backupReason))
        {
            _table.ReplaceAll(backupValues);
            // Left unsaved on purpose: the next flush writes the rescued values back as the main file.
            _savedVersion = _table.Version - 1;
            _log.Warning($"Preferences: {problem}; restored {backupValues.Count} {(backupValues.Count == 1 ? "value" : "values")} from the backup {BackupPath}.");
            return;
        }

        var backupFate = TryMoveAside(BackupPath, out var backupMovedTo, out var backupMoveError)
            ? $"moved it to {backupMovedTo}"
            : $"could not move it aside ({backupMoveError})";
        _log.Warning($"Preferences: {problem}; the backup {BackupPath} is unreadable too ({backupReason}), {backupFate}; using defaults.");
    }

    private static bool TryReadFile(string path, out Dictionary<string, PreferenceValue> values, out string reason)
    {
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                values = new Dictionary<string, PreferenceValue>();
                reason = $"{length} bytes is more than a preferences file can hold";
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            values = new Dictionary<string, PreferenceValue>();
            reason = $"cannot be read: {e.Message}";
            return false;
        }
        return PreferencesFile.TryParse(bytes, out values, out reason);
    }

    private static bool TryMoveAside(string path, out string movedTo, out string error)
    {
        for (var n = 1; n <= MaxCorruptCopies; n++)
        {
            var candidate = $"{path}.corrupt-{n}";
            if (File.Exists(candidate)) continue;
            try
            {
                File.Move(path, candidate, overwrite: false);
                movedTo = candidate;
                error = string.Empty;
                return true;
            }
            catch (IOException) when (File.Exists(candidate))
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
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception)
        {
            // A stray temporary file is harmless; the next save truncates it.
        }
    }
}
