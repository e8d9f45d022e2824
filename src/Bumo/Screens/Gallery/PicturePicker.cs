using System.Globalization;
using Stage;
using Stage.Assets;
using Stage.Input;
using Stage.Templates;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The picture picker of our own (template <see cref="TemplatePath"/>), which <see cref="GameGallery"/>
/// opens when the desktop's file chooser cannot start. It lists one folder at a time
/// (<see cref="PictureFolder"/>): a click on a folder enters it, Up goes to the parent, a typed path
/// goes there on Enter or Go. A click on a file selects it; Open, Enter or a second click on it loads
/// it (<see cref="GameGallery.Load"/>) and hands it over. Cancel or Escape closes with no call. Every
/// failure (missing or unreadable folder, damaged file) shows in the message line and keeps the dialog.
/// </summary>
public sealed class PicturePicker : OrvOtherComponent
{
    public const string TemplatePath = "UI/Picker/PicturePicker.yaml";

    public Template? Row;
    public Sprite? FolderIcon;
    public Sprite? FileIcon;
    public Text? TxtFolder;
    public InputField? InPath;
    public Button? BtnUp;
    public Button? BtnGo;
    public ScrollRect? Scroll;
    public RectTransform? Content;
    public Text? TxtEmpty;
    public Text? TxtCount;
    public SceneObject? Message;
    public Text? TxtMessage;
    public Button? BtnCancel;
    public Button? BtnOpen;

    private PickerRows? _rows;
    private PictureFolder? _listing;
    private Action<Texture>? _picked;
    private bool _typing;
    private string? _fittedFor;
    private float _fittedWidth;

    /// <summary>The folder shown (full path); empty before <see cref="Show"/>.</summary>
    public string Folder { get; private set; } = "";

    /// <summary>What the list shows, folders first; empty while the folder could not be read.</summary>
    public IReadOnlyList<PictureEntry> Entries => _listing?.Entries ?? [];

    /// <summary>The selected file, or null.</summary>
    public PictureEntry? Selected { get; private set; }

    /// <summary>The message line's text, or null while it is hidden.</summary>
    public string? MessageText => Message is { ActiveSelf: true } ? TxtMessage?.Content : null;

    /// <summary>True from <see cref="Show"/> until a pick or a cancel closes the dialog.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The list's row objects in use, in list order.</summary>
    public IEnumerable<SceneObject> RowObjects => _rows?.Objects ?? [];

    /// <summary>Shows <paramref name="folder"/>; <paramref name="picked"/> gets the loaded picture, once, and never after a cancel.</summary>
    public void Show(string folder, Action<Texture> picked)
    {
        _picked = picked;
        IsOpen = true;
        if (!Navigate(folder)) Folder = folder;
        Refresh();
    }

    /// <summary>Lists <paramref name="folder"/> (full path); false, with the reason in the message line and the old folder kept, when it cannot be read.</summary>
    public bool Navigate(string folder)
    {
        if (PictureFolder.Read(folder, out var error) is not { } listing)
        {
            ShowMessage(error);
            return false;
        }
        _listing = listing;
        Folder = listing.Path;
        Selected = null;
        _rows?.Show(listing.Entries);
        // A new folder starts at its top.
        if (Scroll) Scroll!.StopMovement();
        if (Content) Content!.AnchoredPosition = System.Numerics.Vector2.Zero;
        ShowMessage(null);
        Refresh();
        return true;
    }

    /// <summary>Goes to the parent folder; nothing at a root.</summary>
    public void Up()
    {
        if (Parent is { } parent) Navigate(parent);
    }

    /// <summary>Goes where the path line says; a file path there selects that picture in its folder.</summary>
    public void Go()
    {
        if (PictureFolder.Resolve(InPath?.Text, Folder, out var error) is not { } target)
        {
            ShowMessage(error);
            return;
        }
        if (File.Exists(target) && target.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && Path.GetDirectoryName(target) is { } folder)
        {
            if (!Navigate(folder)) return;
            var index = Entries.ToList().FindIndex(e => !e.IsFolder && e.FullPath == target);
            if (index >= 0) Select(index);
        }
        else if (!Navigate(target)) return;
        InPath?.SetTextWithoutNotify("");
    }

    /// <summary>Loads the selected file and hands it over, closing the dialog; a file that does not load shows why and keeps it open.</summary>
    public void OpenSelected()
    {
        if (Selected is not { } entry) return;
        if (GameGallery.Load(entry.FullPath) is not { } texture)
        {
            ShowMessage($"{entry.Name} cannot be opened: it is not a readable PNG picture.");
            return;
        }
        var picked = _picked;
        Close();
        picked?.Invoke(texture);
    }

    /// <summary>Closes the dialog without a call.</summary>
    public void Cancel() => Close();

