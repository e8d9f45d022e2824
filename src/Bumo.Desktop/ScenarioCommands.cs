using Stage.Scripting;

namespace Bumo.Desktop;

/// <summary>The one place where the program's subsystems add their scenario commands and expansions.</summary>
public static class ScenarioCommands
{
    public static ScenarioCommandRegistry Registry { get; } = ScenarioCommandRegistry.CreateDefault();
}
