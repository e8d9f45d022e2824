using Stage;
using Stage.Assets;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// What both main-menu variants share: the header (head picture, nickname, account id) filled at
/// creation and again whenever the profile changes, and the ways a button opens another screen or
/// opens the rhythm game's list.
/// </summary>
public abstract class UIMainFormBase : UIFormBase
{
    /// <summary>The head picture: the template's default avatar, replaced by the account's own picture through the download cache.</summary>
    public Image? ImgHead;

    /// <summary>The account's nickname; keeps the template text when the account has none.</summary>
    public Text? TxtNick;

    /// <summary>"ID:" and the account's open id; keeps the template text when the account has none.</summary>
    public Text? TxtId;

    /// <summary>The nickname's largest and smallest font size.</summary>
    public float NickFontSize = 32, NickMinFontSize = 20;

    protected override void OnInit(object? userData)
    {
        // A template built outside the app (an asset check) has no user to show.
        if (GameEntry.Data?.User is null) return;
        ShowAccount(null);
        // The user-information screen edits the profile over this menu, which stays open under it.
        GameEntry.Event?.CommonEvent.AddEventListener(UIEventId.ProfileChanged, ShowAccount);
    }

    private void ShowAccount(object? _)
    {
        var user = GameEntry.Data.User;
        user.SetImage(ImgHead);
        var account = user.AccountEntity;
        if (!string.IsNullOrEmpty(account.NickName)) TxtNick.SetText(account.NickName);
        // A long name shrinks rather than run off the header.
        NickFit.Fit(TxtNick, NickFontSize, NickMinFontSize);
        if (!string.IsNullOrEmpty(account.OpenId)) TxtId.SetText("ID:" + account.OpenId);
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        // A feature the game server has closed says so instead of opening.
        if (ServerFeatures.ClosedNotice(go.Name) is { } closed) Notice(closed);
        else Route(go.Name);
    }

    /// <summary>The variant's own reaction to the button named <paramref name="name"/>; unknown names do nothing.</summary>
    protected abstract void Route(string name);

    protected override void OnBeforeDestroy()
    {
        GameEntry.Event?.CommonEvent.RemoveEventListenr(UIEventId.ProfileChanged, ShowAccount);
        ImgHead = null;
        TxtNick = null;
        TxtId = null;
    }

    /// <summary>Opens form <paramref name="formId"/> without user data; a form with no row or template is logged by the form manager.</summary>
    protected static void Open(int formId) => GameEntry.UI.OpenUIForm(formId);

    /// <summary>A plain dialog with <paramref name="text"/>, no title and no actions.</summary>
    protected static void Notice(string text) => GameEntry.UI.OpenDialogForm(DialogFormType.Normal, text);

    /// <summary>Opens the game list: the service names the games and the level each is on, which the game continues from.</summary>
    protected static void StartRhythmGame() => Open(UIFormId.UIGameList);

    /// <summary>Shows the sprite at <paramref name="id"/> of <paramref name="sprites"/> (the first for an id out of range) in <paramref name="image"/>.</summary>
    protected internal static void Show(Image? image, Sprite?[]? sprites, int id)
    {
        if (image is null || !image || HomeArt.Pick(sprites, id) is not { } sprite) return;
        image.Sprite = sprite;
    }
}
