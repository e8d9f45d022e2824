using Stage;

namespace OrvFramework;

/// <summary>The debug form (<see cref="UIFormId.Test"/>): writes each step of its life and each click to the log, to check the form manager by eye or by script.</summary>
public sealed class UITestForm : UIFormBase
{
    protected override void OnInit(object? userData) => Write("OnInit");

    protected override void OnOpen(object? userData) => Write("OnOpen");

    protected override void OnClose() => Write("OnClose");

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        Write("OnBtnClick " + go.Name);
    }

    protected override void OnBeforeDestroy() => Write("OnBeforeDestroy");

    private void Write(string step) => GameEntry.Log(LogCategory.NORMAL, "UITestForm {0} #{1}", step, SceneObject.InstanceId);
}
