using Stage;

namespace OrvFramework;

/// <summary>
/// The course choice from the simplified main menu: collects meter, rhythm figure and tempo without
/// touching the device; "BtnStart" stores them and, once confirmed, opens the metronome screen;
/// "BtnHandbook" opens the handbook of the figures and meters.
/// </summary>
public sealed class UICourseForm : PracticeChoiceForm
{
    /// <summary>The confirmation's text.</summary>
    public const string ConfirmText = "开始练习?";

    /// <summary>The confirmation's title.</summary>
    public const string ConfirmTitle = "提示";

    protected override void OnOpen(object? userData) => LoadChoices();

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        if (go.Name == "BtnHandbook") GameEntry.UI.OpenUIForm(UIFormId.UIHandbook);
        if (go.Name != "BtnStart") return;
        var cache = GameEntry.Data.Cache;
        (cache.Meter, cache.Note, cache.Bpm) = (mMeter, mNote, mBpm);
        GameEntry.UI.CloseUIForm(this);
        GameEntry.UI.OpenDialogForm(DialogFormType.Confirm, ConfirmText, ConfirmTitle, () => GameEntry.UI.OpenUIForm(UIFormId.UIMetronome));
    }
}
