using Stage;
using Stage.Input;
using Stage.Templates;
using Stage.UI;
using Stage.UI.Book;

namespace OrvFramework;

/// <summary>
/// The practice handbook (<see cref="UIFormId.UIHandbook"/>): a book of <see cref="HandbookPages"/>
/// whose pictures are the book's sprites and whose words are put on each page as it shows.
/// Pages turn by dragging a corner, by a click on a page's outer half, by "BtnPrev" / "BtnNext"
/// and by the arrow keys; Escape closes it.
/// </summary>
public sealed class UIHandbookForm : UIFormBase
{
    public UIBook? Book;

    /// <summary>Which spread shows, "3 / 14".</summary>
    public Text? TxtPage;

    /// <summary>The words laid over each page (<c>TxtTitle</c>, <c>TxtCaption</c>, <c>TxtBody</c>).</summary>
    public Template? PageText;

    /// <summary>The root name of <see cref="PageText"/>, by which a page's words are found again.</summary>
    public const string PageTextName = "UIHandbookPageText";

    private List<HandbookPage> _pages = [];

    /// <summary>The pages' words by id, as built from the tables when the form opened.</summary>
    public IReadOnlyList<HandbookPage> Pages => _pages;

    protected override void OnOpen(object? userData)
    {
        // Without the tables (a template opened on its own) the pages keep their pictures only.
        var tables = GameEntry.DataTable?.DataTableManager;
        _pages = tables is null ? [] : HandbookPages.Build(tables.Rhythmic.GetList(), tables.Beats.GetList());
        if (Book is null) return;
        Book.PageShown -= Fill;
        Book.PageShown += Fill;
        Book.PageChanged -= ShowSpread;
        Book.PageChanged += ShowSpread;
        foreach (var page in Book.Pages) Fill(page);
        ShowSpread(Book.CurrentLeftId);
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        switch (go.Name)
        {
            case "BtnPrev": Book?.TurnPrevious(); break;
            case "BtnNext": Book?.TurnNext(); break;
        }
    }

    protected override void Update()
    {
        base.Update();
        var input = Engine.Input;
        if (input.WasPressedThisFrame(Key.Escape)) GameEntry.UI.CloseUIForm(this);
        else if (input.WasPressedThisFrame(Key.Right)) Book?.TurnNext();
        else if (input.WasPressedThisFrame(Key.Left)) Book?.TurnPrevious();
    }

    protected override void OnBeforeDestroy()
    {
        if (Book is not null)
        {
            Book.PageShown -= Fill;
            Book.PageChanged -= ShowSpread;
        }
        Book = null;
    }

    private void ShowSpread(int leftId)
    {
        if (TxtPage is null) return;
        var spreads = (_pages.Count + 2) / 2;
        TxtPage.Content = $"{(leftId + 1) / 2 + 1} / {spreads}";
    }

    private void Fill(Page page)
    {
        if (page.Container is not { } container || PageText is null) return;
        var words = container.Find(PageTextName) ?? PageText.Instantiate(container).Transform;
        var known = page.ID >= 0 && page.ID < _pages.Count;
        words.SceneObject.SetActive(known);
        if (!known) return;
        var content = _pages[page.ID];
        Set(words, "TxtTitle", content.Title);
        Set(words, "TxtCaption", content.Caption);
        Set(words, "TxtBody", content.Body);
    }

    private static void Set(Transform words, string name, string text)
    {
        if (words.Find(name)?.SceneObject.GetComponent<Text>() is { } t) t.Content = text;
    }
}
