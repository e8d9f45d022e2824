using System.Numerics;

namespace Stage.UI.Book;

/// <summary>One way of turning a leaf: from the right or from the left.</summary>
public interface IDragPage
{
    /// <summary>Starts the turn with the pointer at <paramref name="point"/> (book units).</summary>
    void BeginDragPage(Vector3 point);

    /// <summary>Places the leaf, its fold and shading for the book's current <see cref="BookModel.ClickPoint"/>.</summary>
    void UpdateDrag();

    /// <summary>Lets go: the leaf falls to the side its corner is on, then <paramref name="complete"/> runs.</summary>
    void EndDragPage(Action complete);
}
