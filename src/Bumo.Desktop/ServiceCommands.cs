using Stage.Scripting;

namespace Bumo.Desktop;

/// <summary>The scenario expansion <c>$sms(NUMBER)</c>: the last code the embedded service sent to that number.</summary>
internal static class ServiceCommands
{
    public static void Register(ScenarioCommandRegistry registry, Func<ServiceWiring?> service) =>
        registry.RegisterExpansion("sms", (number, c) => SmsCode(service(), number) ?? throw c.Fail(
            service()?.Embedded is null
                ? "$sms needs the embedded web service (no --service URL)"
                : $"the embedded web service has sent no SMS code to {number}"));

    /// <summary>The code, or null when there is no embedded service or it sent none to <paramref name="number"/>.</summary>
    public static string? SmsCode(ServiceWiring? service, string number) => service?.LastSmsCode(number.Trim());
}
