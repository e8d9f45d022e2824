using System.Numerics;

namespace Stage.UI.Book;

/// <summary>A shading image on a page: it follows the fold while a leaf turns.</summary>
public sealed class Shadow : Behaviour
{
    private RectTransform? _rect;
    private Image? _image;

    /// <summary>The colour the shading is drawn in (its sprite gives the gradient).</summary>
    public Color DefaultColor { get; set; } = new(1f, 1f, 1f, 0.5f);

    public RectTransform? Rect => _rect;

    /// <summary>Takes its rect and image, sets <paramref name="size"/> (book units) and the default colour.</summary>
    public void Init(Vector2 size)
    {
        _rect = Transform as RectTransform;
        _image = SceneObject.GetComponent<Image>();
        if (_rect is not null)
        {
            _rect.AnchorMin = _rect.AnchorMax = new Vector2(0.5f);
            _rect.SizeDelta = size;
        }
        if (_image is not null)
        {
            _image.Color = DefaultColor;
            _image.RaycastTarget = false;
        }
    }

    /// <summary>Copies <paramref name="target"/>'s world position and rotation.</summary>
    public void Follow(Transform target)
    {
        Transform.Position = target.Position;
        Transform.Rotation = target.Rotation;
    }

    /// <summary>Back to the page's own frame: anchored position and local rotation zero.</summary>
    public void ResetShadowData()
    {
        if (_rect is not null) _rect.AnchoredPosition = Vector2.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Which way the shading reaches from its pivot: 1 along its x axis, −1 against it.</summary>
    public void SetReach(float direction) => Transform.LocalScale = new Vector3(direction, 1, 1);

    public void SetVisible(bool visible)
    {
        if (SceneObject.ActiveSelf != visible) SceneObject.SetActive(visible);
    }
}
