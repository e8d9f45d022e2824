using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>Account deletion (<see cref="UIFormId.UILogOut"/>): the password confirms it; on success the user is logged off and told.</summary>
public sealed class UILogOutForm : UIFormBase
{
    /// <summary>The tip after the account is gone.</summary>
    public const string DeletedTip = "账号已注销";

    public InputField? InputPwd;

    // A password typed on an earlier visit is not left in a kept form.
    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (InputPwd) InputPwd!.SetTextWithoutNotify("");
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        if (go.Name != "BtnConfirm") return;
        var pwd = InputPwd ? InputPwd!.Text : "";
        if (pwd.Length == 0)
        {
            GameEntry.UI.OpenTipForm(CommonConst.PwdTip, 1f);
            return;
        }
        new AccountDeleteProto { UserId = GameEntry.Data.User.AccountId, Pwd = pwd }
            .Send(args => RetValue.Pass(args, value => RetAccountDeleteProto.GetEntity(value, OnReply)));
    }

    private static void OnReply(RetAccountDeleteProto ret)
    {
        if (!ret.IsSuccess)
        {
            GameEntry.UI.OpenTipFormBySysCode(ret.MsgCode, 1f);
            return;
        }
        // After leaving, whose change of procedure closes every form.
        AccountSession.Leave();
        GameEntry.UI.OpenTipForm(DeletedTip, 1f);
    }

    protected override void OnBeforeDestroy() => InputPwd = null;
}
