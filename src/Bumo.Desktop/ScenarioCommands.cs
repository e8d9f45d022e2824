using OrvFramework;
using Stage.Scripting;

namespace Bumo.Desktop;

/// <summary>The one place where the program's subsystems add their scenario commands and expansions.</summary>
public static class ScenarioCommands
{
    public static ScenarioCommandRegistry Registry { get; } = Create();

    private static ScenarioCommandRegistry Create()
    {
        var registry = ScenarioCommandRegistry.CreateDefault();
        UIScenarioCommands.Register(registry);
        WebScenarioCommands.Register(registry);
        return registry;
    }
}
