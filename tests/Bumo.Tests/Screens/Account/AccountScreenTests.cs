/*
 * Tests the input checks behind the account forms and the screen behaviour that needs no account
 * at a service. The theories call AccountChecks directly and compare the returned tip, where null
 * means that the input passes. The other tests open screens on a bare FormsApp, click by scene
 * path and move time on by stepping the app, with the Tip helper reading what the user would see.
 */
using OrvFramework.Tests.UI.Forms;
using Stage.UI;

namespace OrvFramework.Tests.Screens.Account;

public sealed class AccountScreenTests
{
    /// <summary>
    /// The last two columns are the code from the service's reply and the expected tip. Ten digits
    /// fail while eleven letters pass, so the number is judged by its length. An empty password
    /// with an empty repeat gives the password tip, as that check comes first. A reply code of 0
    /// turns off the comparison, yet "12a" is still refused because it is not a number.
    /// </summary>
    [Theory]
    [InlineData("1380000000", "小明", "1234", "secret", "secret", 1234, "手机号格式不正确")]
    [InlineData("abcdefghijk", "小明", "1234", "secret", "secret", 1234, null)]
    [InlineData("13800000000", "", "1234", "secret", "secret", 1234, "请输入用户名")]
    [InlineData("13800000000", "小明", "", "secret", "secret", 1234, "请输入验证码")]
    [InlineData("13800000000", "小明", "1234", "", "", 1234, "请输入密码")]
    [InlineData("13800000000", "小明", "1234", "secre", "secre", 1234, "请输入6位以上密码")]
    [InlineData("13800000000", "小明", "1234", "secret", "", 1234, "请再次输入密码")]
    [InlineData("13800000000", "小明", "1234", "secret", "Secret", 1234, "两次输入的密码不一致")]
    [InlineData("13800000000", "小明", "12a", "secret", "secret", 12, "验证码不正确")]
    [InlineData("13800000000", "小明", "0", "secret", "secret", 0, null)]
    [InlineData("13800000000", "小明", "1234", "secret", "secret", 0, null)] // no code in the reply: the service checks it
    [InlineData("13800000000", "小明", "12a", "secret", "secret", 0, "验证码不正确")]
    public void Registration_checks_stop_at_the_first_failing_one(string phone, string nick, string codeText, string pwd, string verify, int code, string? tip) =>
        Assert.Equal(tip, AccountChecks.Registration(phone, nick, codeText, pwd, verify, code));

    /// <summary>
    /// Reset takes no reply code, so "12a" passes here although registration refuses it; an empty
    /// code is still stopped.
    /// </summary>
    [Theory]
    [InlineData("13800000000", "12a", "secret", "secret", null)] // no code comparison on reset
    [InlineData("13800000000", "", "secret", "secret", "请输入验证码")]
    [InlineData("138", "1", "secret", "secret", "手机号格式不正确")]
    public void Reset_checks_skip_the_nickname_and_the_code_comparison(string phone, string codeText, string pwd, string verify, string? tip) =>
        Assert.Equal(tip, AccountChecks.Reset(phone, codeText, pwd, verify));

    [Fact]
    public void The_agreement_box_starts_off_and_gates_both_ways_on_but_not_the_pages()
    {
        using var ui = new FormsApp();
        // Saved before the screen opens, so there is an account it could log on with and only the
        // missing consent holds it back.
        GameEntry.Data.Credentials.Save("13800000000", "secret1");
        var logOn = ui.Open<UILogOnForm>(UIFormId.UILogOn);
        Assert.False(logOn.TgAgree!.IsOn);
        Assert.Equal(UILogOnForm.AgreeTip, Tip(ui));
        Assert.Null(ui.OpenForm(UIFormId.UINetLoading)); // the saved account was not sent

        foreach (var button in new[] { "BtnReg", "BtnLogOn" })
        {
            // The previous tip has the same text. If it were still up, Tip would return it and the
            // check would pass whatever the click did.
            ui.App.StepSeconds(1.5);
            ui.App.Driver.Click("UILogOn/Card/" + button);
            Assert.Equal(UILogOnForm.AgreeTip, Tip(ui));
            Assert.Null(ui.OpenForm(UIFormId.UIReg));
            Assert.Null(ui.OpenForm(UIFormId.UIPhoneLogOn));
        }
        // The box is still off at this point, so a page that opens shows that reading it needs no
        // consent.
        ui.App.Driver.Click("UILogOn/Card/BtnPrivacy");
        Assert.Equal(2, logOn.baseParams!.IntParam1);

        ui.App.Driver.Click("UILogOn/Card/TgAgree");
        Assert.True(GameEntry.Data.Setting.Agree);
        ui.App.Driver.Click("UILogOn/Card/BtnReg");
        ui.WaitOpen<UIRegForm>(UIFormId.UIReg);
    }

