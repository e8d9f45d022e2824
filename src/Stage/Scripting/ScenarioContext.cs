using System.Globalization;
using Stage.Hosts;
using Stage.Testing;

namespace Stage.Scripting;

/// <summary>What a scenario command sees: the host, the line being run, and helpers that fail the script with a clear message.</summary>
public sealed class ScenarioContext
{
    private readonly ScenarioCommandRegistry _registry;

    internal ScenarioContext(Host host, ScenarioCommandRegistry registry, ScenarioLine line)
    {
        Host = host;
        _registry = registry;
        Line = line;
    }

    public Host Host { get; }

    public Engine Engine => Host.Engine;

    public ScenarioLine Line { get; }

    /// <summary>Argument <paramref name="index"/>; fails the script when it is missing.</summary>
    public string Arg(int index) => Line.Arg(index) ?? throw Fail($"missing argument {index + 1}");

    /// <summary>Argument <paramref name="index"/> as a number; fails the script when missing or not a number.</summary>
    public double Number(int index)
    {
        var text = Arg(index);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
            ? v
            : throw Fail($"'{text}' is not a number");
    }

    /// <summary>The rest of the line from argument <paramref name="index"/>, with $name(arg) expansions applied.</summary>
    public string Text(int index) => _registry.Expand(Line.RestFrom(index), this);

    /// <summary>The one active object the path names; fails the script otherwise.</summary>
    public SceneObject Resolve(string path) =>
        SceneQuery.Resolve(Engine, path, out var problem) ?? throw Fail(problem!);

    /// <summary>An exception that ends the script with <paramref name="message"/> attached to this line.</summary>
    public ScenarioFailure Fail(string message) => new(message);
}

/// <summary>Thrown by a command to fail the script.</summary>
public sealed class ScenarioFailure(string message) : Exception(message);
