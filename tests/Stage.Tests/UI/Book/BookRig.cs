using System.Numerics;
using Stage.Assets;
using Stage.UI;
using Stage.UI.Book;

namespace Stage.Tests.UI.Book;

/// <summary>
/// A 600 x 400 book in the middle of a 720 x 1280 canvas (scale 1), laid out as a book template
/// is: pages of 300 x 400 (so a page diagonal of 500), the fold mask, the leaf's faces, the corner
/// drag areas. Book units: binding bottom (0, −200), corners (±300, −200).
/// </summary>
internal sealed class BookRig : IDisposable
{
    public static readonly Vector2 BookCentre = new(360, 640);

    public BookRig(int sprites = 4)
    {
        Ui = new UiRig();
        var rect = Ui.Rect("Book", new Vector2(600, 400));
        Page("RightPage", rect, new Vector2(0, 0), new Vector2(0.5f, 0));
        Page("LeftPage", rect, new Vector2(1, 0), new Vector2(0.5f, 0));
        Ui.Rect("ClippingMask", new Vector2(10, 10), parent: rect);
        Page("LeftSide", rect, Vector2.Zero, new Vector2(0.5f, 0));
        Page("RightSide", rect, Vector2.Zero, new Vector2(0.5f, 0));
        Corner("RightDragBtn", rect, new Vector2(1, 0));
        Corner("LeftDragBtn", rect, new Vector2(0, 0));
        Sprites = Enumerable.Range(0, sprites).Select(i => (Sprite?)new Sprite(new Texture($"page{i}", 30, 40))).ToArray();
        Book = rect.SceneObject.AddComponent<UIBook>();
        Book.BookSprites = Sprites;
        Ui.Step();
    }

    public UiRig Ui { get; }
    public UIBook Book { get; }
    public Sprite?[] Sprites { get; }
    public BookModel Model => Book.Model;

    /// <summary>Centre of a corner drag area in UI screen points.</summary>
    public static Vector2 RightButton => BookCentre + new Vector2(300 - 20, -200 + 20);

    public static Vector2 LeftButton => BookCentre + new Vector2(-300 + 20, -200 + 20);

    /// <summary>A point in book units as a UI screen point.</summary>
    public static Vector2 Screen(float x, float y) => BookCentre + new Vector2(x, y);

    /// <summary>Presses at <paramref name="from"/> and moves to <paramref name="to"/> over a few frames, holding on.</summary>
    public void Hold(Vector2 from, Vector2 to)
    {
        var events = Ui.Engine.EventSystem;
        events.MovePointer(from);
        events.PressPointer();
        for (var i = 1; i <= 4; i++)
        {
            events.MovePointer(Vector2.Lerp(from, to, i / 4f));
            Ui.Step();
        }
    }

    public void Release() => Ui.Engine.EventSystem.ReleasePointer();

    /// <summary>A whole turn: drag from <paramref name="from"/> to <paramref name="to"/>, let go, wait for the leaf to land.</summary>
    public void Turn(Vector2 from, Vector2 to)
    {
        Hold(from, to);
        Release();
        Ui.Host.StepSeconds(1);
    }

    public (int Left, int Right) RestingIds => (Book.LeftPage.ID, Book.RightPage.ID);

    public void Dispose() => Ui.Dispose();

    private void Page(string name, RectTransform book, Vector2 pivot, Vector2 anchor)
    {
        var page = Ui.Box(name, new Vector2(300, 400), anchor, parent: book).RectTransform;
        page.Pivot = pivot;
        page.AnchoredPosition = Vector2.Zero;
        Ui.Rect("Content", Vector2.Zero, parent: page).Stretch();
        Ui.Box("Shadow", new Vector2(10, 10), parent: page).RectTransform.Pivot = new Vector2(name.EndsWith("Side", StringComparison.Ordinal) ? 1 : 0, 0);
    }

    private void Corner(string name, RectTransform book, Vector2 corner)
    {
        var button = Ui.Box(name, new Vector2(40, 40), corner, parent: book, color: Color.Clear).RectTransform;
        button.Pivot = corner;
        button.AnchoredPosition = Vector2.Zero;
    }
}