    [Fact]
    public void The_SMS_button_counts_down_from_60_to_2_then_is_ready_again()
    {
        using var ui = new FormsApp();
        var reg = ui.Open<UIRegForm>(UIFormId.UIReg);
        var label = reg.BtnSend!.GetComponentInChildren<Text>()!;
        // The number is still empty, so the click must end in the tip without starting a
        // countdown.
        ui.App.Driver.Click("UIReg/Card/BtnSend");
        Assert.Equal(CommonConst.MobileTip, Tip(ui));
        Assert.False(reg.Counting);

        ui.App.Driver.Type("UIReg/Card/InputPhone", "13800000000");
        ui.App.Driver.Click("UIReg/Card/BtnSend");
        var seen = new List<string>();
        // Each label text is recorded once, when it changes. Requiring more than one entry keeps
        // the initial label from ending the wait, and 70 seconds leave room for the whole
        // countdown.
        Assert.True(ui.App.Driver.StepUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != label.Content) seen.Add(label.Content);
            return seen.Count > 1 && label.Content == UISmsFormBase.SendLabel;
        }, 70));
        // Range(2, 59) gives 2 to 60, reversed to 60 down to 2. With the send label at both ends
        // that makes 61 entries, and a "1" is not among them.
        Assert.Equal(Enumerable.Range(2, 59).Reverse().Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).Prepend(UISmsFormBase.SendLabel).Append(UISmsFormBase.SendLabel), seen);
        Assert.True(reg.BtnSend.Interactable);
    }

    [Fact]
    public void A_countdown_running_when_its_screen_is_destroyed_touches_nothing_afterwards()
    {
        using var ui = new FormsApp();
        var reg = ui.Open<UIRegForm>(UIFormId.UIReg);
        ui.App.Driver.Type("UIReg/Card/InputPhone", "13800000000");
        ui.App.Driver.Click("UIReg/Card/BtnSend");
        ui.App.StepSeconds(3);
        Assert.True(reg.Counting);
        Assert.False(reg.BtnSend!.Interactable);

        GameEntry.UI.CloseUIForm(reg);
        ui.WaitClosed(UIFormId.UIReg);
        // Closing a form does not by itself guarantee that its object is gone, so it is destroyed
        // here, and two steps let that take effect.
        Stage.StageObject.Destroy(reg.SceneObject);
        ui.App.Step(2);
        Assert.Equal(0, reg.code);
        Assert.False(reg.Counting);
        // About 57 seconds of the countdown were left, so 60 more take the app past its end. A
        // tick still running would touch the destroyed button in that time.
        ui.App.StepSeconds(60);
        // Errors that mention HTTP are left out, since the SMS request has no account service to
        // answer it here.
        Assert.DoesNotContain(ui.App.Engine.Log.Entries, e => e.Level == Stage.LogLevel.Error && !e.Text.Contains("HTTP", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Steps until a tip shows some text (at most 2 seconds), then returns it.</summary>
    private static string? Tip(FormsApp ui)
    {
        // A closed tip form, a missing label and an empty text all become null, so callers have
        // one value for "no tip".
        string? Text() => (ui.OpenForm(UIFormId.UITip) as UITipForm)?.txtContent?.Content is { Length: > 0 } t ? t : null;
        // The result is not checked: on a timeout the method returns null, and the caller's
        // comparison reports it.
        ui.App.Driver.StepUntil(() => Text() is not null, 2);
        return Text();
    }
}
