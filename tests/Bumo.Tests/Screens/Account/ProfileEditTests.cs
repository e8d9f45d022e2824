/*
 * Exercises the nickname editor and the head-picture chooser of the user-information screen,
 * looking at the app's account data, the labels and the service. Registered builds the common
 * starting point and hands the AccountApp to the test, which disposes it. LogOnAgain clears the
 * app's user and logs on anew, so that what is read afterwards came from the service. EndSessions
 * deletes the sessions in the service's database to provoke a refusal.
 */
using Bumo.Service.Infrastructure;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Stage.UI;

namespace OrvFramework.Tests.Screens.Account;

/// <summary>The user-information screen's nickname editor and head-picture chooser against the real service.</summary>
public sealed class ProfileEditTests
{
    private const string Mobile = "13800000002";
    private const string Pwd = "secret1";
    /// <summary>
    /// Both prefixes end in a slash, so a control's name can be appended directly.
    /// </summary>
    private const string Nick = "UIUserInfo/NickPanel/Panel/";
    private const string Head = "UIUserInfo/HeadPanel/Panel/";

    [Fact]
    public void A_new_nickname_reaches_the_service_the_screen_and_the_main_menu_under_it()
    {
        using var app = Registered(out var info);
        var d = app.App.Driver;

        d.Click("UIUserInfo/Card/BtnChangeNick");
        Assert.Contains("click", app.Ui.WaitSounds());
        Assert.True(info.NickPanel!.IsShown);
        var input = d.Find(Nick + "InputNick").GetComponent<InputField>()!;
        Assert.Equal("小明", input.Text);
        Assert.Equal(ProfileUpdate.NickLimit, input.CharacterLimit);

        // The two spaces on either side must be trimmed: the three characters between them are
        // what the account, both labels and the service end up with.
        d.Type(Nick + "InputNick", "  小鼓手  ");
        d.Click(Nick + "Buttons/BtnNickOk");
        app.WaitTip(ProfileUpdate.SavedTip);
        Assert.False(info.NickPanel.IsShown);
        Assert.Equal("小鼓手", GameEntry.Data.User.AccountEntity.NickName);
        Assert.Equal("小鼓手", d.Text("UIUserInfo/Card/TxtNick"));
        // The main menu was opened before this screen and is not reopened, so its label has to be
        // updated in place.
        Assert.Equal("小鼓手", d.Text("UIMain/Header/TxtNick"));

        // The next log-on hears the new name from the service.
        LogOnAgain(app);
        Assert.Equal("小鼓手", GameEntry.Data.User.AccountEntity.NickName);
    }

    [Fact]
    public void A_blank_name_is_refused_on_the_spot_and_a_refusal_of_the_service_shows_its_system_code()
    {
        using var app = Registered(out var info);
        var d = app.App.Driver;
        d.Click("UIUserInfo/Card/BtnChangeNick");

        // Marks the current end of the log, so that requests sent during registration are not
        // counted below.
        var logFrom = app.Ui.LogCount;
        d.Type(Nick + "InputNick", "   ");
        d.PressKey(Stage.Input.Key.Enter); // Enter in the input confirms as the button does
        app.WaitTip(ProfileUpdate.NickTip);
        // Gives a request sent by mistake time to show up in the log before its absence is
        // asserted.
        app.App.StepSeconds(1.5);
        Assert.Empty(app.Ui.Lines(UserUpdateinfoProto.Api, logFrom));
        Assert.True(info.NickPanel!.IsShown);

        // Twenty drums are twenty characters to the input and to the service alike.
        var drums = string.Concat(Enumerable.Repeat("🥁", 20));
        // Each drum takes two UTF-16 units, so the string's Length is 40. A limit that counted
        // those units would see twice as many characters as the user does.
        d.Type(Nick + "InputNick", drums);
        d.Click(Nick + "Buttons/BtnNickOk");
        app.WaitTip(ProfileUpdate.SavedTip);
        Assert.Equal(drums, GameEntry.Data.User.AccountEntity.NickName);

        // The service has ended the device's session: its refusal is shown and the editor stays.
        app.App.StepSeconds(1.5);
        // The app is not told, so it still holds its user and sends the next change as usual.
        EndSessions(app);
        logFrom = app.Ui.LogCount;
        d.Click("UIUserInfo/Card/BtnChangeNick");
        d.Type(Nick + "InputNick", "小鼓手");
        d.Click(Nick + "Buttons/BtnNickOk");
        // The refusal arrives as a system code, and the expected text is looked up in the app's
        // own table for 1005.
        app.WaitTip(GameEntry.Data.Sys.GetSysCodeContent(1005));
        // Unlike the blank name, this one must have been sent: the refusal comes from the service
        // and not from a check in the form.
        Assert.NotEmpty(app.Ui.Lines(UserUpdateinfoProto.Api, logFrom));
        Assert.True(info.NickPanel.IsShown);
        Assert.Equal(drums, GameEntry.Data.User.AccountEntity.NickName);
        Assert.Equal(drums, d.Text("UIUserInfo/Card/TxtNick"));

        d.Click(Nick + "Buttons/BtnNickCancel");
        Assert.False(info.NickPanel.IsShown);
    }

