using Stage;
using Stage.Assets;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// Home customisation: picks a background and a character and stores them ("bg", "role"). A
/// choice is shown at once everywhere: the cached choice follows it, and so does the main menu behind.
/// </summary>
public sealed class UIHomeSettingForm : UIFormBase
{
    public Image? ImgBg;
    public Image? ImgRole;

    /// <summary>Backgrounds by id; at least <see cref="HomeArt.BgCount"/>.</summary>
    public Sprite?[] Bgs = [];

    /// <summary>Characters by id; at least <see cref="HomeArt.RoleCount"/>.</summary>
    public Sprite?[] Roles = [];

    /// <summary>The frame of a choice that is not on screen, and of the one that is.</summary>
    public Sprite? ItemOff, ItemOn;

    protected override void OnOpen(object? userData)
    {
        if (GameEntry.Data?.Cache is not { } cache) return;
        UIMainFormBase.Show(ImgBg, Bgs, cache.BgId);
        UIMainFormBase.Show(ImgRole, Roles, cache.RoleId);
        Mark(BgPrefix, HomeArt.Pick(Bgs, cache.BgId) is null ? -1 : HomeArt.Valid(cache.BgId, Bgs.Length));
        Mark(RolePrefix, HomeArt.Pick(Roles, cache.RoleId) is null ? -1 : HomeArt.Valid(cache.RoleId, Roles.Length));
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        if (Suffix(go.Name, BgPrefix) is { } bg) ChangeBg(bg);
        else if (Suffix(go.Name, RolePrefix) is { } role) ChangeRole(role);
    }

    /// <summary>Stores and shows background <paramref name="id"/>; an id with no picture is ignored.</summary>
    public void ChangeBg(int id)
    {
        if (id < 0 || id >= Bgs.Length || GameEntry.Data?.Setting is null) return;
        GameEntry.Data.Setting.BgId = id;
        GameEntry.Data.Cache.BgId = id;
        UIMainFormBase.Show(ImgBg, Bgs, id);
        Mark(BgPrefix, id);
        ShowOnMainMenu();
    }

    /// <summary>Stores and shows character <paramref name="id"/>; an id with no picture is ignored.</summary>
    public void ChangeRole(int id)
    {
        if (id < 0 || id >= Roles.Length || GameEntry.Data?.Setting is null) return;
        GameEntry.Data.Setting.RoleId = id;
        GameEntry.Data.Cache.RoleId = id;
        UIMainFormBase.Show(ImgRole, Roles, id);
        Mark(RolePrefix, id);
        ShowOnMainMenu();
    }

    private static void ShowOnMainMenu()
    {
        foreach (var main in GameEntry.UI.UIManager.mOpenUIFormLst.OfType<UIMainForm>()) main.ShowHome();
    }

    protected override void OnBeforeDestroy()
    {
        ImgBg = null;
        ImgRole = null;
    }

    private const string BgPrefix = "UIBgItem";
    private const string RolePrefix = "UIRoleItem";

    // Frames the chosen button of one row and unframes the rest.
    private void Mark(string prefix, int chosen)
    {
        if (ItemOff is null || ItemOn is null) return;
        foreach (var button in btnArr)
            if (Suffix(button.SceneObject.Name, prefix) is { } id && button.GetComponent<Image>() is { } frame)
                frame.Sprite = id == chosen ? ItemOn : ItemOff;
    }

    /// <summary>The number after <paramref name="prefix"/> in <paramref name="name"/> ("UIBgItem2" gives 2), or null.</summary>
    internal static int? Suffix(string name, string prefix) =>
        // The eighth character's button is spelt "UIRoletem8" in the template.
        prefix == RolePrefix && name == "UIRoletem8" ? 8 :
        name.StartsWith(prefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n : null;
}
