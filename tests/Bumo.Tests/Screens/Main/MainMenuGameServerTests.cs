/*
 * Runs a real game server inside the test and watches the main menu's connection text and tiles.
 * The server starts with the rhythm game closed, the link is pointed at its address and started,
 * and the menu is read once server time has come in. Stopping the server at the end must change
 * the text back.
 */
using Stage.UI;
using OrvFramework.Tests.Net.Socket;
using OrvFramework.Tests.UI.Forms;

namespace OrvFramework.Tests.Screens.Main;

/// <summary>The main menu's game-server light and the tiles the server's switches close, with the real game server.</summary>
public sealed class MainMenuGameServerTests : IDisposable
{
    private readonly FormsApp _ui = new();

    /// <summary>
    /// The server answers over real sockets, so the wait goes through SocketRig rather than through
    /// stepped app time alone.
    /// </summary>
    private bool WaitReal(Func<bool> condition) => SocketRig.WaitReal(_ui.App, condition);

    private string Light(UIMainForm main) => main.TextOf("TxtLink");

    [Fact]
    public async Task The_light_shows_the_ping_once_online_and_a_closed_feature_tile_says_so()
    {
        // The server is also stopped by hand further down, so its DisposeAsync has to bear a
        // second call when this scope ends.
        await using var server = await GameServerHost.StartAsync(configure: g => g.RhythmGameOpen = false);
        var main = _ui.Open<UIMainForm>(UIFormId.UIMain);
        Assert.EndsWith("离线", Light(main));

        GameEntry.Socket.GameServerIp = server.EndPoint.Address.ToString();
        GameEntry.Socket.GameServerPort = server.EndPoint.Port;
        GameEntry.Socket.Link.Start();
        Assert.True(WaitReal(() => GameEntry.Socket.CheckServerTime > 0), _ui.App.LogText);
        // One more step lets the menu take the new ping into its text.
        _ui.App.Step();
        Assert.EndsWith($" {GameEntry.Socket.PingValue}ms", Light(main));

        _ui.Click(main, "BtnCourse");
        var dialog = _ui.WaitOpen<UIDialogForm>(UIFormId.UIDialog);
        Assert.Contains(ServerFeatures.ClosedText, dialog.GetComponentsInChildren<Text>().Select(t => t.Content));
        // The closed tile must bring only the dialog, not the game list as well.
        Assert.Null(_ui.OpenForm(UIFormId.UIGameList));
        GameEntry.UI.CloseUIForm(dialog);
        _ui.WaitClosed(UIFormId.UIDialog);

        // Open features open as before.
        _ui.Click(main, "BtnStore");
        _ui.WaitOpen<UIStoreForm>(UIFormId.UIStore);

        // Gone: the light goes out and the switches stay as last heard.
        await server.DisposeAsync();
        // Either text is accepted, because the link may already be trying to connect again when
        // the menu is read.
        Assert.True(WaitReal(() => Light(main).EndsWith("离线", StringComparison.Ordinal) || Light(main).EndsWith("连接中", StringComparison.Ordinal)), _ui.App.LogText);
    }

    public void Dispose() => _ui.Dispose();
}
