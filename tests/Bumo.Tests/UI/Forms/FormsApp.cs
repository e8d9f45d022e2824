using Stage;

namespace OrvFramework.Tests.UI.Forms;

/// <summary>The launch scene on the headless host with the form and system-code tables loaded, and helpers to open forms and wait for them.</summary>
internal sealed class FormsApp : IDisposable
{
    public FormsApp(AppHarness? app = null)
    {
        App = app ?? new AppHarness();
        App.Step();
        var tables = GameEntry.DataTable.DataTableManager;
        tables.Sys_UIForm.LoadData();
        tables.Sys_Code.LoadData();
        tables.Sys_Sound.LoadData();
        Assert.True(App.Driver.StepUntil(() => new[] { tables.Sys_UIForm.GetList().Count, tables.Sys_Code.GetList().Count, tables.Sys_Sound.GetList().Count }.Min() > 0, 10), App.LogText);
    }

    public AppHarness App { get; }

    public UIManager Manager => GameEntry.UI.UIManager;

    /// <summary>The open (or closing) form with <paramref name="id"/>, or null.</summary>
    public UIFormBase? OpenForm(int id) => Manager.mOpenUIFormLst.FirstOrDefault(f => f.FormId == id);

    /// <summary>Opens <paramref name="id"/> and steps until it has run its first frame; returns it.</summary>
    public T Open<T>(int id, object? userData = null) where T : UIFormBase
    {
        GameEntry.UI.OpenUIForm(id, userData);
        return WaitOpen<T>(id);
    }

    /// <summary>Steps until form <paramref name="id"/> is open and past its first frame.</summary>
    public T WaitOpen<T>(int id) where T : UIFormBase
    {
        Assert.True(App.Driver.StepUntil(() => OpenForm(id) is not null, 10), App.LogText);
        App.Step();
        return Assert.IsType<T>(OpenForm(id));
    }

    /// <summary>Steps until form <paramref name="id"/> has left the open list.</summary>
    public void WaitClosed(int id, double timeoutSeconds = 5) =>
        Assert.True(App.Driver.StepUntil(() => OpenForm(id) is null, timeoutSeconds), App.LogText);

    /// <summary>Log lines written since <paramref name="from"/> that contain <paramref name="text"/>.</summary>
    public string[] Lines(string text, int from = 0) =>
        App.Engine.Log.Entries.Skip(from).Select(e => e.Text).Where(t => t.Contains(text, StringComparison.Ordinal)).ToArray();

    public int LogCount => App.Engine.Log.Entries.Count;

    /// <summary>Steps until the effect pool plays a clip, then names every clip it is playing.</summary>
    public string[] WaitSounds()
    {
        var effects = GameEntry.Audio.AudioManager.AudioEffect;
        Assert.True(App.Driver.StepUntil(() => effects.AudioList.Any(i => i.CurrAudioSource.IsPlaying), 2), "no effect played\n" + App.LogText);
        return effects.AudioList.Where(i => i.CurrAudioSource.IsPlaying).Select(i => i.AudioName).ToArray();
    }

    public void AssertNoErrors() =>
        Assert.DoesNotContain(App.Engine.Log.Entries, e => e.Level == LogLevel.Error);

    public void Dispose() => App.Dispose();
}
