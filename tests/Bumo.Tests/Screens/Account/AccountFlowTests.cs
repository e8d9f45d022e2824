/*
 * Drives the account screens against the embedded service: registration, phone log-on, password
 * reset, automatic log-on, log-out and deletion. Each test builds its own AccountApp, registers an
 * account through the form, then clicks and types by scene path while stepping the app. Outcomes
 * are read from tips and from the static GameEntry, which AccountApp sets up, so it has to be
 * built before GameEntry is touched. WaitTip compares the text on show at that moment, so the 1.5
 * second steps between actions give an old tip time to go before the next one is awaited.
 */
namespace OrvFramework.Tests.Screens.Account;

public sealed class AccountFlowTests
{
    /// <summary>
    /// One number can serve every test because each AccountApp starts its own service on a fresh
    /// temporary folder, where the number is not registered yet.
    /// </summary>
    private const string Mobile = "13800000001";

    [Fact]
    public void Registration_with_the_SMS_code_logs_on_and_remembers_the_account_in_the_protected_store()
    {
        // With the default echo the service's reply carries the code, and Register waits for
        // reg.code to become non-zero before typing it.
        using var app = new AccountApp();
        app.Register(Mobile, "secret1");

        var user = GameEntry.Data.User;
        Assert.NotEqual(0, user.AccountId);
        Assert.Equal(user.AccountId, user.AccountEntity.Id);
        Assert.Equal("小明", user.AccountEntity.NickName);
        Assert.Equal(Mobile, GameEntry.Data.Credentials.Mobile);
        // Registration remembers the typed password itself, whereas after a phone log-on the
        // remembered value is a token from the service.
        Assert.Equal("secret1", GameEntry.Data.Credentials.Pwd);
        // Neither the password nor the code reaches the log or the plain settings.
        Assert.DoesNotContain("secret1", app.App.LogText);
        // The code is read from the service's own record of sent messages, so the log is searched
        // for the code that was really issued.
        Assert.DoesNotContain(app.SmsCode(Mobile), app.App.LogText);
        var settings = Directory.GetFiles(app.AppDataDir, "settings.json", SearchOption.AllDirectories);
        Assert.All(settings, f => Assert.DoesNotContain("secret1", File.ReadAllText(f)));
    }

    [Fact]
    public void Against_a_service_that_keeps_its_codes_the_typed_code_goes_to_the_service_which_refuses_a_wrong_one()
    {
        // Without the echo reg.code stays 0, which turns off the form's own comparison, so a wrong
        // but numeric code travels to the service.
        using var app = new AccountApp(echo: false);
        var reg = app.Ui.Open<UIRegForm>(UIFormId.UIReg);
        var d = app.App.Driver;
        d.Type("UIReg/Card/InputPhone", Mobile);
        d.Type("UIReg/Card/InputNick", "小明");
        d.Click("UIReg/Card/BtnSend");
        // Register's usual wait on reg.code does not fit here, so the form is filled in by hand
        // and the wait watches the service's record of the message.
        Assert.True(d.StepUntil(() => app.Service.DevelopmentSms?.LastCode(Mobile) is not null, 10), app.App.LogText);
        // The service can record the code before the app has handled the reply. The extra second
        // lets the reply arrive, so that the 0 below says something about its content.
        app.App.StepSeconds(1);
        Assert.Equal(0, reg.code);
        var code = app.SmsCode(Mobile);
        // The wrong code must differ from the issued one: if 123456 was issued, 654321 is typed,
        // otherwise 123456. Both are numeric, so the form's number check lets them through.
        d.Type("UIReg/Card/InputCode", code == "123456" ? "654321" : "123456");
        d.Type("UIReg/Card/InputPwd", "secret1");
        d.Type("UIReg/Card/InputVerify", "secret1");
        d.Click("UIReg/Card/BtnConfirm");
        app.WaitTip("验证码错误");
        Assert.Equal(0, GameEntry.Data.User.AccountId);
        app.App.StepSeconds(1.5);

        // Only the code is typed again. The number, name and passwords must still stand in the
        // form after the refusal, and the issued code must still be valid after a wrong attempt.
        d.Type("UIReg/Card/InputCode", code);
        d.Click("UIReg/Card/BtnConfirm");
        app.WaitTip("注册成功");
    }

