using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The user-information screen (<see cref="UIFormId.UIUserInfo"/>): the account with its nickname and
/// head-picture editors, the city this machine is in (once a location lookup has found it), the service's
/// contact ways with copy buttons, the version, log-out and the way to deletion.
/// </summary>
public sealed class UIUserInfoForm : UIFormBase
{
    /// <summary>The service's log-out route: ends this device's session so its remembered token stops working.</summary>
    public const string LogoutApi = "/api_v2/account/logout";

    public Image? ImgHead;
    public Text? TxtNick;
    public Text? TxtId;
    public Text? TxtMobile;
    public Text? TxtWeChat;
    public Text? TxtEmail;
    public Text? TxtVersion;

    /// <summary>"所在城市：…" once a location lookup has found the city; empty until then.</summary>
    public Text? TxtCity;

    public const string CityPrefix = "所在城市：";

    /// <summary>The pencil beside the nickname; it follows the name's width.</summary>
    public RectTransform? BtnChangeNick;

    public NickEditPanel? NickPanel;
    public HeadChoicePanel? HeadPanel;

    /// <summary>The nickname's largest and smallest font size: a long name shrinks to fit its line.</summary>
    public float NickFontSize = 32, NickMinFontSize = 20;

    private bool _hasContactWays;

    protected override void OnInit(object? userData)
    {
        // The template also loads outside the app (asset checks), without the data component.
        if (GameEntry.Data is null) return;
        ShowAccount(null);
        GameEntry.Event.CommonEvent.AddEventListener(UIEventId.ProfileChanged, ShowAccount);
        TxtVersion.SetText("V" + GameEntry.Data.AppVersion);
        LocationUtil.Instance.OnGetLocationDataOKEvent += ShowCity;
    }

    // Asked on every open until one reply has come: a failed fetch is tried again on the next visit.
    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (GameEntry.Data is null) return;
        ShowCity();
        // Looked up until found once; a failed lookup shows nothing and is tried on the next visit.
        if (!LocationUtil.HasCity) LocationUtil.Instance.GetLocationData();
        if (_hasContactWays) return;
        new MessageContactwayProto { UserId = GameEntry.Data.User.AccountId }
            .Send(args => RetValue.Pass(args, value => RetMessageContactwayProto.GetEntity(value, OnContactWays)));
    }

    private void ShowAccount(object? _)
    {
        var account = GameEntry.Data.User.AccountEntity;
        GameEntry.Data.User.SetImage(ImgHead);
        TxtNick.SetText(account.NickName);
        if (account.OpenId is { } openId) TxtId.SetText(openId);
        FitNick();
    }

    // The pencil sits just after the name's last character.
    private void FitNick()
    {
        var width = NickFit.Fit(TxtNick, NickFontSize, NickMinFontSize);
        if (BtnChangeNick is null || !BtnChangeNick) return;
        var at = BtnChangeNick.AnchoredPosition;
        BtnChangeNick.AnchoredPosition = new System.Numerics.Vector2(width / 2 + 8 + BtnChangeNick.Size.X / 2, at.Y);
    }

    private void ShowCity()
    {
        if (!this || TxtCity is null) return;
        TxtCity.SetText(LocationUtil.HasCity ? CityPrefix + LocationUtil.TheCurrentCity : "");
    }

    private void OnContactWays(RetMessageContactwayProto ret)
    {
        if (!this) return;
        _hasContactWays = true;
        TxtMobile.SetText(ret.Mobile);
        TxtWeChat.SetText(ret.WeChat);
        TxtEmail.SetText(ret.Email);
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        switch (go.Name)
        {
            case "BtnLogOut":
                GameEntry.UI.OpenDialogForm(DialogFormType.Confirm, "确定要退出当前登录的账号吗？", "提示", LogOut);
                break;
            case "BtnDelete": GameEntry.UI.OpenUIForm(UIFormId.UILogOut); break;
            case "BtnMobile": Copy(TxtMobile); break;
            case "BtnWeChat": Copy(TxtWeChat); break;
            case "BtnEmail": Copy(TxtEmail); break;
            case "BtnChangeNick": NickPanel?.Show(GameEntry.Data.User.AccountEntity.NickName); break;
            case "BtnNickCancel": NickPanel?.Hide(); break;
            case "BtnNickOk": NickPanel?.Confirm(); break;
            case "BtnChangeHead": HeadPanel?.Show(); break;
            case "BtnHeadCancel": HeadPanel?.Hide(); break;
            case "BtnHeadOk": HeadPanel?.Confirm(); break;
            default: HeadPanel?.Pick(go); break;
        }
    }

    private static void Copy(Text? source)
    {
        if (source is null || !source) return;
        Clipboard.Put(source.Content);
        GameEntry.UI.OpenTipForm("复制到剪切板", 1f);
    }

    private static void LogOut()
    {
        var userId = GameEntry.Data.User.AccountId;
        // Best effort: the local log-out does not wait for the service.
        if (userId != 0) WebProtoSender.PostUser(LogoutApi, userId, _ => { });
        AccountSession.Leave();
    }

    protected override void OnClose()
    {
        // The editors start closed on the next visit.
        NickPanel?.Hide();
        HeadPanel?.Hide();
    }

    protected override void OnBeforeDestroy()
    {
        GameEntry.Event?.CommonEvent.RemoveEventListenr(UIEventId.ProfileChanged, ShowAccount);
        if (GameEntry.Data is not null) LocationUtil.Instance.OnGetLocationDataOKEvent -= ShowCity;
        ImgHead = null;
        TxtNick = TxtId = TxtMobile = TxtWeChat = TxtEmail = TxtVersion = TxtCity = null;
        BtnChangeNick = null;
        NickPanel = null;
        HeadPanel = null;
    }
}
