using Stage.Assets;

namespace Stage.UI.Book;

/// <summary>
/// One page of a book: shows the sprite of its <see cref="ID"/> (nothing for an id without one).
/// Child 0 is its content container, child 1 its shading image.
/// </summary>
public class Page : Behaviour
{
    private Func<int, Sprite?>? _getSprite;
    private Image? _image;
    private int _id = int.MinValue;

    public RectTransform? Rect { get; private set; }

    /// <summary>Child 0: anything drawn on the page above its picture.</summary>
    public Transform? Container { get; private set; }

    /// <summary>The <see cref="Book.Shadow"/> on child 1, or null when the page has none.</summary>
    public Shadow? Shadow { get; private set; }

    /// <summary>Runs after the page took a new id: the place to fill <see cref="Container"/> for it.</summary>
    public event Action<Page>? Shown;

    /// <summary>The page number shown; setting it shows that page's sprite.</summary>
    public int ID
    {
        get => _id;
        set => ChangeSprite(value);
    }

    /// <summary>Takes its rect, image and children, with <paramref name="getSprite"/> to find the picture of an id.</summary>
    public virtual void Init(Func<int, Sprite?> getSprite)
    {
        _getSprite = getSprite;
        Rect = Transform as RectTransform;
        _image = SceneObject.GetComponent<Image>();
        Container = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (Transform.ChildCount > 1)
        {
            var child = Transform.GetChild(1).SceneObject;
            Shadow = child.GetComponent<Shadow>() ?? child.AddComponent<Shadow>();
        }
    }

    /// <summary>Shows page <paramref name="id"/>: its sprite, or no picture when it has none.</summary>
    public void ChangeSprite(int id)
    {
        if (id == _id) return;
        _id = id;
        if (_image is not null)
        {
            var sprite = _getSprite?.Invoke(id);
            _image.Sprite = sprite;
            _image.Enabled = sprite is not null;
        }
        Shown?.Invoke(this);
    }

    public void SetActivevState(bool isActive)
    {
        if (SceneObject.ActiveSelf != isActive) SceneObject.SetActive(isActive);
    }

    public void SetParent(Transform parent, bool worldPosStays) => Transform.SetParent(parent, worldPosStays);
}
