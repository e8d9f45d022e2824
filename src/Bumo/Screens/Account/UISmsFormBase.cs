using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// Base of the registration and reset screens: the four shared inputs, and "BtnSend" with its
/// 60-second countdown and the SMS request sent on the countdown's first step.
/// </summary>
public abstract class UISmsFormBase : UIFormBase
{
    /// <summary>Label of the SMS button when it is ready.</summary>
    public const string SendLabel = "发送验证码";

    /// <summary>Ticks of the countdown, one per second.</summary>
    public const int CountdownTicks = 60;

    public InputField? InputPhone;
    public InputField? InputCode;
    public InputField? InputPwd;
    public InputField? InputVerify;
    public Button? BtnSend;

    /// <summary>The code the latest SMS reply delivered; 0 until one arrives, and from a service that does not send codes back.</summary>
    public int code;

    private TimeAction? _countdown;

    /// <summary>True while the countdown runs.</summary>
    public bool Counting => _countdown is not null;

    protected static string TextOf(InputField? input) => input ? input!.Text : "";

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        switch (go.Name)
        {
            case "BtnSend": RequestSms(); break;
            case "BtnConfirm": Confirm(); break;
        }
    }

    /// <summary>"BtnConfirm": the screen's own checks and request.</summary>
    protected abstract void Confirm();

    private void RequestSms()
    {
        if (Counting) return;
        if (!AccountChecks.IsMobile(TextOf(InputPhone)))
        {
            GameEntry.UI.OpenTipForm(CommonConst.MobileTip, 1f);
            return;
        }
        var timer = GameEntry.Time.CreateTimeAction().Init(0f, 1f, CountdownTicks, OnCountdownStart, OnCountdownTick, OnCountdownEnd);
        // A pooled timer comes back as it was left.
        timer.mCurrLoop = 0;
        timer.Running = false;
        _countdown = timer;
        timer.Run();
    }

    private void OnCountdownStart()
    {
        if (BtnSend) BtnSend!.Interactable = false;
        new SmsSendProto { Mobile = TextOf(InputPhone) }.Send(args => RetValue.Pass(args, value => RetSmsProto.GetEntity(value, OnSmsReply)));
    }

    private void OnSmsReply(RetSmsProto ret)
    {
        if (ret.IsSuccess) code = ret.SmsCode;
        else GameEntry.UI.OpenTipFormBySysCode(ret.MsgCode, 1f);
    }

    private void OnCountdownTick(int left) => SetLabel(left.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void OnCountdownEnd()
    {
        _countdown = null;
        SetLabel(SendLabel);
        if (BtnSend) BtnSend!.Interactable = true;
    }

    private void SetLabel(string text)
    {
        if (BtnSend && BtnSend!.GetComponentInChildren<Text>() is { } label) label.SetText(text);
    }

    protected override void OnBeforeDestroy()
    {
        // The countdown outlives nothing: cut its callbacks so no tick reaches the destroyed button.
        if (_countdown is { } timer)
        {
            timer.mOnStart = null;
            timer.mOnUpdate = null;
            timer.mOnComplete = null;
            GameEntry.Time?.RemoveTimeAction(timer);
            _countdown = null;
        }
        code = 0;
        InputPhone = InputCode = InputPwd = InputVerify = null;
        BtnSend = null;
    }
}
