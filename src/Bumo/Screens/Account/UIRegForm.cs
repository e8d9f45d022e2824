/*
 * Extends the shared SMS form with a nickname and sends the registration once the local checks
 * pass. The base class routes the confirm click here and keeps the code from the latest SMS reply,
 * which the checks receive beside the typed one. A successful reply saves the credentials, fills
 * the session and enters the world.
 */
using Stage.UI;

namespace OrvFramework;

/// <summary>Registration (<see cref="UIFormId.UIReg"/>): on success the account is remembered and the main menu follows.</summary>
public sealed class UIRegForm : UISmsFormBase
{
    public InputField? InputNick;

    // The service's limit, the same as the nickname editor's, whatever the template says.
    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (InputNick) InputNick!.CharacterLimit = ProfileUpdate.NickLimit;
    }

    protected override void Confirm()
    {
        var phone = TextOf(InputPhone);
        var pwd = TextOf(InputPwd);
        var codeText = TextOf(InputCode);
        if (AccountChecks.Registration(phone, TextOf(InputNick), codeText, pwd, TextOf(InputVerify), code) is { } tip)
        {
            GameEntry.UI.OpenTipForm(tip, 1f);
            return;
        }
        new AccountRegProto
        {
            ChannelId = GameEntry.Data.Sys.CurrChannelConfig.ChannelId,
            Mobile = phone,
            Pwd = pwd,
            NickName = TextOf(InputNick),
            SmsCode = codeText,
        }.Send(args => RetValue.Pass(args, value => RetAccoutRegProto.GetEntity(value, ret => OnReply(ret, pwd))));
    }

    /// <summary>
    /// Static, so it touches no field of the form; the password typed at sending time arrives
    /// through the lambda and is what gets saved.
    /// </summary>
    private static void OnReply(RetAccoutRegProto ret, string pwd)
    {
        if (!ret.IsSuccess)
        {
            GameEntry.UI.OpenTipFormBySysCode(ret.MsgCode, 1f);
            return;
        }
        GameEntry.Data.Credentials.Save(ret.Mobile ?? "", pwd);
        AccountSession.Fill(ret.UserId, ret.OpenId, ret.Mobile, ret.NickName, ret.ImgHead, ret.Score);
        AccountSession.EnterWorld("注册成功");
    }

    protected override void OnBeforeDestroy()
    {
        // The base call stops a running countdown and clears the shared inputs.
        base.OnBeforeDestroy();
        InputNick = null;
    }
}
