using Stage.Templates;

namespace Bumo.Desktop.Tests.Window;

/// <summary>
/// The desktop program with this assembly's fixture components registered: the window tests start
/// it as a process (`dotnet Bumo.Desktop.Tests.dll ...`) because the window belongs to a process.
/// </summary>
internal static class FixtureProgram
{
    private static int Main(string[] args) =>
        DesktopApp.Run(args, Console.Out, Console.Error, host => host.Assets.Registry.RegisterAssembly(typeof(FixtureProgram).Assembly));
}
