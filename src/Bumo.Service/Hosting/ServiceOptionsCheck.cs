using Microsoft.Extensions.Options;

namespace Bumo.Service.Hosting;

/// <summary>
/// Settings that cannot work together, found when the service starts (options validation at start)
/// rather than at the first request that needs them. Each failure names the setting.
/// </summary>
internal sealed class ServiceOptionsCheck : IValidateOptions<ServiceOptions>
{
    public ValidateOptionsResult Validate(string? name, ServiceOptions o)
    {
        var failures = new List<string>();
        if (o.Database == DatabaseProvider.Postgres && string.IsNullOrWhiteSpace(o.ConnectionString))
            failures.Add($"{ServiceOptions.Section}:ConnectionString is required when {ServiceOptions.Section}:Database is Postgres");
        if (!Enum.IsDefined(o.Database)) failures.Add($"{ServiceOptions.Section}:Database must be Sqlite or Postgres");
        if (!Enum.IsDefined(o.SmsSender)) failures.Add($"{ServiceOptions.Section}:SmsSender must be development or disabled");
        return failures.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(failures);
    }

    /// <summary>
    /// The one line to stop a standalone start with when the settings are bad (cannot be read, or
    /// fail the checks above), else null.
    /// </summary>
    public static string? Problem(IServiceProvider services)
    {
        try
        {
            _ = services.GetRequiredService<IOptions<ServiceOptions>>().Value;
            return null;
        }
        catch (OptionsValidationException e)
        {
            return "bad setting: " + string.Join("; ", e.Failures);
        }
        catch (InvalidOperationException e) when (e.Message.Contains($"'{ServiceOptions.Section}:", StringComparison.Ordinal))
        {
            // The binder's own words name the key and the value it could not read.
            return "bad setting: " + e.Message;
        }
    }
}
