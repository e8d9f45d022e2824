/*
 * Opens the handbook form from its entry screens and turns its pages by button, arrow key and
 * corner drag. The constructor loads the rhythm and beat tables, whose row counts decide how many
 * pages there are. The tests then compare the book's left page id, the words on the visible pages
 * and the page label. Each turn must settle before it is read.
 */
using System.Numerics;
using Stage.Input;
using Stage.Testing;
using Stage.UI;
using Stage.UI.Book;
using OrvFramework.Tests.UI.Forms;

namespace OrvFramework.Tests.Screens.Handbook;

/// <summary>The practice handbook on the real templates: opened from its two screens, its words per page, every way to turn.</summary>
public sealed class HandbookTests : IDisposable
{
    private readonly FormsApp _ui = new();

    public HandbookTests()
    {
        var tables = GameEntry.DataTable.DataTableManager;
        tables.Rhythmic.LoadData();
        tables.Beats.LoadData();
        // Loading is awaited by stepping; a handbook opened before both tables have rows could not
        // match the page count worked out from them.
        Assert.True(_ui.App.Driver.StepUntil(() => tables.Rhythmic.GetList().Count > 0 && tables.Beats.GetList().Count > 0, 10));
    }

    [Fact]
    public void The_course_screen_and_the_growth_process_open_a_handbook_of_every_figure_and_meter()
    {
        var course = _ui.Open<UICourseForm>(UIFormId.UICourse);
        _ui.Click(course, "BtnHandbook");
        var form = _ui.WaitOpen<UIHandbookForm>(UIFormId.UIHandbook);
        _ui.App.Step();
        var tables = GameEntry.DataTable.DataTableManager;
        var pages = HandbookPages.Count(tables.Rhythmic.GetList().Count, tables.Beats.GetList().Count);
        Assert.Equal(pages, form.Book!.BookSprites.Length);
        Assert.All(form.Book.BookSprites, s => Assert.NotNull(s));
        Assert.Equal(pages, form.Pages.Count);
        Assert.Equal("节奏手册", Words(form.Book.RightPage, "TxtTitle"));
        // The label counts openings of the book, not single pages. The first shows one page on the
        // right and later ones up to two, so 26 pages make 14 openings.
        Assert.Equal("1 / 14", form.TextOf("TxtPage"));
        _ui.Click(form, "BtnClose");
        _ui.WaitClosed(UIFormId.UIHandbook);

        var growth = _ui.Open<UIGrowthProcessForm>(UIFormId.UIGrowthProcess);
        _ui.Click(growth, "BtnHandbook");
        _ui.WaitOpen<UIHandbookForm>(UIFormId.UIHandbook);
    }

    [Fact]
    public void Buttons_arrow_keys_and_a_corner_drag_turn_the_pages_and_each_page_shows_its_words()
    {
        var form = _ui.Open<UIHandbookForm>(UIFormId.UIHandbook);
        _ui.App.Step();
        var book = form.Book!;
        _ui.Click(form, "BtnNext");
        Settle();
        // Page 0 lay on the right at the start, so the first turn puts page 1 on the left. Each
        // further turn moves the left id by two, from 1 to 3.
        Assert.Equal(1, book.CurrentLeftId);
        Assert.Equal("四分音符", Words(book.LeftPage, "TxtTitle"));
        Assert.Equal("怎么数", Words(book.RightPage, "TxtTitle"));
        Assert.Contains("<color=#FF7A45>1</color>", Words(book.RightPage, "TxtBody"));
        Assert.Equal("2 / 14", form.TextOf("TxtPage"));

        Press(Key.Right);
        Assert.Equal(3, book.CurrentLeftId);
        Assert.Equal("八分音符", Words(book.LeftPage, "TxtTitle"));
        Press(Key.Left);
        Assert.Equal(1, book.CurrentLeftId);

        // A drag of 600 to the left must be far enough to carry the page over, with the same
        // result as the next button.
        Assert.True(Interaction.Drag(form.Node("RightDragBtn"), new Vector2(-600, 60), out var problem), problem);
        Settle();
        Assert.Equal(3, book.CurrentLeftId);
        _ui.Click(form, "BtnPrev");
        Settle();
        Assert.Equal(1, book.CurrentLeftId);

        // To the end: the last page, and nothing past it.
        while (book.TurnNext()) Settle();
        // The last page, index 25 of 26, lies on the left; the right side has no page left, so its
        // text node must be off.
        Assert.Equal(book.BookSprites.Length - 1, book.CurrentLeftId);
        Assert.Equal("练完啦", Words(book.LeftPage, "TxtTitle"));
        Assert.False(book.RightPage.Container!.GetChild(0).SceneObject.ActiveSelf);
        _ui.AssertNoErrors();
    }

    /// <summary>
    /// Steps one second of app time, so that a turn has ended before ids and words are read.
    /// </summary>
    private void Settle() => _ui.App.Host.StepSeconds(1);

    /// <summary>
    /// Gives the press a step of its own before the release, then lets the turn it started finish.
    /// </summary>
    private void Press(Key key)
    {
        Interaction.PressKey(_ui.App.Engine, key);
        _ui.App.Step();
        Interaction.ReleaseKey(_ui.App.Engine, key);
        Settle();
    }

    /// <summary>
    /// Finds a text by its path below the page's container; a missing node fails the test with a
    /// null reference.
    /// </summary>
    private static string Words(Page page, string name) =>
        page.Container!.Find(UIHandbookForm.PageTextName + "/" + name)!.SceneObject.GetComponent<Text>()!.Content;

    public void Dispose() => _ui.Dispose();
}
