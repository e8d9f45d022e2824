using Stage.Assets;
using Stage.UI;

namespace OrvFramework;

/// <summary>The full main menu (registered under <see cref="UIFormId.UIMain"/>): loads the home choice on every open and shows it behind the buttons.</summary>
public sealed class UIMainForm : UIMainFormBase
{
    /// <summary>The home background; optional.</summary>
    public Image? ImgBg;

    /// <summary>The home character; optional.</summary>
    public Image? ImgRole;

    /// <summary>Backgrounds by id, as on the home-setting screen.</summary>
    public Sprite?[] Bgs = [];

    /// <summary>Characters by id, as on the home-setting screen.</summary>
    public Sprite?[] Roles = [];

    protected override void OnOpen(object? userData)
    {
        if (GameEntry.Data is not { Cache: { } cache, Setting: { } setting }) return;
        if (!setting.HasBgId) setting.BgId = 0;
        if (!setting.HasRoleId) setting.RoleId = 0;
        // A value the kit has no picture for (an edited file, another build) means the default.
        cache.BgId = HomeArt.Valid(setting.BgId, HomeArt.BgCount);
        cache.RoleId = HomeArt.Valid(setting.RoleId, HomeArt.RoleCount);
        ShowHome();
    }

    /// <summary>Shows the cached home choice behind the buttons.</summary>
    public void ShowHome()
    {
        if (GameEntry.Data?.Cache is not { } cache) return;
        Show(ImgBg, Bgs, cache.BgId);
        Show(ImgRole, Roles, cache.RoleId);
    }

    protected override void Route(string name)
    {
        switch (name)
        {
            case "BtnRanking": Open(UIFormId.UIRanking); break;
            case "BtnVideo": Open(UIFormId.UIVideo); break;
            case "BtnWork": Open(UIFormId.UIWork); break;
            case "BtnMetronome": Open(UIFormId.UIMetronome); break;
            case "BtnUser": Open(UIFormId.UIUserInfo); break;
            case "BtnStore": Open(UIFormId.UIStore); break;
            case "BtnCourse": StartRhythmGame(); break;
            case "BtnStatistics": Open(UIFormId.UIStatistics); break;
            case "BtnBluetooth": Open(UIFormId.UIBluetooth); break;
            case "BtnHomeSetting": Open(UIFormId.UIHomeSetting); break;
        }
    }

    protected override void OnBeforeDestroy()
    {
        base.OnBeforeDestroy();
        ImgBg = null;
        ImgRole = null;
    }
}
