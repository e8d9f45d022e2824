using Stage;
using Stage.Assets;
using Stage.UI;

namespace OrvFramework;

/// <summary>One head picture of the chooser: the picture, and the orange ring and check that mark the picked one.</summary>
public sealed class HeadCell : OrvOtherComponent
{
    public Image? ImgPic;
    public SceneObject? Ring;
    public SceneObject? Mark;

    /// <summary>Whether the picture arrived; until then the placeholder icon shows.</summary>
    public bool Loaded { get; private set; }

    /// <summary>Shows <paramref name="sprite"/>; null (it could not be had) keeps the placeholder.</summary>
    public void Show(Sprite? sprite)
    {
        if (sprite is null || !ImgPic) return;
        ImgPic!.Sprite = sprite;
        // A photo: the placeholder's icon tint must not darken it.
        ImgPic.Color = Color.White;
        Loaded = true;
    }

    public bool Selected
    {
        get => Mark is not null && Mark && Mark.ActiveSelf;
        set
        {
            if (Ring) Ring!.SetActive(value);
            if (Mark) Mark!.SetActive(value);
        }
    }

    protected override void OnBeforeDestroy()
    {
        ImgPic = null;
        Ring = Mark = null;
    }
}
