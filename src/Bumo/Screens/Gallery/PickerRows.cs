using System.Globalization;
using Stage;
using Stage.Assets;
using Stage.Templates;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The rows of the picture picker's list, built from the row template as needed and reused from
/// folder to folder: a shorter folder hides the rows it does not need instead of destroying them.
/// </summary>
internal sealed class PickerRows(Template template, RectTransform content, Sprite? folderIcon, Sprite? fileIcon, Action<int> clicked)
{
    // Folders in the secondary teal, pictures in the soft primary.
    private static readonly Color _folderTint = Color.FromHex("#3DD6C6");
    private static readonly Color _fileTint = Color.FromHex("#FFB08C");
    private readonly List<Row> _rows = new();

    /// <summary>The rows in use, in list order.</summary>
    public int Count { get; private set; }

    /// <summary>The row objects in use (tests click them).</summary>
    public IEnumerable<SceneObject> Objects => _rows.Take(Count).Select(r => r.Root);

    /// <summary>Shows <paramref name="entries"/>, one row each, nothing highlighted.</summary>
    public void Show(IReadOnlyList<PictureEntry> entries)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (i == _rows.Count && Build(i) is null) break;
            var row = _rows[i];
            var entry = entries[i];
            row.Label.Content = entry.Name;
            row.Name = entry.Name;
            row.FittedWidth = 0;
            row.Icon.Sprite = entry.IsFolder ? folderIcon : fileIcon;
            row.Icon.Color = entry.IsFolder ? _folderTint : _fileTint;
            row.Detail.Content = entry.IsFolder ? "" : SizeText(entry.Size);
            row.Chevron.SetActive(entry.IsFolder);
            row.Selected.SetActive(false);
            row.Root.SetActive(true);
        }
        Count = Math.Min(entries.Count, _rows.Count);
        for (var i = Count; i < _rows.Count; i++) _rows[i].Root.SetActive(false);
    }

    /// <summary>Highlights row <paramref name="index"/> alone; -1 highlights none.</summary>
    public void Highlight(int index)
    {
        for (var i = 0; i < Count; i++) _rows[i].Selected.SetActive(i == index);
    }

    /// <summary>Shortens the names too long for their rows; a row is measured again only when its name or width changed.</summary>
    public void FitNames()
    {
        for (var i = 0; i < Count; i++)
        {
            var row = _rows[i];
            var width = row.Label.RectTransform.Rect.Width;
            if (width <= 0 || width == row.FittedWidth) continue;
            row.FittedWidth = width;
            TextFit.Fit(row.Label, row.Name, width, isPath: false);
        }
    }

    /// <summary>A file size as people read it: bytes, KB or MB; empty when unknown.</summary>
    public static string SizeText(long bytes) => bytes switch
    {
        < 0 => "",
        < 1024 => bytes.ToString(CultureInfo.InvariantCulture) + " B",
        < 1024 * 1024 => (bytes / 1024.0).ToString("0", CultureInfo.InvariantCulture) + " KB",
        _ => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
    };

    private Row? Build(int index)
    {
        SceneObject root;
        try { root = template.Instantiate(content); }
        catch (TemplateException e)
        {
            GameEntry.LogError("picture picker row: {0}", e.Message);
            return null;
        }
        var row = new Row(
            root,
            Part<Image>(root, "Icon"),
            Part<Text>(root, "Name/Label"),
            Part<Text>(root, "Detail"),
            root.Transform.Find("Selected")!.SceneObject,
            root.Transform.Find("Chevron")!.SceneObject);
        root.GetComponent<Button>()!.OnClick.AddListener(() => clicked(index));
        _rows.Add(row);
        return row;
    }

    private static T Part<T>(SceneObject root, string path) where T : class =>
        root.Transform.Find(path)?.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"the picker row has no {typeof(T).Name} at {path}");

    private sealed record Row(SceneObject Root, Image Icon, Text Label, Text Detail, SceneObject Selected, SceneObject Chevron)
    {
        /// <summary>The full name the row stands for; the label may show it shortened.</summary>
        public string Name { get; set; } = "";

        public float FittedWidth { get; set; }
    }
}