    [Fact]
    public void Registration_takes_a_nickname_as_long_as_the_editor_and_the_service_allow()
    {
        using var app = new AccountApp();
        // The expected name is exactly NickLimit characters long. Two more are typed after it, and
        // they must be gone from the account's name.
        var nick = string.Concat(Enumerable.Repeat("鼓", ProfileUpdate.NickLimit));
        app.Register(Mobile, "secret1", nick + "多余");
        Assert.Equal(nick, GameEntry.Data.User.AccountEntity.NickName);
    }

    [Fact]
    public void The_deletion_form_forgets_a_typed_password_when_closed_and_says_when_the_account_is_gone()
    {
        using var app = new AccountApp();
        app.Register(Mobile, "secret1");
        app.App.StepSeconds(1.5);
        var d = app.App.Driver;
        app.Ui.Open<UILogOutForm>(UIFormId.UILogOut);
        d.Type("UILogOut/Card/InputPwd", "secret1");
        // Closes the form without confirming, so the typed password has not been sent and only the
        // form could still hold it.
        GameEntry.UI.CloseUIForm(UIFormId.UILogOut, null);
        app.Ui.WaitClosed(UIFormId.UILogOut);

        app.Ui.Open<UILogOutForm>(UIFormId.UILogOut);
        Assert.Equal("", d.Find("UILogOut/Card/InputPwd").GetComponent<Stage.UI.InputField>()!.Text);
        d.Type("UILogOut/Card/InputPwd", "secret1");
        d.Click("UILogOut/Card/BtnConfirm");
        app.WaitTip(UILogOutForm.DeletedTip);
        // Deletion must also remove the remembered account, or the next start would try to log on
        // with one that no longer exists.
        Assert.Null(GameEntry.Data.Credentials.Mobile);
    }

    [Fact]
    public void Contact_ways_that_failed_to_come_are_asked_for_again_on_the_next_visit()
    {
        using var app = new AccountApp();
        app.Register(Mobile, "secret1");
        app.App.StepSeconds(1.5);
        var d = app.App.Driver;
        // Kept so that the second visit can reach the service again.
        var service = GameEntry.Http.WebAccountUrl;
        // Nothing is expected to listen on a port just found free, so the request for the contact
        // ways fails.
        GameEntry.Http.WebAccountUrl = $"http://127.0.0.1:{OrvFramework.Tests.Net.LoopbackServer.FreePort()}";
        app.Ui.Open<UIUserInfoForm>(UIFormId.UIUserInfo);
        app.WaitTip("无法连接服务器，请稍后重试");
        // Null, an empty text and a single character all count as not loaded; the successful visit
        // below needs more than one character.
        Assert.True(d.Text("UIUserInfo/Card/TxtEmail") is not { Length: > 1 });
        GameEntry.UI.CloseUIForm(UIFormId.UIUserInfo, null);
        app.Ui.WaitClosed(UIFormId.UIUserInfo);

        // Only the address is put back. The second visit has to send the request by itself instead
        // of treating the failed one as done.
        GameEntry.Http.WebAccountUrl = service;
        app.Ui.Open<UIUserInfoForm>(UIFormId.UIUserInfo);
        Assert.True(d.StepUntil(() => d.Text("UIUserInfo/Card/TxtEmail") is { Length: > 1 }, 10), app.App.LogText);
    }

