/*
 * Drives the picker with simulated clicks, typing and keys over a folder tree that the constructor
 * lays out on disk. Open gives a GameGallery a chooser path that leads nowhere, asks for an image
 * and waits until the gallery shows its own picker. Each texture handed to the callback lands in
 * _picked, so an empty list means that no pick has happened. Click and Press step the app after
 * the input, so the assertions that follow see its effect; Type does not step.
 */
using OrvFramework.Tests.UI.Forms;
using SkiaSharp;
using Stage;
using Stage.Assets;
using Stage.Input;
using Stage.Testing;
using Stage.UI;

namespace OrvFramework.Tests.Screens.Gallery;

/// <summary>The picker of our own, opened by a gallery whose chooser program does not exist, driven through the event system on real files.</summary>
public sealed class PicturePickerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder, the list of picks and the app
    /// are not shared between cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-picker-").FullName;
    private readonly List<Texture> _picked = new();
    private readonly AppHarness _app = new();

    public PicturePickerTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "b-songs"));
        Directory.CreateDirectory(Path.Combine(_dir, "A-photos", "inner"));
        Directory.CreateDirectory(Path.Combine(_dir, ".cache"));
        File.WriteAllBytes(Path.Combine(_dir, "A-photos", "wide.png"), GameGalleryTests.SolidPng(1024, 768, new SKColor(0x3D, 0xD6, 0xC6)));
        // The upper-case extension checks that the picture filter ignores case.
        File.WriteAllBytes(Path.Combine(_dir, "drum.PNG"), GameGalleryTests.SolidPng(40, 20, new SKColor(0xFF, 0x7A, 0x45)));
        File.WriteAllBytes(Path.Combine(_dir, "avatar.png"), GameGalleryTests.SolidPng(8, 8, new SKColor(1, 2, 3)));
        // A valid PNG, so that only the leading dot can keep it out of the list.
        File.WriteAllBytes(Path.Combine(_dir, ".hidden.png"), GameGalleryTests.SolidPng(8, 8, new SKColor(1, 2, 3)));
        File.WriteAllText(Path.Combine(_dir, "damaged.png"), "not a picture at all");
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "no picture");
    }

    public void Dispose()
    {
        // The app goes first, so that it is no longer running when its folder is deleted.
        _app.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Without_the_chooser_the_dialog_lists_folders_then_pictures_and_walks_in_and_up()
    {
        var picker = Open();
        Assert.Equal(GameGallery.Title, Interaction.TextOf(Node(picker, "TxtTitle")));
        Assert.Equal(_dir, picker.Folder);
        Assert.Equal(_dir, Interaction.TextOf(Node(picker, "Folder")));
        // Folders first, each part by name whatever the case; dot-entries and other files left out.
        Assert.Equal(["A-photos", "b-songs", "avatar.png", "damaged.png", "drum.PNG"], picker.Entries.Select(e => e.Name));
        // damaged.png is counted too: the listing goes by name, and the content matters only when
        // the file is opened.
        Assert.Equal("2 folders · 3 PNG pictures", Interaction.TextOf(Node(picker, "TxtCount")));
        // With no row selected there is nothing to open, so the button is dead until a picture is
        // clicked.
        Assert.False(Node(picker, "BtnOpen").GetComponent<Button>()!.Interactable);
        // One dialog at a time.
        GameGallery.Instance!.GetImage(_picked.Add);
        // The steps give a second dialog the time to appear before the scene is searched for
        // exactly one.
        _app.Step(2);
        Assert.Single(SceneQuery.FindAll(_app.Engine, "PicturePicker"));

        Click(Row(picker, "A-photos"));
        Assert.Equal(Path.Combine(_dir, "A-photos"), picker.Folder);
        Assert.Equal(["inner", "wide.png"], picker.Entries.Select(e => e.Name));
        // The byte count depends on the PNG encoder, so only the form of the size is checked; a
        // folder's detail stays empty.
        Assert.Matches(@"^\d+ (B|KB)$", Interaction.TextOf(Node(Row(picker, "wide.png"), "Detail")));
        Assert.Equal("", Interaction.TextOf(Node(Row(picker, "inner"), "Detail")));

        Click(Row(picker, "inner"));
        // inner has no entries, so the empty note shows. Going up twice then leads through
        // A-photos back to the start folder and its five entries.
        Assert.True(Node(picker, "TxtEmpty").ActiveInHierarchy);
        Click(Node(picker, "BtnUp"));
        Click(Node(picker, "BtnUp"));
        Assert.Equal(_dir, picker.Folder);
        Assert.Equal(5, picker.Entries.Count);
        Assert.False(Node(picker, "TxtEmpty").ActiveInHierarchy);
        Assert.Empty(_picked);
    }

    /// <summary>
    /// The ways to confirm a selected picture; each string becomes one run of the theory and picks
    /// a branch of its switch.
    /// </summary>
    public static TheoryData<string> Picks() => ["open button", "second click", "enter key"];

    [Theory]
    [MemberData(nameof(Picks))]
    public void Picking_a_png_hands_over_a_texture_fitted_to_512_and_closes(string how)
    {
        var picker = Open();
        Click(Row(picker, "A-photos"));
        var row = Row(picker, "wide.png");
        // The first click only selects: it marks the row and enables the open button, but hands
        // nothing over.
        Click(row);
        Assert.Equal("wide.png", picker.Selected?.Name);
        Assert.True(Node(row, "Selected").ActiveSelf);
        Assert.True(Node(picker, "BtnOpen").GetComponent<Button>()!.Interactable);
        Assert.Empty(_picked);

        switch (how)
        {
            case "open button": Click(Node(picker, "BtnOpen")); break;
            // A click on the row that is already selected opens it.
            case "second click": Click(row); break;
            default: Press(Key.Enter); break;
        }
        var texture = Assert.Single(_picked);
        // 1024x768 is halved to 512x384, so the longer side fits and the proportions stay.
        Assert.Equal((512, 384), (texture.Width, texture.Height));
        // The gallery has let go of the picker by now; the scene is searched one step later for
        // the dialog's object.
        Assert.Null(GameGallery.Instance!.Picker);
        _app.Step();
        Assert.Null(_app.Driver.TryFind("PicturePicker"));
    }

    public static TheoryData<string> Cancels() => ["cancel button", "escape key", "asker destroyed"];

    [Theory]
    [MemberData(nameof(Cancels))]
    public void Cancel_Escape_or_a_gone_asker_close_with_no_call(string how)
    {
        var picker = Open();
        var gallery = GameGallery.Instance!;
        // A picture is selected first, so a closing path that handed over the selection would show
        // up in _picked.
        Click(Row(picker, "avatar.png"));
        switch (how)
        {
            case "cancel button": Click(Node(picker, "BtnCancel")); break;
            case "escape key": Press(Key.Escape); break;
            // The callback's asker disappears while the dialog is open. The local variable still
            // refers to the component afterwards, which lets Picker be read below.
            default: StageObject.Destroy(gallery.SceneObject); break;
        }
        _app.Step(3);
        Assert.Null(gallery.Picker);
        Assert.Null(_app.Driver.TryFind("PicturePicker"));
        Assert.Empty(_picked);
    }

    [Fact]
    public void Names_and_paths_too_long_for_their_line_keep_their_ends_behind_an_ellipsis()
    {
        var deep = Directory.CreateDirectory(Path.Combine(_dir, "a folder with a name far too long to fit on the folder line of the dialog")).FullName;
        var name = "a picture whose file name is far too long for one row of the list.png";
        File.WriteAllBytes(Path.Combine(deep, name), GameGalleryTests.SolidPng(4, 4, new SKColor(1, 2, 3)));
        var picker = Open(deep);
        _app.Step();

        // The folder line drops its beginning and keeps the end of the path, while a row's label
        // is cut in the middle and keeps both its start and its extension.
        var line = Interaction.TextOf(Node(picker, "Folder"))!;
        Assert.StartsWith("…", line);
        Assert.EndsWith("of the dialog", line);
        var label = Interaction.TextOf(Node(Row(picker, name), "Label"))!;
        Assert.Matches("^a picture .+…list\\.png$", label);
        // The row still stands for the whole name.
        Click(Row(picker, name));
        Assert.Equal(name, picker.Selected?.Name);
    }

    [Fact]
    public void A_damaged_png_shows_the_message_keeps_the_dialog_and_a_good_one_still_picks()
    {
        var picker = Open();
        Click(Row(picker, "damaged.png"));
        Click(Node(picker, "BtnOpen"));
        // A file that fails to load is reported in the dialog, which stays open and calls nobody.
        Assert.Contains("damaged.png cannot be opened", picker.MessageText);
        Assert.True(Node(picker, "Message").ActiveInHierarchy);
        Assert.True(picker.IsOpen);
        Assert.Empty(_picked);

        Click(Row(picker, "drum.PNG"));
        // Selecting another row clears the message of the failed one.
        Assert.Null(picker.MessageText);
        Click(Node(picker, "BtnOpen"));
        // 40x20 is already within 512, so the picture keeps its size instead of being enlarged.
        Assert.Equal((40, 20), (Assert.Single(_picked).Width, _picked[0].Height));
    }

    /// <summary>
    /// Typed text paired with a fragment of the message it must bring. Blanks alone count as no
    /// path at all, and the name with a NUL character must end in a message rather than an
    /// exception.
    /// </summary>
    public static TheoryData<string, string> BadPaths() => new()
    {
        { "no-such-folder", "There is no folder" },
        { "notes.txt", "is a file, not a folder" },
        { "   ", "Type the path of a folder first" },
        { "bad\0name", "folder" },
        // Typed text is a path for System.IO and nothing else: no shell ever sees it.
        { "$(touch pwned)", "There is no folder" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_typed_path_that_is_no_folder_shows_the_message_and_keeps_the_folder(string typed, string message)
    {
        var picker = Open();
        Type(picker, typed);
        Click(Node(picker, "BtnGo"));
        Assert.Contains(message, picker.MessageText);
        Assert.Equal(_dir, picker.Folder);
        Assert.Equal(5, picker.Entries.Count);
        // Looks in the picker's folder and in the process's current directory, where a command run
        // from the typed text could have left its file.
        Assert.False(File.Exists(Path.Combine(_dir, "pwned")));
        Assert.False(File.Exists("pwned"));
    }

    [Fact]
    public void A_typed_folder_is_entered_with_Enter_and_a_typed_picture_is_selected_in_its_folder()
    {
        var picker = Open();
        Click(Row(picker, "avatar.png"));
        // Enter in the path line goes there; it does not open the file selected before.
        Click(Node(picker, "InPath"));
        Type(picker, Path.Combine(_dir, "A-photos"));
        Press(Key.Enter);
        Assert.Equal(Path.Combine(_dir, "A-photos"), picker.Folder);
        // Moving to another folder drops the selection made in the one before.
        Assert.Null(picker.Selected);
        Assert.Empty(_picked);

        // A relative path starts from the folder on show: from A-photos, "../drum.PNG" leads to
        // drum.PNG in the start folder. Naming a picture selects it there without opening it.
        Type(picker, "../drum.PNG");
        Click(Node(picker, "BtnGo"));
        Assert.Equal(_dir, picker.Folder);
        Assert.Equal("drum.PNG", picker.Selected?.Name);
    }

    [Fact]
    public void A_folder_gone_since_the_listing_shows_the_message_and_the_list_stays()
    {
        var picker = Open();
        // The folder vanishes after the listing was read, so its row is still there to click. The
        // failed move must leave both folder and entries as they were.
        Directory.Delete(Path.Combine(_dir, "b-songs"));
        Click(Row(picker, "b-songs"));
        Assert.Contains("There is no folder", picker.MessageText);
        Assert.Equal(_dir, picker.Folder);
        Assert.Equal(5, picker.Entries.Count);
    }

    [Fact]
    public void A_large_folder_lists_the_first_500_and_says_so()
    {
        var big = Directory.CreateDirectory(Path.Combine(_dir, "big")).FullName;
        // Zero-padded numbers make order by name equal to order by number, so shot000 comes first.
        // Empty files will do because the listing does not need their content.
        for (var i = 0; i < 620; i++) File.WriteAllBytes(Path.Combine(big, $"shot{i:000}.png"), []);
        var picker = Open(big);
        Assert.Equal(PictureFolder.Limit, picker.Entries.Count);
        // Rows are counted by their active state, since RowObjects may also hold spare ones that
        // are switched off.
        Assert.Equal(PictureFolder.Limit, picker.RowObjects.Count(r => r.ActiveSelf));
        Assert.Equal("shot000.png", picker.Entries[0].Name);
        Assert.Equal("Showing the first 500 of 620 entries", Interaction.TextOf(Node(picker, "TxtCount")));
        // Back to a small folder, the spare rows are hidden, not left over.
        Click(Node(picker, "BtnUp"));
        // Six rows remain: the folders A-photos, b-songs and big, and three pictures.
        Assert.Equal(6, picker.RowObjects.Count(r => r.ActiveInHierarchy));
    }

    [Fact]
    public void With_the_apps_sound_table_its_buttons_click_as_the_forms_do()
    {
        var ui = new FormsApp(_app);
        var picker = Open();
        Click(Row(picker, "avatar.png"));
        // Opening the dialog adds no sound, so the single click on the row must give exactly one.
        Assert.Equal(["click"], ui.WaitSounds());
    }

    /// <summary>
    /// Builds the gallery and returns its picker once it is shown. The chooser path has to stay
    /// missing, because that is what makes the gallery fall back on its own dialog; a wait that
    /// runs out fails with the app's log.
    /// </summary>
    private PicturePicker Open(string? folder = null)
    {
        var gallery = new SceneObject("Gallery").AddComponent<GameGallery>();
        gallery.Chooser = Path.Combine(_dir, "no-such-chooser");
        gallery.StartFolder = folder ?? _dir;
        _app.Step();
        gallery.GetImage(_picked.Add);
        Assert.True(_app.Driver.StepUntil(() => gallery.Picker is not null, 5), _app.LogText);
        _app.Step();
        return gallery.Picker!;
    }

    /// <summary>
    /// Fails with the node's name and the reason when the click cannot be delivered, then steps
    /// once so the app can react.
    /// </summary>
    private void Click(SceneObject target)
    {
        Assert.True(Interaction.Click(target, out var problem), $"{target.Name}: {problem}");
        _app.Step();
    }

    /// <summary>
    /// Press and release each get a step of their own, so the app sees the key down before it sees
    /// it up.
    /// </summary>
    private void Press(Key key)
    {
        Interaction.PressKey(_app.Engine, key);
        _app.Step();
        Interaction.ReleaseKey(_app.Engine, key);
        _app.Step();
    }

    private static void Type(PicturePicker picker, string text) => Assert.True(Interaction.Type(Node(picker, "InPath"), text));

    /// <summary>
    /// An entry and its row object share the same index. The lookup goes through Entries because a
    /// row's label may be shortened and then no longer equals the file name.
    /// </summary>
    private static SceneObject Row(PicturePicker picker, string name)
    {
        var index = picker.Entries.Select(e => e.Name).ToList().IndexOf(name);
        Assert.True(index >= 0, $"no row {name}; rows: {string.Join(", ", picker.Entries.Select(e => e.Name))}");
        return picker.RowObjects.ElementAt(index);
    }

    private static SceneObject Node(Component root, string name) => Node(root.SceneObject, name);

    /// <summary>
    /// Inactive nodes are searched as well, so tests can assert that a part such as TxtEmpty is
    /// hidden. The first node of that name wins, and a missing one fails the test by name.
    /// </summary>
    private static SceneObject Node(SceneObject root, string name) =>
        root.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.SceneObject).FirstOrDefault(o => o.Name == name)
        ?? throw new Xunit.Sdk.XunitException($"{root.Name} has no node {name}");
}
