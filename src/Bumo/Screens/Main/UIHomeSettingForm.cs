using Stage;
using Stage.Assets;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// Home customisation: picks a background and a character and stores them ("bg", "role"). The
/// cached choice the main menu shows changes only when the full main menu opens again.
/// </summary>
public sealed class UIHomeSettingForm : UIFormBase
{
    public Image? ImgBg;
    public Image? ImgRole;

    /// <summary>Backgrounds by id; at least <see cref="HomeArt.BgCount"/>.</summary>
    public Sprite?[] Bgs = [];

    /// <summary>Characters by id; at least <see cref="HomeArt.RoleCount"/>.</summary>
    public Sprite?[] Roles = [];

    protected override void OnOpen(object? userData)
    {
        var cache = GameEntry.Data.Cache;
        UIMainFormBase.Show(ImgBg, Bgs, cache.BgId);
        UIMainFormBase.Show(ImgRole, Roles, cache.RoleId);
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        var name = go.Name;
        // The eighth character's button is spelt "UIRoletem8" in the template.
        if (name == "UIRoletem8") ChangeRole(8);
        else if (Suffix(name, "UIBgItem") is { } bg) ChangeBg(bg);
        else if (Suffix(name, "UIRoleItem") is { } role) ChangeRole(role);
    }

    /// <summary>Stores and shows background <paramref name="id"/>; an id with no picture is ignored.</summary>
    public void ChangeBg(int id)
    {
        if (id < 0 || id >= Bgs.Length) return;
        GameEntry.Data.Setting.BgId = id;
        UIMainFormBase.Show(ImgBg, Bgs, id);
    }

    /// <summary>Stores and shows character <paramref name="id"/>; an id with no picture is ignored.</summary>
    public void ChangeRole(int id)
    {
        if (id < 0 || id >= Roles.Length) return;
        GameEntry.Data.Setting.RoleId = id;
        UIMainFormBase.Show(ImgRole, Roles, id);
    }

    protected override void OnBeforeDestroy()
    {
        ImgBg = null;
        ImgRole = null;
    }

    /// <summary>The number after <paramref name="prefix"/> in <paramref name="name"/> ("UIBgItem2" gives 2), or null.</summary>
    internal static int? Suffix(string name, string prefix) =>
        name.StartsWith(prefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n : null;
}
