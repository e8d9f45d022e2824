using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The dialog: a title, a message, a confirm button and, for <see cref="DialogFormType.Confirm"/>, a
/// cancel button. Each button closes the dialog, then calls its action. Bag: <c>IntParam1</c> type,
/// <c>StringParam1</c> message, <c>StringParam2</c> title (empty hides it), <c>ActionParam1</c> confirm, <c>ActionParam2</c> cancel.
/// </summary>
public sealed class UIDialogForm : UIFormBase
{
    public Text? txtTitle;
    public Text? txtContent;
    public Button? btnConfitm;
    public Button? btnCancel;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var bag = userData as BaseParams;
        if (btnCancel) btnCancel!.SceneObject.SetActive(bag is not null && bag.IntParam1 != 0);
        if (txtTitle) txtTitle!.SceneObject.SetActive(!string.IsNullOrEmpty(bag?.StringParam2));
        txtTitle.SetText(bag?.StringParam2);
        txtContent.SetText(bag?.StringParam1);
        // The callbacks run as the closing starts, not after the hide animation.
        Rewire(btnConfitm, bag?.ActionParam1);
        Rewire(btnCancel, bag?.ActionParam2);
    }

    protected override void OnBeforeDestroy()
    {
        txtTitle = null;
        txtContent = null;
        btnConfitm = null;
        btnCancel = null;
    }

    private void Rewire(Button? button, BaseAction? action)
    {
        if (button is null || !button) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            GameEntry.UI.CloseUIForm(this);
            action?.Invoke();
        });
    }
}
