/*
 * Supplies the handlers behind the basic script verbs and puts them into a registry under their
 * names. Handlers are iterators, so nothing in them runs until ScenarioRunner steps the sequence.
 * A yielded null ends the runner's work for that frame, while reaching the end lets the next
 * command start in the same frame. Throwing c.Fail ends the whole script with that message.
 */
using System.Numerics;
using Stage.Testing;

namespace Stage.Scripting;

/// <summary>The commands every scenario script has.</summary>
internal static class BuiltInCommands
{
    private const double DefaultWaitUntilSeconds = 10;

    public static void RegisterAll(ScenarioCommandRegistry r)
    {
        r.Register("wait", Wait);
        r.Register("wait-until", WaitUntil);
        r.Register("click", Click);
        r.Register("type", Type);
        r.Register("key", Key);
        r.Register("drag", Drag);
        // In the failure formats {0} is the text seen and {1} the text wanted, matching the
        // argument order in Expect.
        r.Register("expect-text", c => Expect(c, (seen, want) => seen == want, "expected text '{1}', saw '{0}'"));
        r.Register("expect-not-text", c => Expect(c, (seen, want) => seen != want, "expected a text other than '{1}'"));
        r.Register("expect-contains", c => Expect(c, (seen, want) => seen.Contains(want, StringComparison.Ordinal), "expected text containing '{1}', saw '{0}'"));
        r.Register("expect-active", ExpectActive);
        r.Register("expect-inactive", ExpectInactive);
        r.Register("expect-log", ExpectLog);
        r.Register("screenshot", Screenshot);
        r.Register("quit", Quit);
        HeldDragCommands.Register(r);
    }

    private static IEnumerable<object?> Wait(ScenarioContext c)
    {
        var seconds = c.Number(0);
        if (seconds < 0) throw c.Fail("a wait cannot be negative");
        // The small slack absorbs rounding in summed frame times: ten steps of 0.1 add up to
        // 0.9999999999999999, which would otherwise cost "wait 1" an extra frame. With "wait 0"
        // the end already lies behind the clock, so no frame passes.
        var end = c.Engine.Time.UnscaledTime + seconds - 1e-9;
        while (c.Engine.Time.UnscaledTime < end) yield return null;
    }

    private static IEnumerable<object?> WaitUntil(ScenarioContext c)
    {
        var path = c.Arg(0);
        var timeout = c.Line.ArgCount > 1 ? c.Number(1) : DefaultWaitUntilSeconds;
        var end = c.Engine.Time.UnscaledTime + timeout;
        // The search comes before the deadline test, so an object that appears on the very frame
        // the time runs out still counts. A timeout of 0 therefore means one look and no waiting.
        while (SceneQuery.FindAll(c.Engine, path).Count == 0)
        {
            if (c.Engine.Time.UnscaledTime >= end) throw c.Fail($"'{path}' did not become active within {timeout} s");
            yield return null;
        }
    }

    private static IEnumerable<object?> Click(ScenarioContext c)
    {
        var target = c.Resolve(c.Arg(0));
        if (!Interaction.Click(target, out var problem)) throw c.Fail($"'{c.Arg(0)}' {problem}");
        yield break;
    }

    private static IEnumerable<object?> Type(ScenarioContext c)
    {
        var target = c.Resolve(c.Arg(0));
        if (!Interaction.Type(target, c.Text(1))) throw c.Fail($"'{c.Arg(0)}' takes no text");
        yield break;
    }

    private static IEnumerable<object?> Key(ScenarioContext c)
    {
        if (!Interaction.TryParseKey(c.Arg(0), out var key)) throw c.Fail($"unknown key '{c.Arg(0)}'");
        Interaction.PressKey(c.Engine, key);
        // Yielding here keeps the key down for a frame before the release; the second yield gives
        // the release its own frame before the next command.
        yield return null;
        Interaction.ReleaseKey(c.Engine, key);
        yield return null;
    }

    private static IEnumerable<object?> Drag(ScenarioContext c)
    {
        var target = c.Resolve(c.Arg(0));
        var delta = new Vector2((float)c.Number(1), (float)c.Number(2));
        if (!Interaction.Drag(target, delta, out var problem)) throw c.Fail($"'{c.Arg(0)}' {problem}");
        yield break;
    }

    /// <summary>
    /// Compares once, without waiting for the text to change. With no text after the path, the
    /// wanted text is empty. An object that shows no text fails even under expect-not-text.
    /// </summary>
    private static IEnumerable<object?> Expect(ScenarioContext c, Func<string, string, bool> holds, string failure)
    {
        var target = c.Resolve(c.Arg(0));
        var want = c.Text(1);
        var seen = Interaction.TextOf(target) ?? throw c.Fail($"'{c.Arg(0)}' shows no text");
        if (!holds(seen, want)) throw c.Fail(string.Format(System.Globalization.CultureInfo.InvariantCulture, failure, seen, want));
        yield break;
    }

    private static IEnumerable<object?> ExpectActive(ScenarioContext c)
    {
        if (SceneQuery.FindAll(c.Engine, c.Arg(0)).Count == 0) throw c.Fail($"'{c.Arg(0)}' is not active");
        yield break;
    }

    /// <summary>
    /// Passes for a path that matches nothing at all, so a misspelt path passes too.
    /// </summary>
    private static IEnumerable<object?> ExpectInactive(ScenarioContext c)
    {
        var n = SceneQuery.FindAll(c.Engine, c.Arg(0)).Count;
        if (n > 0) throw c.Fail($"'{c.Arg(0)}' is active ({n} match{(n == 1 ? "" : "es")})");
        yield break;
    }

    private static IEnumerable<object?> ExpectLog(ScenarioContext c)
    {
        var text = c.Text(0);
        if (!c.Engine.Log.Contains(text)) throw c.Fail($"no log line contains '{text}'");
        yield break;
    }

    private static IEnumerable<object?> Screenshot(ScenarioContext c)
    {
        var file = c.Text(0);
        if (file.Length == 0) throw c.Fail("screenshot needs a file name");
        // A refused screenshot only logs a warning, so the script goes on and can still pass.
        if (!c.Host.TryScreenshot(file, out var problem))
            c.Engine.Log.Warning($"screenshot {file} skipped: {problem}");
        yield return null; // the picture is taken at the end of the frame
    }

    /// <summary>
    /// Before starting another line the runner checks Host.QuitRequested, and when it is set ends
    /// the script without a failure.
    /// </summary>
    private static IEnumerable<object?> Quit(ScenarioContext c)
    {
        c.Host.Quit();
        yield break;
    }
}