    [Fact]
    public void A_picked_head_picture_is_sent_as_its_full_address_and_comes_back_as_the_account_s()
    {
        using var app = Registered(out var info);
        var d = app.App.Driver;
        var chooser = info.HeadPanel!;

        d.Click("UIUserInfo/Card/BtnChangeHead");
        Assert.True(chooser.IsShown);
        // The pictures are downloaded after the panel has opened, so this waits until each cell
        // has its own.
        Assert.True(d.StepUntil(() => chooser.Cells.All(c => c.Loaded), 10), app.App.LogText);
        Assert.Equal(HeadChoicePanel.PictureCount, chooser.Cells.Length);
        // A new account has the service's first picture.
        Assert.Equal(0, chooser.Picked);
        Assert.True(chooser.Cells[0].Selected);

        // Button and file names count from 1 but Picked counts from 0, so BtnHead3 is index 2 and
        // later head-3.jpg.
        d.Click(Head + "Grid/BtnHead3");
        Assert.Equal(2, chooser.Picked);
        Assert.Equal([false, false, true, false, false, false], chooser.Cells.Select(c => c.Selected));
        var shown = d.Find("UIUserInfo/Card/BtnChangeHead/ImgHead").GetComponent<Image>()!;
        // Kept to recognise the new picture, which arrives some time after the change has been
        // saved.
        var before = shown.Sprite;
        d.Click(Head + "Buttons/BtnHeadOk");
        app.WaitTip(ProfileUpdate.SavedTip);
        Assert.False(chooser.IsShown);
        var account = GameEntry.Data.User.AccountEntity;
        Assert.Equal(HeadChoicePanel.PictureUrl(2), account.ImgHead);
        // Sending only a picture must leave the nickname as it was.
        Assert.Equal("小明", account.NickName);
        // The screen fetches the account's new picture anew.
        Assert.True(d.StepUntil(() => shown.Sprite is not null && shown.Sprite != before, 10), app.App.LogText);

        // Opened again, the chooser marks the new picture; the next log-on brings it back.
        app.App.StepSeconds(1.5);
        d.Click("UIUserInfo/Card/BtnChangeHead");
        Assert.Equal(2, chooser.Picked);
        d.Click(Head + "Buttons/BtnHeadCancel");
        LogOnAgain(app);
        // Only the end is compared, because the start of the address depends on where the service
        // runs.
        Assert.EndsWith("/thumb/head-3.jpg", GameEntry.Data.User.AccountEntity.ImgHead);
    }

    /// <summary>
    /// The index is the file's number less one, whatever the host and port: head-4.jpg gives 3.
    /// With six pictures head-6.jpg is the last match and head-7.jpg gives -1, as do a path in
    /// other letter case, a longer file name, an empty address and null.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/media/thumb/head-4.jpg", 3)]
    [InlineData("http://localhost:5080/media/thumb/head-6.jpg", 5)]
    [InlineData("http://localhost:5080/media/THUMB/head-6.jpg", -1)]
    [InlineData("http://127.0.0.1:1/media/thumb/head-7.jpg", -1)]
    [InlineData("http://127.0.0.1:1/media/thumb/xhead-1.jpg", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void The_chooser_recognises_its_pictures_by_their_media_path(string? imgHead, int index) =>
        Assert.Equal(index, HeadChoicePanel.IndexOf(imgHead, HeadChoicePanel.PictureCount));

    /// <summary>A registered account on the main menu with the user-information screen open over it.</summary>
    private static AccountApp Registered(out UIUserInfoForm info)
    {
        var app = new AccountApp();
        app.Register(Mobile, Pwd);
        app.App.StepSeconds(1.5);
        // Opened first so that it lies under the user-information screen, where the nickname test
        // reads its header.
        app.Ui.Open<UIMainForm>(UIFormId.UIMain);
        info = app.Ui.Open<UIUserInfoForm>(UIFormId.UIUserInfo);
        app.App.StepSeconds(0.3);
        return app;
    }

    private static void EndSessions(AccountApp app)
    {
        // The database context is resolved from a scope of its own, which ends with the method.
        // ExecuteDelete runs at once without SaveChanges and removes the sessions of all accounts.
        using var scope = app.Service.Services.CreateScope();
        scope.ServiceProvider.GetRequiredService<ServiceDb>().Sessions.ExecuteDelete();
    }

    private static void LogOnAgain(AccountApp app)
    {
        app.App.StepSeconds(1.5);
        // Without this the name or picture from before could still be in memory and pass for the
        // service's answer.
        GameEntry.Data.User.Clear();
        app.LogOn(Mobile, Pwd);
        app.WaitTip("登录成功");
    }
}