    [Fact]
    public void A_head_picture_that_cannot_be_downloaded_leaves_the_default_avatar()
    {
        using var app = new AccountApp();
        app.Register(Mobile, "secret1");
        app.App.StepSeconds(1.5);
        // Changes only the app's copy of the account, before the form opens. The address leads to
        // the running service, so the server answers but has no such picture.
        GameEntry.Data.User.AccountEntity.ImgHead = app.Service.BaseUrl + "/media/thumb/no-such-head.jpg";
        app.Ui.Open<UIUserInfoForm>(UIFormId.UIUserInfo);
        var head = app.App.Driver.Find("UIUserInfo/Card/BtnChangeHead/ImgHead").GetComponent<Stage.UI.Image>()!;
        var avatar = head.Sprite;
        Assert.NotNull(avatar);
        // The file name in the log shows that the download was tried. Without this wait the
        // comparison below could pass before anything had happened.
        Assert.True(app.App.Driver.StepUntil(() => app.App.LogText.Contains("no-such-head", StringComparison.Ordinal), 10), app.App.LogText);
        app.App.StepSeconds(1);
        // Compares the sprite object itself, so replacing the avatar with another sprite, or with
        // none, fails.
        Assert.Same(avatar, head.Sprite);
    }

    [Fact]
    public void Phone_log_on_succeeds_with_the_right_password_and_is_refused_with_a_wrong_one()
    {
        using var app = new AccountApp();
        app.Register(Mobile, "secret1");
        // Register leaves the app logged on. Clearing the user and the remembered pair brings it
        // back to logged off, while the account stays at the service.
        GameEntry.Data.User.Clear();
        GameEntry.Data.Credentials.Delete();

        // Seven characters meet the minimum of six that registration sets, so the length of the
        // password does not explain the refusal.
        app.LogOn(Mobile, "wrong12");
        var d = app.App.Driver;
        // The wording of the refusal is left open: any non-empty tip other than the success text
        // ends the wait, and a success tip makes it time out.
        Assert.True(d.StepUntil(() => app.TipText() is { Length: > 0 } t && t != "登录成功", 10), app.App.LogText);
        Assert.Equal(0, GameEntry.Data.User.AccountId);
        Assert.Null(GameEntry.Data.Credentials.Mobile);
        app.App.StepSeconds(1.5);

        app.LogOn(Mobile, "secret1");
        app.WaitTip("登录成功");
        Assert.NotEqual(0, GameEntry.Data.User.AccountId);
        // The service hands back a credential token to remember in place of the password.
        Assert.Equal(Mobile, GameEntry.Data.Credentials.Mobile);
        Assert.False(string.IsNullOrEmpty(GameEntry.Data.Credentials.Pwd));
    }

    [Fact]
    public void A_password_reset_with_the_SMS_code_closes_the_screen_and_the_new_password_logs_on()
    {
        using var app = new AccountApp();
        app.Register(Mobile, "secret1");
        app.App.StepSeconds(1.5);
        var d = app.App.Driver;

        // Registration already left a code for this number, so LastCode is not null from the
        // start. The old code is kept to tell when the new one has replaced it.
        var first = app.SmsCode(Mobile);
        // Takes the service past its resend wait without 70 seconds of stepping. Otherwise the
        // request for a second code would come too soon after the one for registration.
        app.AdvanceServiceClock(TimeSpan.FromSeconds(70));
        var forget = app.Ui.Open<UIForgetForm>(UIFormId.UIForget);
        d.Type("UIForget/Card/InputPhone", Mobile);
        d.Click("UIForget/Card/BtnSend");
        Assert.True(d.StepUntil(() => app.Service.DevelopmentSms?.LastCode(Mobile) is { } c && c != first, 10), app.App.LogText);
        d.Type("UIForget/Card/InputCode", app.SmsCode(Mobile));
        d.Type("UIForget/Card/InputPwd", "secret2");
        d.Type("UIForget/Card/InputVerify", "secret2");
        d.Click("UIForget/Card/BtnConfirm");
        app.WaitTip("修改成功");
        app.Ui.WaitClosed(UIFormId.UIForget);
        Assert.NotEqual(int.Parse(app.SmsCode(Mobile), System.Globalization.CultureInfo.InvariantCulture), forget.code); // a reset code never comes back, a stand-in does

        // Removes the pair remembered at registration, so that the log-on below rests on the newly
        // typed password.
        GameEntry.Data.Credentials.Delete();
        app.LogOn(Mobile, "secret2");
        app.WaitTip("登录成功");
    }

