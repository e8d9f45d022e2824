using Stage.UI;

namespace OrvFramework;

/// <summary>The main menu's small game-server light: a coloured dot with the ping, "连接中" or "离线".</summary>
public sealed class GameServerIndicator : OrvOtherComponent
{
    private Text? _text;
    private string _shown = "";

    protected override void OnStart() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>What the indicator says for the link's state; the same text as it shows, without colour.</summary>
    public static string Describe(GameServerLinkState state, int ping) => state switch
    {
        GameServerLinkState.Online => $"{ping}ms",
        GameServerLinkState.Connecting => "连接中",
        _ => "离线",
    };

    private void Refresh()
    {
        _text ??= GetComponent<Text>();
        if (_text is null) return;
        var socket = GameEntry.Socket;
        var state = socket?.Link.State ?? GameServerLinkState.Off;
        var colour = state switch
        {
            GameServerLinkState.Online => "#3DD6C6",
            GameServerLinkState.Connecting => "#FFB547",
            _ => "#5E6784",
        };
        var text = $"<color={colour}>●</color> {Describe(state, socket?.PingValue ?? 0)}";
        if (text == _shown) return;
        _shown = text;
        _text.Content = text;
    }
}
