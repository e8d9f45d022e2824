using Stage;

namespace OrvFramework;

/// <summary>
/// The pause form, opened by the metronome screen once its pause has stopped the device:
/// "BtnBack" starts the metronome again, "BtnMain" leaves practice, "BtnClose" stays paused.
/// </summary>
public sealed class UIMetronomePauseForm : UIFormBase
{
    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        switch (go.Name)
        {
            case "BtnMain":
                GameEntry.UI.CloseUIForm(this);
                GameEntry.UI.CloseUIForm(UIFormId.UIMetronome);
                // Said again after the screen's own exit, in case the device missed the first.
                GameEntry.Bluetooth.MetronomeCtrl(ConrolByte.CtrlMetronomeModeExit, null, true);
                break;
            case "BtnBack":
                // Through the screen, so its start control and prompt follow the device.
                if (Metronome() is { } screen) screen.StartMetronome();
                else GameEntry.Bluetooth.MetronomeCtrl(ConrolByte.CtrlMetronomeModeStart, null, true);
                GameEntry.UI.CloseUIForm(this);
                break;
        }
    }

    private static UIMetronomeForm? Metronome() =>
        GameEntry.UI.UIManager.mOpenUIFormLst.OfType<UIMetronomeForm>().FirstOrDefault();
}
