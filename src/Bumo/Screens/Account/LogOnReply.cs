namespace OrvFramework;

/// <summary>The reply handling shared by the automatic and the phone log-on.</summary>
public static class LogOnReply
{
    /// <summary>Sends <see cref="AccountLogonProto"/>; a refusal is a system-code tip, a success remembers the credentials and enters the main menu.</summary>
    public static void Send(string mobile, string pwd) =>
        new AccountLogonProto { Mobile = mobile, Pwd = pwd }
            .Send(args => RetValue.Pass(args, value => RetAccountLogonProto.GetEntity(value, OnReply)));

    private static void OnReply(RetAccountLogonProto ret)
    {
        if (!ret.IsSuccess)
        {
            GameEntry.UI.OpenTipFormBySysCode(ret.MsgCode, 1f);
            return;
        }
        GameEntry.Data.Credentials.Save(ret.Mobile ?? "", ret.Pwd ?? "");
        AccountSession.Fill(ret.UserId, ret.OpenId, ret.Mobile, ret.NickName, ret.ImgHead, ret.Score);
        AccountSession.EnterWorld("登录成功");
    }
}
