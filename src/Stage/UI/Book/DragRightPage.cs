using System.Numerics;

namespace Stage.UI.Book;

/// <summary>Turning the right page over to the left, by its bottom right corner.</summary>
public sealed class DragRightPage(UIBook book, TheDraggingPage frontPage, TheDraggingPage backPage, Vector3 startPos)
    : DragPageBase(book, frontPage, backPage, startPos)
{
    protected override Page PageBeneath => mBook.RightPage;
}
