using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>Account deletion (<see cref="UIFormId.UILogOut"/>): the password confirms it; on success the user is logged off.</summary>
public sealed class UILogOutForm : UIFormBase
{
    public InputField? InputPwd;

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
        if (ret.IsSuccess) AccountSession.Leave();
        else GameEntry.UI.OpenTipFormBySysCode(ret.MsgCode, 1f);
    }

    protected override void OnBeforeDestroy() => InputPwd = null;
}
