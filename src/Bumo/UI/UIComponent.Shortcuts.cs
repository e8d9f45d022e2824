namespace OrvFramework;

// The tip and dialog shortcuts. Their bags come from the class pool and are not given back: the
// open form holds on to them.
public sealed partial class UIComponent
{
    /// <summary>Shows <paramref name="content"/> for <paramref name="alive"/> seconds; <paramref name="onComplete"/> runs once it has closed, or when a later tip replaces this one.</summary>
    public void OpenTipForm(string? content, float alive = 1f, BaseAction? onComplete = null)
    {
        var bag = NewBag();
        bag.StringParam1 = content;
        bag.FloatParam1 = alive;
        bag.ActionParam1 = onComplete;
        // A tip still loading never shows the request it was made for; that request ends here.
        (mUIManager.ReplaceUIForm(UIFormId.UITip, bag) as BaseParams)?.ActionParam1?.Invoke();
    }

    /// <summary>A tip with the <c>Sys_Code</c> text of <paramref name="sysCode"/>.</summary>
    public void OpenTipFormBySysCode(int sysCode, float alive = 1f, BaseAction? onComplete = null) =>
        OpenTipForm(GameEntry.Data.Sys.GetSysCodeContent(sysCode), alive, onComplete);

    /// <summary>A dialog with <paramref name="content"/> and <paramref name="title"/> (null or empty: no title); the actions run after their button has started the close.</summary>
    public void OpenDialogForm(DialogFormType type, string? content, string? title = null, BaseAction? onConfirm = null, BaseAction? onCancel = null)
    {
        var bag = NewBag();
        bag.IntParam1 = (int)type;
        bag.StringParam1 = content;
        bag.StringParam2 = title;
        bag.ActionParam1 = onConfirm;
        bag.ActionParam2 = onCancel;
        OpenUIForm(UIFormId.UIDialog, bag, null);
    }

    /// <summary>A dialog with the <c>Sys_Code</c> text of <paramref name="sysCode"/> and no title.</summary>
    public void OpenDialogFormBySysCode(int sysCode, DialogFormType type = DialogFormType.Normal, BaseAction? onConfirm = null, BaseAction? onCancel = null) =>
        OpenDialogForm(type, GameEntry.Data.Sys.GetSysCodeContent(sysCode), null, onConfirm, onCancel);

    private static BaseParams NewBag() => (GameEntry.Pool?.DequeueClassObject<BaseParams>() ?? new BaseParams()).Reset();
}
