namespace OrvFramework;

/// <summary>A game of the game list, held by value (a copy is the session's current game); texts are null until filled.</summary>
public struct GameItem
{
    public int GameId { get; set; }
    public string? GameName { get; set; }
    public string? GameDesc { get; set; }
    public string? GameImg { get; set; }

    /// <summary>Id of the <c>AlienLevel</c> row to play next.</summary>
    public int GameProgress { get; set; }
}
