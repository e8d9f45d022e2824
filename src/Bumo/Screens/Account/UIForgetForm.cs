/*
 * Checks the typed fields, sends the reset request and handles its reply; the base class supplies
 * the inputs, the SMS button and the click that calls Confirm.
 */
namespace OrvFramework;

/// <summary>Password reset (<see cref="UIFormId.UIForget"/>): on success it closes, back to the screen below.</summary>
public sealed class UIForgetForm : UISmsFormBase
{
    protected override void Confirm()
    {
        var phone = TextOf(InputPhone);
        var codeText = TextOf(InputCode);
        var pwd = TextOf(InputPwd);
        // A null result means the input passed; otherwise the returned text is the tip and nothing
        // is sent.
        if (AccountChecks.Reset(phone, codeText, pwd, TextOf(InputVerify)) is { } tip)
        {
            GameEntry.UI.OpenTipForm(tip, 1f);
            return;
        }
        new AccountResetProto { Mobile = phone, SmsCode = codeText, Pwd = pwd }
            .Send(args => RetValue.Pass(args, value => RetAccountResetProto.GetEntity(value, OnReply)));
    }

    private void OnReply(RetAccountResetProto ret)
    {
        if (!ret.IsSuccess)
        {
            GameEntry.UI.OpenTipFormBySysCode(ret.MsgCode, 1f);
            return;
        }
        GameEntry.UI.CloseUIForm(this);
        GameEntry.UI.OpenTipForm("修改成功", 1f);
    }
}
