using Stage;
using Stage.Assets;
using Stage.UI;

namespace OrvFramework;

/// <summary>The growth process: buttons "UIRoleItem1" to "UIRoleItem6" show the character's six stages in <see cref="ImgRole"/>; "BtnHandbook" opens the handbook.</summary>
public sealed class UIGrowthProcessForm : UIFormBase
{
    public Image? ImgRole;

    /// <summary>The stages, first to last; at least six.</summary>
    public Sprite?[] sprites = [];

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        if (go.Name == "BtnHandbook") GameEntry.UI.OpenUIForm(UIFormId.UIHandbook);
        if (UIHomeSettingForm.Suffix(go.Name, "UIRoleItem") is { } n && n is >= 1 and <= 6 && n <= sprites.Length)
            UIMainFormBase.Show(ImgRole, sprites, n - 1);
    }

    protected override void OnBeforeDestroy() => ImgRole = null;
}
