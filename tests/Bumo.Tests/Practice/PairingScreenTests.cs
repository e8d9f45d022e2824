/*
 * Drives the pairing screen against a simulated pad and checks the scan, the list, the connected
 * state, a lost link and closing. Each test builds its own PracticeRig, opens UIBluetoothForm and
 * steps the app's simulated time until a condition holds, because the scan and the link need
 * several steps to take effect. Results are read from the form's objects, the log and the frames
 * the pad received. A log position taken before an action limits a check to the lines that follow
 * it.
 */
namespace OrvFramework.Tests.Practice;

public sealed class PairingScreenTests
{
    /// <summary>
    /// goConnected goes with goSearching and against goSearched: searching gives on, on, off, and a
    /// linked pad gives off, off, on.
    /// </summary>
    private static void AssertSearching(UIBluetoothForm form, bool searching)
    {
        Assert.Equal(searching, form.goSearching!.ActiveSelf);
        Assert.Equal(searching, form.goConnected!.ActiveSelf);
        Assert.Equal(!searching, form.goSearched!.ActiveSelf);
    }

    [Fact]
    public void The_list_shows_the_pad_only_and_a_tap_connects_then_test_sends_and_disconnect_searches_again()
    {
        using var rig = new PracticeRig();
        var form = rig.Ui.Open<UIBluetoothForm>(UIFormId.UIBluetooth);
        AssertSearching(form, true);
        Assert.True(rig.App.Driver.StepUntil(() => rig.Items(form).Length > 0, 5), rig.App.LogText);
        rig.App.StepSeconds(0.5);
        // The scan hears the pad many times; it is listed once, the other device not at all.
        Assert.Equal([rig.PadLabel], rig.ListLabels(form));

        rig.Click(rig.Items(form)[0].Btn!.SceneObject);
        Assert.True(rig.App.Driver.StepUntil(() => rig.Link.IsConnected, 5), rig.App.LogText);
        AssertSearching(form, false);
        Assert.Equal(rig.PadLabel, form.txtEquip!.Content);
        Assert.Equal(rig.Pad.Address, rig.Link.BluetoothAddress);

        var logFrom = rig.Ui.LogCount;
        rig.Click("BtnTest");
        rig.WaitWritten(1);
        // The bytes follow the settings frame, 0xCF then meter 1, note 1 and tempo 0x3C, which is
        // 60.
        Assert.Equal(new byte[] { 0xCF, 0x01, 0x01, 0x3C, 0x0D }, rig.Written[^1]);
        Assert.True(rig.App.Driver.StepUntil(() => rig.Ui.Lines(" 发送成功 ", logFrom).Length == 1, 5));

        rig.Click("BtnDisConnected");
        // Both conditions are awaited together, so the checks below cannot run between the link
        // dropping and the form changing.
        Assert.True(rig.App.Driver.StepUntil(() => !rig.Link.IsConnected && form.goSearching!.ActiveSelf, 5), rig.App.LogText);
        AssertSearching(form, true);
        Assert.True(rig.App.Driver.StepUntil(() => rig.Items(form).Length > 0, 5), rig.App.LogText);
        rig.App.StepSeconds(0.5);
        Assert.Equal([rig.PadLabel], rig.ListLabels(form));
    }

    [Fact]
    public void Opening_while_connected_shows_the_device_at_once_and_starts_no_scan()
    {
        using var rig = new PracticeRig();
        rig.Connect();
        var logFrom = rig.Ui.LogCount;
        var form = rig.Ui.Open<UIBluetoothForm>(UIFormId.UIBluetooth);
        AssertSearching(form, false);
        Assert.Equal(rig.PadLabel, form.txtEquip!.Content);
        rig.App.StepSeconds(1);
        Assert.Empty(rig.Ui.Lines("搜索到设备", logFrom));
        Assert.Empty(rig.Items(form));
    }

    [Fact]
    public void Test_while_not_connected_completes_no_write()
    {
        using var rig = new PracticeRig();
        var form = rig.Ui.Open<UIBluetoothForm>(UIFormId.UIBluetooth);
        // Send is called on the form directly, so the result does not depend on a button being
        // reachable in the searching state.
        form.Send();
        rig.App.StepSeconds(0.5);
        Assert.Empty(rig.Written);
        Assert.Empty(rig.Ui.Lines(" 发送成功 "));
    }

    [Fact]
    public void A_link_lost_from_the_pad_shows_a_tip_and_the_not_connected_state_and_the_restored_link_the_device()
    {
        using var rig = new PracticeRig();
        rig.Connect();
        var form = rig.Ui.Open<UIBluetoothForm>(UIFormId.UIBluetooth);
        // Powering the pad off drops the link from its side, without any disconnect by the app.
        rig.Pad.SetPower(false);
        Assert.True(rig.App.Driver.StepUntil(() => form.goSearching!.ActiveSelf, 5), rig.App.LogText);
        AssertSearching(form, true);
        Assert.True(rig.App.Driver.StepUntil(() => rig.Ui.OpenForm(UIFormId.UITip) is not null, 5), rig.App.LogText);
        rig.App.Step();
        Assert.Equal(UIBluetoothForm.LinkLostTip, rig.App.Driver.Find("UITip").GetComponentInChildren<Stage.UI.Text>()!.Content);

        rig.Pad.SetPower(true);
        // Nothing in the test asks for a connection here; the app has to restore the link itself
        // once the pad is back.
        Assert.True(rig.App.Driver.StepUntil(() => form.goSearched!.ActiveSelf, 10), rig.App.LogText);
        Assert.Equal(rig.PadLabel, form.txtEquip!.Content);
    }

    [Fact]
    public void Closing_unconnected_stops_the_scan_and_keeps_the_list_from_growing()
    {
        using var rig = new PracticeRig();
        var form = rig.Ui.Open<UIBluetoothForm>(UIFormId.UIBluetooth);
        rig.Click("BtnClose");
        rig.Ui.WaitClosed(UIFormId.UIBluetooth);
        // Taken after the form has closed, so devices found while it was open do not count.
        var logFrom = rig.Ui.LogCount;
        rig.App.StepSeconds(1);
        Assert.Empty(rig.Ui.Lines("搜索到设备", logFrom));
    }
}