    [Fact]
    public void The_next_start_logs_on_by_itself_once_the_user_has_agreed()
    {
        using var app = new AccountApp();
        app.Register(Mobile, "secret1");
        // The service keeps running and the data folder stays, so the remembered credentials
        // survive, but the logged-on user lived in memory and is back to 0.
        app.Restart();
        Assert.Equal(0, GameEntry.Data.User.AccountId);

        // First open of the new run: consent not given yet, so nothing is sent.
        var logOn = app.Ui.Open<UILogOnForm>(UIFormId.UILogOn);
        // Opening the screen is enough to bring up the tip; no button has been clicked.
        app.WaitTip(UILogOnForm.AgreeTip);
        // Besides letting the tip go, this gives a log-on sent by mistake time to finish before
        // the id is checked.
        app.App.StepSeconds(1.5);
        Assert.Equal(0, GameEntry.Data.User.AccountId);

        // The consent must reach the data folder, because the next start reads it from there and
        // not from this form.
        app.App.Driver.Click("UILogOn/Card/TgAgree");
        Assert.True(logOn.TgAgree!.IsOn);
        GameEntry.UI.CloseUIForm(logOn);
        app.Ui.WaitClosed(UIFormId.UILogOn);

        app.Restart();
        // Both conditions now hold, a remembered account and a stored consent, so opening the
        // screen logs on without a click.
        app.Ui.Open<UILogOnForm>(UIFormId.UILogOn);
        app.WaitTip("登录成功");
        Assert.NotEqual(0, GameEntry.Data.User.AccountId);
        Assert.Equal(Mobile, GameEntry.Data.User.AccountEntity.Mobile);
    }

    [Fact]
    public void Log_out_after_the_confirm_dialog_and_deletion_clear_the_credentials()
    {
        using var app = new AccountApp();
        app.Register(Mobile, "secret1");
        app.App.StepSeconds(1.5);
        var d = app.App.Driver;

        app.Ui.Open<UIUserInfoForm>(UIFormId.UIUserInfo);
        Assert.Equal("小明", d.Text("UIUserInfo/Card/TxtNick"));
        Assert.StartsWith("V", d.Text("UIUserInfo/TxtVersion"));
        // The address comes from the service after the form has opened. It has to be on the label
        // before the copy button is clicked, as the clipboard is compared with the label.
        Assert.True(d.StepUntil(() => d.Text("UIUserInfo/Card/TxtEmail") is { Length: > 1 }, 10), app.App.LogText);
        d.Click("UIUserInfo/Card/BtnEmail");
        Assert.Equal(d.Text("UIUserInfo/Card/TxtEmail"), app.App.Engine.Platform.Clipboard.GetText());
        app.WaitTip("复制到剪切板");
        d.Click("UIUserInfo/Card/BtnLogOut");
        app.Ui.WaitOpen<UIDialogForm>(UIFormId.UIDialog);
        app.App.StepSeconds(0.3);
        d.Click("BtnConfitm");
        // Log-out takes effect some steps after the click, so the vanished credentials serve as
        // the sign that it has run.
        Assert.True(d.StepUntil(() => GameEntry.Data.Credentials.Mobile is null, 5));
        Assert.Equal(0, GameEntry.Data.User.AccountId);

        // Log on again, then delete the account: an empty password sends nothing, the right one deletes.
        GameEntry.UI.CloseAllForm();
        app.App.StepSeconds(0.5);
        app.LogOn(Mobile, "secret1");
        app.WaitTip("登录成功");
        app.App.StepSeconds(1.5);

        app.Ui.Open<UILogOutForm>(UIFormId.UILogOut);
        d.Click("UILogOut/Card/BtnConfirm");
        app.WaitTip(CommonConst.PwdTip);
        // The credentials are still there, so the empty password was stopped at the form and the
        // account was not deleted.
        Assert.NotNull(GameEntry.Data.Credentials.Mobile);
        d.Type("UILogOut/Card/InputPwd", "secret1");
        d.Click("UILogOut/Card/BtnConfirm");
        Assert.True(d.StepUntil(() => GameEntry.Data.Credentials.Mobile is null, 10), app.App.LogText);
        Assert.Equal(0, GameEntry.Data.User.AccountId);
    }

