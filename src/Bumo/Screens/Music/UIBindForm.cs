using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// Binding a pad's code to the account, over the music library: the code field and 绑定 (Enter in
/// the field binds too). A success says so, tells the library (<see cref="UIEventId.BindSuccess"/>)
/// and closes; a refusal shows the service's reason and stays open for another try.
/// </summary>
public sealed class UIBindForm : UIFormBase
{
    public const string EmptyTip = "请输入绑定码";
    public const string SuccessTip = "绑定成功";

    public InputField? InputCode;

    private bool _sending;

    protected override void OnInit(object? userData) => InputCode?.OnSubmit.AddListener(Submitted);

    protected override void OnOpen(object? userData)
    {
        _sending = false;
        if (!InputCode) return;
        InputCode!.SetTextWithoutNotify("");
        InputCode.ActivateInputField();
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        if (go.Name == "BtnConfirm") Bind();
    }

    private void Submitted(string _) => Bind();

    /// <summary>Sends the typed code; a blank one is a tip and sends nothing, and so is a press while one is on its way.</summary>
    public void Bind()
    {
        var code = InputCode ? InputCode!.Text.Trim() : "";
        if (code.Length == 0)
        {
            GameEntry.UI.OpenTipForm(EmptyTip, 1f);
            return;
        }
        if (_sending) return;
        _sending = true;
        new UserBindProto { UserId = GameEntry.Data.User.AccountId, Code = code }
            .Send(args =>
            {
                _sending = false;
                RetValue.Pass(args, value => RetUserBindProto.GetEntity(value, OnBind));
            });
    }

    private void OnBind(RetUserBindProto ret)
    {
        if (!ret.IsSuccess)
        {
            GameEntry.UI.OpenTipFormBySysCode(ret.MsgCode, 1f);
            return;
        }
        GameEntry.UI.OpenTipForm(SuccessTip, 1f);
        GameEntry.Event?.CommonEvent.Dispatch(UIEventId.BindSuccess);
        if (this) GameEntry.UI.CloseUIForm(this);
    }

    protected override void OnBeforeDestroy()
    {
        InputCode?.OnSubmit.RemoveListener(Submitted);
        InputCode = null;
    }
}