    protected override void OnAwake()
    {
        if (Row is not null && Content) _rows = new PickerRows(Row, Content!, FolderIcon, FileIcon, Clicked);
        SetLabel(BtnUp, "");
        SetLabel(BtnGo, "Go");
        SetLabel(BtnCancel, "Cancel");
        SetLabel(BtnOpen, "Open");
        if (InPath?.Placeholder is Text hint) hint.Content = "Type a folder path";
        if (InPath?.TextComponent is { } typed) typed.RichText = false;
        foreach (var button in GetComponentsInChildren<Button>(includeInactive: true)) button.OnClick.AddListener(PlayClick);
        BtnUp?.OnClick.AddListener(Up);
        BtnGo?.OnClick.AddListener(Go);
        BtnCancel?.OnClick.AddListener(Cancel);
        BtnOpen?.OnClick.AddListener(OpenSelected);
        InPath?.OnSubmit.AddListener(_ => Go());
        Refresh();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        // A key that the path line took while it had the focus is the line's, not the dialog's.
        if (_typing) return;
        var input = Engine.Input;
        if (input.WasPressedThisFrame(Key.Escape)) Cancel();
        else if (input.WasPressedThisFrame(Key.Enter)) OpenSelected();
    }

    protected override void LateUpdate()
    {
        _typing = InPath is { IsFocused: true };
        FitFolderLine();
        _rows?.FitNames();
        // A list that fits needs no bar.
        if (Scroll?.VerticalScrollbar is { } bar && Scroll.Viewport is { } view && Content)
            bar.SceneObject.SetActive(Content!.Rect.Height > view.Rect.Height + 0.5f);
    }

    protected override void OnBeforeDestroy()
    {
        IsOpen = false;
        _picked = null;
    }

    private string? Parent => Folder.Length == 0 ? null : Directory.GetParent(Folder)?.FullName;

    private void Clicked(int index)
    {
        PlayClick();
        if (index >= Entries.Count) return;
        var entry = Entries[index];
        if (entry.IsFolder) Navigate(entry.FullPath);
        else if (Selected == entry) OpenSelected();
        else Select(index);
    }

    private void Select(int index)
    {
        Selected = Entries[index];
        _rows?.Highlight(index);
        ShowMessage(null);
        Refresh();
    }

    private void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        _picked = null;
        Destroy(SceneObject);
    }

    private void ShowMessage(string? text)
    {
        if (TxtMessage) TxtMessage!.Content = text ?? "";
        if (Message) Message!.SetActive(!string.IsNullOrEmpty(text));
    }

    // The folder line, the count, the empty note and which buttons work follow the folder and the selection.
    private void Refresh()
    {
        if (TxtFolder) TxtFolder!.Content = Folder;
        _fittedFor = null;
        SetEnabled(BtnUp, Parent is not null);
        SetEnabled(BtnOpen, Selected is not null);
        if (TxtEmpty) TxtEmpty!.SceneObject.SetActive(_listing is { Entries.Count: 0 });
        if (TxtCount) TxtCount!.Content = CountText(_listing);
    }

    // A path too long for its line keeps its end, where the folder's own name is.
    private void FitFolderLine()
    {
        if (!TxtFolder || TxtFolder!.RectTransform.Rect.Width is not (var width and > 0)) return;
        if (_fittedFor == Folder && _fittedWidth == width) return;
        (_fittedFor, _fittedWidth) = (Folder, width);
        TextFit.Fit(TxtFolder, Folder, width, isPath: true);
    }

    private static string CountText(PictureFolder? listing)
    {
        if (listing is null || listing.Total == 0) return "";
        if (listing.IsCut)
            return string.Format(CultureInfo.InvariantCulture, "Showing the first {0} of {1:N0} entries", listing.Entries.Count, listing.Total);
        var folders = listing.Entries.Count(e => e.IsFolder);
        var files = listing.Entries.Count - folders;
        return $"{Plural(folders, "folder")} · {Plural(files, "PNG picture")}";
    }

    private static string Plural(int n, string noun) => n.ToString(CultureInfo.InvariantCulture) + " " + noun + (n == 1 ? "" : "s");

    // The forms' click, where the app's sound table is loaded; a scene without it stays silent.
    private static void PlayClick()
    {
        if (GameEntry.DataTable?.DataTableManager.Sys_Sound.Get(SoundId.BtnClick) is not null) GameEntry.Audio?.PlayEFM(SoundId.BtnClick);
    }

    // The button's own disabled tint is faint on orange; its canvas group fades the whole of it.
    private static void SetEnabled(Button? button, bool on)
    {
        if (button is null || !button) return;
        button.Interactable = on;
        if (button.GetComponent<CanvasGroup>() is { } group) group.Alpha = on ? 1f : 0.45f;
    }

    private static void SetLabel(Button? button, string text)
    {
        if (button?.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is { } label) label.Content = text;
    }
}