    [Fact]
    public void In_the_launch_flow_registration_moves_to_the_world_map_and_log_out_back_to_log_on()
    {
        // AccountApp steps the launch flow to the log-on procedure before its constructor returns.
        // That procedure opens the log-on form, so the test waits for the form instead of opening
        // it.
        using var app = new AccountApp(flow: true);
        var d = app.App.Driver;
        app.Ui.WaitOpen<UILogOnForm>(UIFormId.UILogOn);
        app.WaitTip(UILogOnForm.AgreeTip);
        app.App.StepSeconds(1.5);
        // The registration button answers with the agreement tip until this box is on, so it has
        // to be ticked first.
        d.Click("UILogOn/Card/TgAgree");
        d.Click("UILogOn/Card/BtnReg");
        app.Ui.WaitOpen<UIRegForm>(UIFormId.UIReg);
        // Register finds the registration form already open and uses it, so the form opened from
        // the log-on screen is the one confirmed.
        app.Register(Mobile, "secret1");
        // The main menu comes at once, with the success tip over it.
        Assert.Equal(ProcedureState.WorldMap, GameEntry.Procedure.CurrProcedureState);
        app.Ui.WaitOpen<UIMainForm>(UIFormId.UIMain);

        app.Ui.Open<UIUserInfoForm>(UIFormId.UIUserInfo);
        d.Click("UIUserInfo/Card/BtnLogOut");
        app.Ui.WaitOpen<UIDialogForm>(UIFormId.UIDialog);
        app.App.StepSeconds(0.3);
        d.Click("BtnConfitm");
        // In the flow a log-out has to change the procedure as well as clear the user, and the
        // procedure change brings the log-on form back.
        Assert.True(d.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.LogOn, 3), app.App.LogText);
        app.Ui.WaitOpen<UILogOnForm>(UIFormId.UILogOn);
        Assert.Null(GameEntry.Data.Credentials.Mobile);
        Assert.Equal(0, GameEntry.Data.User.AccountId);
    }

    [Fact]
    public void Confirming_while_a_validation_tip_shows_still_logs_on_and_leaves_the_form()
    {
        using var app = new AccountApp(flow: true);
        var d = app.App.Driver;
        app.Ui.WaitOpen<UILogOnForm>(UIFormId.UILogOn);
        d.Click("UILogOn/Card/TgAgree");
        d.Click("UILogOn/Card/BtnReg");
        // Registering and logging out again only prepares the scene: an account the service knows,
        // with the app back at the log-on procedure.
        app.Register(Mobile, "secret1");
        app.Ui.Open<UIUserInfoForm>(UIFormId.UIUserInfo);
        d.Click("UIUserInfo/Card/BtnLogOut");
        app.Ui.WaitOpen<UIDialogForm>(UIFormId.UIDialog);
        app.App.StepSeconds(0.3);
        d.Click("BtnConfitm");
        app.Ui.WaitOpen<UILogOnForm>(UIFormId.UILogOn);

        // The password tip is up when the right password is confirmed a moment later.
        app.LogOn(Mobile, "");
        app.WaitTip(CommonConst.PwdTip);
        // Much shorter than the 1.5 seconds used elsewhere, so that the password tip is still up
        // when the second confirm comes.
        app.App.StepSeconds(0.2);
        // The phone form is still open after the refused attempt, so LogOn fills in the same form
        // again.
        app.LogOn(Mobile, "secret1");
        app.WaitTip("登录成功");
        Assert.Equal(ProcedureState.WorldMap, GameEntry.Procedure.CurrProcedureState);
        // The form must close although a tip was already showing when the log-on succeeded.
        Assert.Null(app.Ui.OpenForm(UIFormId.UIPhoneLogOn));
        app.Ui.WaitOpen<UIMainForm>(UIFormId.UIMain);
    }
}
