/*
 * Settles the start options from three sources and checks them before the program uses them. Parse
 * reads the command line and the environment first, because together they decide which data folder
 * is searched for bumo.json, and then layers all three into one dictionary of strings. The readers
 * check names and shape only; Build interprets the merged values, applies defaults and enforces
 * ranges. A bad value that a stronger source overrides is therefore not reported.
 */
using System.Globalization;
using System.Text.Json;

namespace Bumo.Desktop.Options;

/// <summary>Reads <see cref="DesktopOptions"/>; every problem is an <see cref="OptionsException"/> with a readable message.</summary>
public static class OptionsParser
{
    /// <summary>
    /// All three readers accept just these names. "help" and "version" are absent, so neither the
    /// environment nor bumo.json can set them; ReadArgs handles them before it consults this list.
    /// </summary>
    private static readonly string[] _keys =
        ["headless", "data-dir", "service", "device", "quit-after", "script", "screenshot", "after", "scene", "assets", "font"];

    /// <summary>Command line over environment over bumo.json (found in the data folder the first two name, else the default one).</summary>
    public static DesktopOptions Parse(string[] args, IReadOnlyDictionary<string, string> environment, Func<string?, string> resolveDataDir)
    {
        var cli = ReadArgs(args);
        var env = ReadEnvironment(environment);
        // The folder must be known before the file is read, so a "data-dir" inside bumo.json
        // reaches the merged options but has no say in where that file is looked for.
        cli.TryGetValue("data-dir", out var dataDir);
        if (dataDir is null) env.TryGetValue("data-dir", out dataDir);
        var file = ReadFile(Path.Combine(resolveDataDir(dataDir), "bumo.json"));

        // Later writes win, so the weakest source goes in first: file, then environment, then
        // command line.
        var merged = new Dictionary<string, string>(file);
        foreach (var (k, v) in env) merged[k] = v;
        foreach (var (k, v) in cli) merged[k] = v;
        return Build(merged);
    }

    private static Dictionary<string, string> ReadArgs(string[] args)
    {
        var result = new Dictionary<string, string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a is "--help" or "-h") { result["help"] = "true"; continue; }
            if (a is "--version") { result["version"] = "true"; continue; }
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new OptionsException($"unexpected argument '{a}'");
            var key = a[2..];
            string? value = null;
            var eq = key.IndexOf('=');
            // Splits at the first '=' only, so "--font=a=b" gives the key "font" and the value
            // "a=b".
            if (eq >= 0) { value = key[(eq + 1)..]; key = key[..eq]; }
            if (Array.IndexOf(_keys, key) < 0) throw new OptionsException($"unknown option '--{key}'");
            // Takes a value only through '='. In "--headless false" the second word is left for
            // the next pass, which rejects it as an unexpected argument.
            if (key == "headless") { result[key] = value ?? "true"; continue; }
            if (value is null)
            {
                // A following word that starts with "--" counts as the next option, so such a
                // value has to be joined with '='. A single dash passes: "--after -1" is accepted
                // here and refused later by Seconds.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"option '--{key}' needs a value");
                value = args[++i];
            }
            result[key] = value;
        }
        return result;
    }

    private static Dictionary<string, string> ReadEnvironment(IReadOnlyDictionary<string, string> env)
    {
        var result = new Dictionary<string, string>();
        foreach (var key in _keys)
        {
            // "data-dir" becomes BUMO_DATA_DIR. A variable set to empty text counts as unset and
            // leaves the file's value standing.
            var name = "BUMO_" + key.Replace('-', '_').ToUpperInvariant();
            if (env.TryGetValue(name, out var v) && v.Length > 0) result[key] = v;
        }
        return result;
    }

    private static Dictionary<string, string> ReadFile(string path)
    {
        var result = new Dictionary<string, string>();
        // The file is optional: without it the result is empty and the defaults apply.
        if (!File.Exists(path)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new OptionsException($"{path}: expected a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (Array.IndexOf(_keys, p.Name) < 0) throw new OptionsException($"{path}: unknown key '{p.Name}'");
                // Values become text so that Build treats all sources alike. A number keeps its
                // JSON spelling, so 2.5 arrives as "2.5"; null, arrays and objects are refused.
                // When a key is repeated, the last one wins.
                result[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => throw new OptionsException($"{path}: '{p.Name}' must be a string, number or boolean"),
                };
            }
        }
        catch (JsonException e)
        {
            throw new OptionsException($"{path}: not valid JSON ({e.Message})");
        }
        catch (IOException e)
        {
            throw new OptionsException($"{path}: cannot be read ({e.Message})");
        }
        return result;
    }

    private static DesktopOptions Build(Dictionary<string, string> v)
    {
        string? Get(string k) => v.TryGetValue(k, out var s) ? s : null;
        var service = Get("service") ?? "embedded";
        // The word "embedded" is matched with its case, whereas the device below is lowercased
        // before the check.
        if (service != "embedded" && !IsHttpUrl(service))
            throw new OptionsException($"--service must be 'embedded' or an http(s) URL, not '{service}'");
        var device = (Get("device") ?? "auto").ToLowerInvariant();
        if (device is not ("auto" or "virtual" or "bluez"))
            throw new OptionsException($"--device must be auto, virtual or bluez, not '{device}'");
        return new DesktopOptions
        {
            ShowHelp = Get("help") == "true",
            ShowVersion = Get("version") == "true",
            Headless = Bool(Get("headless"), "headless"),
            DataDir = Get("data-dir"),
            Service = service.TrimEnd('/'),
            Device = device,
            QuitAfter = Get("quit-after") is { } q ? Seconds(q, "quit-after") : null,
            Script = Get("script"),
            Screenshot = Get("screenshot"),
            ScreenshotAfter = Get("after") is { } a ? Seconds(a, "after") : 1,
            Scene = Get("scene"),
            AssetsDir = Get("assets"),
            Font = Get("font"),
        };
    }

    private static bool IsHttpUrl(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Absent means false. The words are matched in lower case only, so "True" is refused.
    /// </summary>
    private static bool Bool(string? s, string key) => s switch
    {
        null => false,
        "true" or "1" or "yes" => true,
        "false" or "0" or "no" => false,
        _ => throw new OptionsException($"--{key} must be true or false, not '{s}'"),
    };

    /// <summary>
    /// Invariant culture keeps the result independent of the machine's locale: "1.5" and "1e2"
    /// parse, "1,5" does not. Negative numbers, NaN and infinity are refused, zero is allowed.
    /// </summary>
    private static double Seconds(string s, string key) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= 0 && double.IsFinite(d)
            ? d
            : throw new OptionsException($"--{key} must be a number of seconds, not '{s}'");
}

/// <summary>The program was started with options it cannot use.</summary>
public sealed class OptionsException(string message) : Exception(message);
