using System.Numerics;
using Stage.Assets;

namespace Stage.UI.Book;

/// <summary>One face of the turning leaf: hidden until a drag shows it at the resting page's place.</summary>
public sealed class TheDraggingPage : Page
{
    public override void Init(Func<int, Sprite?> getSprite)
    {
        base.Init(getSprite);
        // The face is cut to its own outline, so its shading cannot spill past the leaf.
        if (SceneObject.GetComponent<RotatedMask>() is null) SceneObject.AddComponent<RotatedMask>();
        SetActivevState(false);
    }

    /// <summary>Shows the face at world position <paramref name="pos"/> with <paramref name="pivot"/>, unrotated.</summary>
    public void BeginDragPage(Vector3 pos, Vector2 pivot)
    {
        SetActivevState(true);
        if (Rect is not null) Rect.Pivot = pivot;
        Transform.Position = pos;
        Transform.Rotation = Quaternion.Identity;
    }

    public void InitShadow(Vector2 size) => Shadow?.Init(size);

    public void SetShadowFollow(Transform target) => Shadow?.Follow(target);

    public void ResetShadowData() => Shadow?.ResetShadowData();
}
