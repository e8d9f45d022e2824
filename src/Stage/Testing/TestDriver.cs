using System.Numerics;
using Stage.Hosts;
using Stage.Input;

namespace Stage.Testing;

/// <summary>
/// Drives a headless host the way a user would, for behaviour tests: step frames or seconds, find
/// objects by path, click, type, drag, press keys, read texts, active states and the log.
/// Failures throw <see cref="DriverException"/> with what was looked for and what was found.
/// </summary>
public sealed class TestDriver(HeadlessHost host)
{
    public HeadlessHost Host { get; } = host;

    public Engine Engine => Host.Engine;

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>The one active object <paramref name="path"/> names (see <see cref="SceneQuery"/>).</summary>
    public SceneObject Find(string path) =>
        SceneQuery.Resolve(Engine, path, out var problem) ?? throw new DriverException(problem!);

    public SceneObject? TryFind(string path) => SceneQuery.Resolve(Engine, path, out _);

    public bool IsActive(string path) => SceneQuery.FindAll(Engine, path).Count > 0;

    /// <summary>Steps until <paramref name="path"/> names an active object; throws after <paramref name="timeoutSeconds"/> of engine time.</summary>
    public SceneObject WaitFor(string path, double timeoutSeconds = 10)
    {
        if (!Host.StepUntil(() => TryFind(path) is not null, timeoutSeconds))
            throw new DriverException($"'{path}' did not appear within {timeoutSeconds} s");
        return Find(path);
    }

    public bool StepUntil(Func<bool> condition, double timeoutSeconds = 10) => Host.StepUntil(condition, timeoutSeconds);

    /// <summary>Clicks <paramref name="path"/> (at its screen centre when it is UI); throws when it is covered or nothing handles the click.</summary>
    public void Click(string path)
    {
        if (!Interaction.Click(Find(path), out var problem)) throw new DriverException($"'{path}' {problem}");
    }

    public void Type(string path, string text)
    {
        if (!Interaction.Type(Find(path), text)) throw new DriverException($"'{path}' takes no text");
    }

    /// <summary>Drags <paramref name="path"/> by (<paramref name="dx"/>, <paramref name="dy"/>) screen pixels, y up.</summary>
    public void Drag(string path, float dx, float dy)
    {
        if (!Interaction.Drag(Find(path), new Vector2(dx, dy), out var problem)) throw new DriverException($"'{path}' {problem}");
    }

    /// <summary>Presses a key for one frame: down in the next frame, up in the one after.</summary>
    public void PressKey(Key key)
    {
        Interaction.PressKey(Engine, key);
        Step();
        Interaction.ReleaseKey(Engine, key);
        Step();
    }

    public string Text(string path) =>
        Interaction.TextOf(Find(path)) ?? throw new DriverException($"'{path}' shows no text");

    public EngineLog Log => Engine.Log;

    public bool LogContains(string text) => Engine.Log.Contains(text);
}

/// <summary>A test driver step could not be done; the message says what was looked for and found.</summary>
public sealed class DriverException(string message) : Exception(message);
