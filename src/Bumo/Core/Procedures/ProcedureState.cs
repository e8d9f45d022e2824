namespace OrvFramework;

/// <summary>Keys of the procedures of the launch flow; each is the procedure's position in the machine.</summary>
public enum ProcedureState
{
    Launch = 0,
    CheckVersion = 1,
    Preload = 2,
    ChangeScene = 3,
    LogOn = 4,
    EnterGame = 5,
    WorldMap = 6,
    GameLevel = 7,
}
