using System.Text;

namespace Stage.Platform;

/// <summary>
/// Persistent key-value settings kept in <c>settings.json</c> in the data folder. Values keep their
/// kind: reading a key as another kind returns the default. Writes are atomic, so a crash mid-save
/// leaves the previous file intact. A damaged file is renamed to <c>settings.json.bad</c>, reported
/// once as a warning, and the settings start empty. Safe to use from any thread.
/// </summary>
public sealed class Settings
{
    /// <summary>Name of the settings file inside the data folder.</summary>
    public const string FileName = "settings.json";

    // Far beyond any real settings file; a bigger one is treated as damaged rather than read into memory.
    private const long MaxFileBytes = 16 * 1024 * 1024;

    private static readonly UTF8Encoding _strictUtf8 = new(false, throwOnInvalidBytes: true);

    private readonly object _lock = new();
    private readonly Dictionary<string, SettingValue> _values;
    private readonly Action<string>? _warn;
    private bool _dirty;
    private bool _canSave = true;

    /// <summary>Loads the settings of <paramref name="folder"/>; warnings (damaged file, failed save) go to <paramref name="warn"/>.</summary>
    public Settings(string folder, Action<string>? warn = null, bool autoSave = true)
    {
        FilePath = Path.Join(folder, FileName);
        _warn = warn;
        AutoSave = autoSave;
        _values = Load();
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>When true every change is saved at once; otherwise only <see cref="Save"/> writes.</summary>
    public bool AutoSave { get; set; }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, SettingKind.String, out var v) ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new SettingValue(SettingKind.Int, Int: value));

    public void SetFloat(string key, float value) => Set(key, new SettingValue(SettingKind.Float, Float: value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        CheckText(value, nameof(value));
        Set(key, new SettingValue(SettingKind.String, Text: value));
    }

    /// <summary>True when <paramref name="key"/> holds a value of any kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.Remove(key)) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            Changed();
        }
    }

    /// <summary>
    /// Writes unsaved changes to disk. Returns false, after a warning, when the file cannot be written
    /// (the changes stay in memory and the next save tries again).
    /// </summary>
    public bool Save()
    {
        lock (_lock)
        {
            if (!_dirty) return true;
            if (!_canSave) return false;
            try
            {
                AtomicFile.Write(FilePath, SettingsFile.Write(_values));
                _dirty = false;
                return true;
            }
            catch (IOException e)
            {
                _warn?.Invoke($"Settings could not be saved to '{FilePath}': {e.Message}");
                return false;
            }
        }
    }

    private bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
            return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckText(key, nameof(key));
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            Changed();
        }
    }

    // A lone surrogate cannot be written as JSON; refuse it here rather than fail every later save.
    private static void CheckText(string text, string name)
    {
        try { _strictUtf8.GetByteCount(text); }
        catch (EncoderFallbackException e) { throw new ArgumentException("Text holds an unpaired surrogate and cannot be stored.", name, e); }
    }

    private void Changed()
    {
        _dirty = true;
        if (AutoSave) Save();
    }

    private Dictionary<string, SettingValue> Load()
    {
        if (!File.Exists(FilePath)) return new(StringComparer.Ordinal);
        try
        {
            return SettingsFile.Read(AtomicFile.ReadAll(FilePath, MaxFileBytes));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            var movedTo = AtomicFile.SetAside(FilePath);
            if (movedTo is null)
            {
                // Saving would replace the file we could not read; keep it and run on defaults.
                _canSave = false;
                _warn?.Invoke($"Settings file '{FilePath}' could not be read ({e.Message}); using defaults, and changes will not be saved this run.");
            }
            else
            {
                _warn?.Invoke($"Settings file '{FilePath}' could not be read ({e.Message}); it was kept as '{movedTo}' and settings start empty.");
            }
            return new(StringComparer.Ordinal);
        }
    }
}
