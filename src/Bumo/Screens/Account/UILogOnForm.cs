using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>The log-on screen (<see cref="UIFormId.UILogOn"/>): the agreement gate, automatic log-on from the saved credentials, and the ways on.</summary>
public sealed class UILogOnForm : UIFormBase
{
    /// <summary>The user's consent; off in the template, so only the user turns it on.</summary>
    public Toggle? TgAgree;

    /// <summary>Taken from the class-object pool on init, given back on destroy; carries the page choice to the web screen.</summary>
    public BaseParams? baseParams;

    public const string AgreeTip = "请先同意《用户协议》和《隐私政策》";

    protected override void OnInit(object? userData)
    {
        baseParams = GameEntry.Pool?.DequeueClassObject<BaseParams>() ?? new BaseParams();
        // The template also loads outside the app (asset checks), without the data component.
        if (!TgAgree || GameEntry.Data is null) return;
        // Consent once given stays given, so the automatic log-on of the next start is not blocked.
        TgAgree!.SetIsOnWithoutNotify(GameEntry.Data.Setting.Agree);
        TgAgree.OnValueChanged.AddListener(OnAgreeChanged);
    }

    private static void OnAgreeChanged(bool isOn) => GameEntry.Data.Setting.Agree = isOn;

    protected override void OnOpen(object? userData)
    {
        if (GameEntry.Data is null || !CheckAgree()) return;
        var saved = GameEntry.Data.Credentials;
        if (saved.Mobile is { Length: > 0 } mobile && saved.Pwd is { Length: > 0 } pwd) LogOnReply.Send(mobile, pwd);
    }

    /// <summary>True when <see cref="TgAgree"/> is on; otherwise shows the agreement tip for one second.</summary>
    public bool CheckAgree()
    {
        if (TgAgree && TgAgree!.IsOn) return true;
        GameEntry.UI.OpenTipForm(AgreeTip, 1f);
        return false;
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        switch (go.Name)
        {
            case "BtnReg": if (CheckAgree()) GameEntry.UI.OpenUIForm(UIFormId.UIReg); break;
            case "BtnLogOn": if (CheckAgree()) GameEntry.UI.OpenUIForm(UIFormId.UIPhoneLogOn); break;
            case "BtnAgreement": OpenPage(1); break;
            case "BtnPrivacy": OpenPage(2); break;
        }
    }

    private void OpenPage(int page)
    {
        if (baseParams is null) return;
        baseParams.IntParam1 = page;
        GameEntry.UI.OpenUIForm(UIFormId.UIWeb, baseParams);
    }

    protected override void OnBeforeDestroy()
    {
        if (baseParams is not null)
        {
            baseParams.Reset();
            GameEntry.Pool?.EnqueueClassObject(baseParams);
        }
        baseParams = null;
        if (TgAgree) TgAgree!.OnValueChanged.RemoveListener(OnAgreeChanged);
        TgAgree = null;
    }
}
