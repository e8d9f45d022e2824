using Stage.Hosts;

namespace Stage.Scripting;

/// <summary>
/// Plays a scenario script on a host, on the engine's clock: at the start of each frame it runs
/// commands until one waits. It stops at the first failure. At the end it asks the host to quit
/// with exit code 0 when every command held, else 1. Works the same on the window host.
/// </summary>
public sealed class ScenarioRunner : ILoopSystem
{
    private readonly Host _host;
    private readonly ScenarioScript _script;
    private readonly ScenarioCommandRegistry _registry;
    private int _next;
    private IEnumerator<object?>? _current;
    private ScenarioLine? _currentLine;

    public ScenarioRunner(Host host, ScenarioScript script, ScenarioCommandRegistry? registry = null)
    {
        _host = host;
        _script = script;
        _registry = registry ?? ScenarioCommandRegistry.CreateDefault();
    }

    /// <summary>True once the script ended, passed or failed.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Null while running or after success; else "file:line: command: what went wrong".</summary>
    public string? Failure { get; private set; }

    public bool Passed => IsFinished && Failure is null;

    /// <summary>Lines that ran to their end.</summary>
    public int LinesPassed { get; private set; }

    /// <summary>Called with the outcome text (the failure, or a pass summary) when the script ends.</summary>
    public event Action<ScenarioRunner>? Finished;

    /// <summary>Plugs the runner into the host's frame.</summary>
    public ScenarioRunner Start()
    {
        foreach (var line in _script.Lines)
            if (!_registry.TryGet(line.Verb, out _))
            {
                End($"{line}: unknown command '{line.Verb}' (known: {string.Join(", ", _registry.Verbs.Order())})");
                return this;
            }
        _host.Engine.AddSystem(LoopPhase.Input, this);
        return this;
    }

    void ILoopSystem.Run(Engine engine)
    {
        if (IsFinished) return;
        while (true)
        {
            if (_current is null)
            {
                if (_next >= _script.Lines.Count || _host.QuitRequested) { End(null); return; }
                _currentLine = _script.Lines[_next++];
                _registry.TryGet(_currentLine.Verb, out var command);
                try { _current = command(new ScenarioContext(_host, _registry, _currentLine)).GetEnumerator(); }
                catch (Exception e) { End(Describe(_currentLine, e)); return; }
            }
            bool waiting;
            try { waiting = _current.MoveNext(); }
            catch (Exception e) { End(Describe(_currentLine!, e)); return; }
            if (waiting) return;
            _current.Dispose();
            _current = null;
            LinesPassed++;
        }
    }

    private static string Describe(ScenarioLine line, Exception e) =>
        e is ScenarioFailure ? $"{line}: {e.Message}" : $"{line}: {e.GetType().Name}: {e.Message}";

    private void End(string? failure)
    {
        if (IsFinished) return;
        IsFinished = true;
        Failure = failure;
        _host.Engine.RemoveSystem(LoopPhase.Input, this);
        if (failure is not null) _host.Engine.Log.Error("Scenario failed: " + failure);
        else _host.Engine.Log.Info($"Scenario {_script.File} passed ({LinesPassed} commands).");
        _host.Quit(failure is null ? 0 : 1);
        Finished?.Invoke(this);
    }
}
