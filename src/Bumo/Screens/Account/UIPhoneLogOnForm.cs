/*
 * Checks phone and password locally, then hands them to LogOnReply, which sends the request and
 * handles the reply; the forgotten-password button opens the reset form.
 */
using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>Log-on by phone number and password (<see cref="UIFormId.UIPhoneLogOn"/>).</summary>
public sealed class UIPhoneLogOnForm : UIFormBase
{
    public InputField? InputPhone;
    public InputField? InputPwd;

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        switch (go.Name)
        {
            case "BtnForget": GameEntry.UI.OpenUIForm(UIFormId.UIForget); break;
            case "BtnConfirm": Confirm(); break;
        }
    }

    private void Confirm()
    {
        // A missing input reads as empty and so ends in a tip. The phone is checked first, so with
        // both fields empty only the mobile tip shows.
        var phone = InputPhone ? InputPhone!.Text : "";
        var pwd = InputPwd ? InputPwd!.Text : "";
        if (!AccountChecks.IsMobile(phone)) GameEntry.UI.OpenTipForm(CommonConst.MobileTip, 1f);
        else if (pwd.Length == 0) GameEntry.UI.OpenTipForm(CommonConst.PwdTip, 1f);
        else LogOnReply.Send(phone, pwd);
    }

    protected override void OnBeforeDestroy()
    {
        InputPhone = null;
        InputPwd = null;
    }
}
