using System.Globalization;
using OrvFramework;
using Stage;
using Stage.Assets;
using Stage.UI;

namespace Bumo.Desktop.Gallery;

/// <summary>
/// The gallery's picture picker demo: its button asks <see cref="GameGallery.Instance"/> for a
/// picture and the preview shows what came back, in place of the placeholder icon, with its size.
/// </summary>
public sealed class PickerDemo : Behaviour
{
    public Button? Pick { get; set; }

    /// <summary>Shows the picked picture; inactive until there is one.</summary>
    public Image? Picture { get; set; }

    /// <summary>Stands where the picture goes until one is picked.</summary>
    public Image? Placeholder { get; set; }

    public Text? Status { get; set; }

    protected override void Start() => Pick?.OnClick.AddListener(Ask);

    private void Ask()
    {
        if (GameGallery.Instance is not { } gallery)
        {
            Engine.Log.Warning("the picker demo has no GameGallery in its scene");
            return;
        }
        gallery.GetImage(Show);
    }

    private void Show(Texture texture)
    {
        if (Picture is { } picture)
        {
            picture.Sprite = new Sprite(texture);
            picture.SceneObject.SetActive(true);
        }
        Placeholder?.SceneObject.SetActive(false);
        if (Status is { } status)
            status.Content = string.Format(CultureInfo.InvariantCulture, "Picked {0} · {1} × {2} px", Path.GetFileName(texture.Path), texture.Width, texture.Height);
    }
}
