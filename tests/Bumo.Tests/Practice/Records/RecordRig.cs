using Bumo.Pad;
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using OrvFramework.Tests.Screens.Account;

namespace OrvFramework.Tests.Practice.Records;

/// <summary>A registered account on the real service, the virtual pad linked, and helpers to practise and to read what the service keeps.</summary>
internal sealed class RecordRig : IDisposable
{
    public const string Pwd = "secret1";

    public RecordRig(string mobile)
    {
        Mobile = mobile;
        Account = new AccountApp();
        Account.Register(mobile, Pwd);
        App.StepSeconds(1.5);
        Pad = LinkPad();
    }

    public string Mobile { get; }
    public AccountApp Account { get; }
    public AppHarness App => Account.App;
    public VirtualPad Pad { get; private set; }
    public RecordOutbox Outbox => RecordOutbox.Current ?? throw new InvalidOperationException("no outbox on the launch scene");

    /// <summary>The next start of the program on the same data folder, logged on again, with its pad.</summary>
    public void Restart()
    {
        Account.Restart();
        Account.LogOn(Mobile, Pwd);
        Assert.True(App.Driver.StepUntil(() => GameEntry.Data.User.AccountId > 0, 10), App.LogText);
        Pad = LinkPad();
    }

    /// <summary>Points the app at a port where nothing listens (true) or back at the service.</summary>
    public void ServiceDown(bool down) => GameEntry.Http.WebAccountUrl = down ? "http://127.0.0.1:9" : Account.Service.BaseUrl;

    public UIMetronomeForm OpenPractice(BaseParams? bag = null)
    {
        var form = Account.Ui.Open<UIMetronomeForm>(UIFormId.UIMetronome, bag);
        App.StepSeconds(0.3);
        return form;
    }

    /// <summary>Starts the metronome and strikes its onsets for <paramref name="seconds"/>: each onset by its index's offset (ms; null leaves it unplayed).</summary>
    public void Play(double seconds, Func<int, int?> offsetMs)
    {
        App.Driver.Click("BtnStart");
        App.StepSeconds(0.05);
        Assert.True(Pad.Metronome.Running, App.LogText);
        var now = App.Engine.Time.UnscaledTime;
        var onsets = Pad.Metronome.OnsetsBetween(now - 0.1, now + seconds);
        for (var i = 0; i < onsets.Count; i++)
            if (offsetMs(i) is { } ms) Pad.StrikeAt(onsets[i] + ms / 1000.0);
        App.StepSeconds(seconds + 0.4);
    }

    /// <summary>The pause button; returns the pad's counts as it stopped (late, right, early, miss).</summary>
    public (int, int, int, int) Pause()
    {
        var m = Pad.Metronome;
        var counts = (m.Late, m.Right, m.Early, m.Miss);
        App.Driver.Click("BtnPause");
        Account.Ui.WaitOpen<UIMetronomePauseForm>(UIFormId.UIMetronomePause);
        return counts;
    }

    /// <summary>The pause form's "结束练习".</summary>
    public void EndPractice()
    {
        App.Driver.Click("UIMetronomePause/Panel/BtnMain");
        Account.Ui.WaitClosed(UIFormId.UIMetronome);
    }

    /// <summary>Steps until every letter is answered.</summary>
    public void WaitDelivered(double seconds = 20) =>
        Assert.True(App.Driver.StepUntil(() => Outbox.Pending.Count == 0, seconds), App.LogText);

    /// <summary>The account's sessions as the service keeps them.</summary>
    public PracticeRecord[] Records(RecordKind kind)
    {
        using var scope = Account.Service.Services.CreateScope();
        var id = GameEntry.Data.User.AccountId;
        return scope.ServiceProvider.GetRequiredService<ServiceDb>().PracticeRecords.AsNoTracking()
            .Where(r => r.AccountId == id && r.Kind == kind).OrderBy(r => r.Id).ToArray();
    }

    private VirtualPad LinkPad()
    {
        var pad = App.Air.Add(new VirtualPad(App.Engine));
        App.Step(2);
        GameEntry.Bluetooth.BluetoothName = pad.Name;
        GameEntry.Bluetooth.BluetoothAddress = pad.Address;
        GameEntry.Bluetooth.Connect(null);
        Assert.True(App.Driver.StepUntil(() => GameEntry.Bluetooth.IsConnected, 5), App.LogText);
        return pad;
    }

    public void Dispose() => Account.Dispose();
}
