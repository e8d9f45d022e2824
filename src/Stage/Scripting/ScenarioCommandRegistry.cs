using System.Text;
using System.Text.RegularExpressions;

namespace Stage.Scripting;

/// <summary>
/// Runs one script command. Each value the sequence yields waits one frame; the command is done
/// when the sequence ends. Throw <see cref="ScenarioFailure"/> (via <see cref="ScenarioContext.Fail"/>) to fail.
/// </summary>
public delegate IEnumerable<object?> ScenarioCommand(ScenarioContext context);

/// <summary>
/// The commands and text expansions scripts may use. Programs and later subsystems add their own
/// here (for example a device's commands, or <c>$sms(NUMBER)</c>); the parser never changes.
/// </summary>
public sealed partial class ScenarioCommandRegistry
{
    private readonly Dictionary<string, ScenarioCommand> _commands = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Func<string, ScenarioContext, string>> _expansions = new(StringComparer.Ordinal);

    /// <summary>A registry holding the built-in commands.</summary>
    public static ScenarioCommandRegistry CreateDefault()
    {
        var registry = new ScenarioCommandRegistry();
        BuiltInCommands.RegisterAll(registry);
        return registry;
    }

    /// <summary>Adds or replaces the command <paramref name="verb"/>.</summary>
    public void Register(string verb, ScenarioCommand command) => _commands[verb] = command;

    /// <summary>Adds or replaces the expansion <c>$name(argument)</c> used in text arguments.</summary>
    public void RegisterExpansion(string name, Func<string, ScenarioContext, string> expand) => _expansions[name] = expand;

    public bool TryGet(string verb, out ScenarioCommand command) => _commands.TryGetValue(verb, out command!);

    public IEnumerable<string> Verbs => _commands.Keys;

    /// <summary>Replaces every $name(arg) whose name is registered; other text is kept as it is.</summary>
    internal string Expand(string text, ScenarioContext context)
    {
        if (!text.Contains('$')) return text;
        var sb = new StringBuilder();
        var last = 0;
        foreach (Match m in ExpansionPattern().Matches(text))
        {
            if (!_expansions.TryGetValue(m.Groups[1].Value, out var expand)) continue;
            sb.Append(text, last, m.Index - last);
            sb.Append(expand(m.Groups[2].Value.Trim(), context));
            last = m.Index + m.Length;
        }
        sb.Append(text, last, text.Length - last);
        return sb.ToString();
    }

    [GeneratedRegex(@"\$([A-Za-z][A-Za-z0-9_-]*)\(([^()]*)\)")]
    private static partial Regex ExpansionPattern();
}
