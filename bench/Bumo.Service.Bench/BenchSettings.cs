/*
 * Turns the benchmark's command line into one immutable settings record, filling in a default for
 * each option that is not given.
 */
using System.Globalization;

namespace Bumo.Service.Bench;

internal sealed record BenchSettings(int Seconds, int Rounds, int Workers, int[] Sizes, int LogOnSize, string? Postgres, string Service, string[] Cases)
{
    public static BenchSettings Parse(string[] args)
    {
        // Returns the argument after the first match, or null when the name is missing or last. A
        // value that is present but not a whole number makes int.Parse throw.
        string? Value(string name) => Array.IndexOf(args, name) is int i && i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        // The PostgreSQL setting falls back to an environment variable, and an empty string from
        // either source becomes null. Sizes and cases are comma-separated lists.
        return new BenchSettings(
            int.Parse(Value("--seconds") ?? "3", CultureInfo.InvariantCulture),
            int.Parse(Value("--rounds") ?? "3", CultureInfo.InvariantCulture),
            int.Parse(Value("--workers") ?? "32", CultureInfo.InvariantCulture),
            (Value("--sizes") ?? "100,10000,100000").Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray(),
            int.Parse(Value("--logon-size") ?? "10000", CultureInfo.InvariantCulture),
            (Value("--postgres") ?? Environment.GetEnvironmentVariable("BUMO_TEST_POSTGRES")) is { Length: > 0 } pg ? pg : null,
            Path.GetFullPath(Value("--service") ?? Path.Combine(AppContext.BaseDirectory, "Bumo.Service.dll")),
            (Value("--cases") ?? "ranking,logon").Split(','));
    }
}
