namespace Bumo.Service.Bench;

internal sealed record BenchSettings(int Seconds, int Concurrency, int Accounts, string? Postgres)
{
    public static BenchSettings Parse(string[] args)
    {
        string? Value(string name) => Array.IndexOf(args, name) is int i && i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        return new BenchSettings(
            int.Parse(Value("--seconds") ?? "10", System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(Value("--concurrency") ?? "32", System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(Value("--accounts") ?? "500", System.Globalization.CultureInfo.InvariantCulture),
            (Value("--postgres") ?? Environment.GetEnvironmentVariable("BUMO_TEST_POSTGRES")) is { Length: > 0 } pg ? pg : null);
    }
}
