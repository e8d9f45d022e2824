namespace OrvFramework;

/// <summary>The game chosen for the next game level.</summary>
public enum GameType
{
    None = 0,
    Alien = 1,
}
