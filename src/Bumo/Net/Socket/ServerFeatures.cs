namespace OrvFramework;

/// <summary>The config message's feature switches as the main menu's tiles see them.</summary>
public static class ServerFeatures
{
    public const string Store = "store";
    public const string RhythmGame = "rhythm_game";
    public const string MessageOfTheDay = "motd";

    /// <summary>What a closed feature's tile says when the server gives no text of its own.</summary>
    public const string ClosedText = "该功能暂未开放";

    /// <summary>The feature each gated tile opens.</summary>
    private static readonly Dictionary<string, string> _tiles = new(StringComparer.Ordinal)
    {
        ["BtnStore"] = Store,
        ["BtnCourse"] = RhythmGame,
    };

    /// <summary>The notice for tile <paramref name="button"/> when the server has closed its feature; null when it may open.</summary>
    public static string? ClosedNotice(string button)
    {
        if (!_tiles.TryGetValue(button, out var code) || GameEntry.Socket is not { } socket || socket.IsFeatureOpen(code)) return null;
        return socket.FeatureParam(code) is { Length: > 0 } text ? text : ClosedText;
    }
}
