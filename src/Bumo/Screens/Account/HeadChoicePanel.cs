using Stage;

namespace OrvFramework;

/// <summary>
/// The head-picture chooser over the user-information screen: the service's pictures
/// (thumb/head-1.jpg .. head-6.jpg under its media base) in a grid, the account's one marked.
/// Confirm sends the picked one. Its buttons reach it through the form's click handler.
/// </summary>
public sealed class HeadChoicePanel : OrvOtherComponent
{
    public const string PickTip = "请选择头像";

    /// <summary>How many head pictures the service hosts, and the template's cells.</summary>
    public const int PictureCount = 6;

    /// <summary>The cells in grid order; cell i shows <see cref="PictureName"/>(i).</summary>
    public HeadCell[] Cells = [];

    /// <summary>The picked cell; -1 while none is (the account's picture is none of these).</summary>
    public int Picked { get; private set; } = -1;

    public bool IsShown => this && SceneObject.ActiveSelf;

    /// <summary>The download cache's name of picture <paramref name="index"/> (0-based): "head-1" for 0.</summary>
    public static string PictureName(int index) => "head-" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The full address of picture <paramref name="index"/>, as the service takes it for ImgHead.</summary>
    public static string PictureUrl(int index) => GameEntry.Cache.GetCachePath(AssetCategory.THUMB, PictureName(index));

    /// <summary>The cell whose picture <paramref name="imgHead"/> (an address) is; -1 for none.</summary>
    public static int IndexOf(string? imgHead, int count)
    {
        if (string.IsNullOrEmpty(imgHead)) return -1;
        // The host part may differ (localhost or 127.0.0.1): the media path decides.
        for (var i = 0; i < count; i++)
            if (imgHead.EndsWith("/thumb/" + PictureName(i) + ".jpg", StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Shows the chooser with the account's picture picked; pictures not yet had are fetched through the download cache.</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        for (var i = 0; i < Cells.Length; i++)
        {
            var cell = Cells[i];
            if (!cell || cell.Loaded) continue;
            GameEntry.Cache.CacheSprite(PictureName(i), sprite => { if (cell) cell.Show(sprite); });
        }
        Select(IndexOf(GameEntry.Data.User.AccountEntity.ImgHead, Cells.Length));
    }

    public void Hide()
    {
        if (this) SceneObject.SetActive(false);
    }

    /// <summary>Picks the cell whose button is <paramref name="button"/>; false when it is none of them.</summary>
    public bool Pick(SceneObject button)
    {
        var index = Array.FindIndex(Cells, c => c && c.SceneObject == button);
        if (index >= 0) Select(index);
        return index >= 0;
    }

    /// <summary>Sends the picked picture with the current nickname; nothing picked is a tip, the account's own picture just closes.</summary>
    public void Confirm()
    {
        var account = GameEntry.Data.User.AccountEntity;
        if (Picked < 0) GameEntry.UI.OpenTipForm(PickTip, 1f);
        else if (Picked == IndexOf(account.ImgHead, Cells.Length)) Hide();
        else ProfileUpdate.Send(account.NickName, PictureUrl(Picked), Hide);
    }

    private void Select(int index)
    {
        Picked = index;
        for (var i = 0; i < Cells.Length; i++)
            if (Cells[i]) Cells[i].Selected = i == index;
    }

    protected override void OnBeforeDestroy() => Cells = [];
}
