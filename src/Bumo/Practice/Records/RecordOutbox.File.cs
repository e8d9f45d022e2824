using System.Text.Json;

namespace OrvFramework;

// The outbox on disk: one JSON file in the data folder, replaced whole on every change.
public sealed partial class RecordOutbox
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "practice-outbox.json";

    private static readonly JsonSerializerOptions _json = new() { WriteIndented = true };

    private string FilePath => Path.Combine(Engine.Platform.DataFolder, FileName);

    private void Load()
    {
        _letters.Clear();
        var path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            if (JsonSerializer.Deserialize<List<RecordLetter>>(File.ReadAllText(path), _json) is { } letters)
                _letters.AddRange(letters.Where(l => l.Record is not null && l.UserId > 0));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Kept aside rather than overwritten: the records in it may still be read by hand.
            GameEntry.LogError("the practice outbox {0} cannot be read ({1}); it is set aside", path, e.Message);
            TryMoveAside(path);
        }
    }

    // Written beside and moved over, so a crash mid-write never leaves half a file.
    private void Save()
    {
        var path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(_letters, _json));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameEntry.LogError("the practice outbox {0} cannot be written: {1}", path, e.Message);
        }
    }

    private static void TryMoveAside(string path)
    {
        try { File.Move(path, path + ".unreadable", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
