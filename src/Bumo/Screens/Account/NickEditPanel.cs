using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The nickname editor over the user-information screen: an input prefilled with the current name,
/// cancel and confirm (Enter in the input confirms too). Its buttons reach it through the form's click handler.
/// </summary>
public sealed class NickEditPanel : OrvOtherComponent
{
    public const string Hint = "请输入新的昵称";

    public InputField? InputNick;

    public bool IsShown => this && SceneObject.ActiveSelf;

    /// <summary>Shows the editor with <paramref name="nickName"/> in the input, which takes at most <see cref="ProfileUpdate.NickLimit"/> characters.</summary>
    public void Show(string nickName)
    {
        SceneObject.SetActive(true);
        if (!InputNick) return;
        InputNick!.CharacterLimit = ProfileUpdate.NickLimit;
        (InputNick.Placeholder as Text).SetText(Hint);
        InputNick.SetTextWithoutNotify(nickName);
        InputNick.ActivateInputField();
    }

    protected override void OnAwake()
    {
        if (InputNick) InputNick!.OnSubmit.AddListener(Submitted);
    }

    private void Submitted(string _)
    {
        if (IsShown) Confirm();
    }

    public void Hide()
    {
        if (!this) return;
        if (InputNick) InputNick!.DeactivateInputField();
        SceneObject.SetActive(false);
    }

    /// <summary>An empty name (after trimming) is a tip and sends nothing; otherwise the service gets it and a success hides the editor.</summary>
    public void Confirm()
    {
        var nick = InputNick ? InputNick!.Text.Trim() : "";
        if (nick.Length == 0) GameEntry.UI.OpenTipForm(ProfileUpdate.NickTip, 1f);
        else ProfileUpdate.Send(nick, "", Hide);
    }

    protected override void OnBeforeDestroy()
    {
        if (InputNick) InputNick!.OnSubmit.RemoveListener(Submitted);
        InputNick = null;
    }
}
