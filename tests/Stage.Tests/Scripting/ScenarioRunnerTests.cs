/*
 * Runs text scripts against the sample scene and checks the outcome, the failure message and the
 * host's exit code. Play parses a script, starts a runner on a fresh host and steps until the host
 * is asked to quit. Other tests add commands to the language, watch key presses from inside the
 * scene, or query objects through TestDriver without a script.
 */
using Stage.Hosts;
using Stage.Scripting;
using Stage.Testing;

namespace Stage.Tests.Scripting;

public class ScenarioRunnerTests
{
    private static ScenarioRunner Play(string script, ScenarioCommandRegistry? registry = null)
    {
        using var host = new HeadlessHost();
        SampleScene.Build();
        var runner = new ScenarioRunner(host, ScenarioScript.Parse(script, "t.txt"), registry).Start();
        // The limit turns a script that never ends into a failed assertion below instead of a test
        // run that hangs.
        for (var i = 0; i < 10_000 && !host.QuitRequested; i++) host.Step();
        Assert.True(runner.IsFinished);
        // The exit code has to agree with the runner: 0 for a pass, 1 for a failure.
        Assert.Equal(runner.Passed ? 0 : 1, host.ExitCode);
        return runner;
    }

    [Fact]
    public void A_script_that_holds_passes()
    {
        // Label#1 shows that # inside a word is not a comment. The popup appears 0.5 s after the
        // first click, well within the 2 s wait. Only active objects match, so Label#2 exists only
        // from then on.
        var runner = Play("""
            # clicks, waits and expectations
            expect-text Panel/Label Clicks: 0
            expect-inactive Popup
            click Button
            click Root/Panel/Button   # full path
            expect-text Label#1 Clicks: 2
            expect-not-text Label#1 Clicks: 0
            expect-contains Panel/Label icks
            expect-log clicked 2
            wait-until Popup 2
            expect-active Popup/Label
            expect-text Label#2 "Hello"
            type Input 你好 world
            expect-text Input 你好 world
            type Input ""
            expect-text Input ""
            key space
            wait 0.25
            quit
            expect-text Label nothing-after-quit-runs
            """);
        Assert.Null(runner.Failure);
        // The count includes quit itself but neither the comment line nor the line after quit,
        // which would fail if it ran.
        Assert.Equal(18, runner.LinesPassed);
    }

    [Theory]
    [InlineData("click Nowhere", "t.txt:1: click Nowhere: no active object matches 'Nowhere'")]
    [InlineData("wait 0.1\nexpect-text Panel/Label Clicks: 9", "t.txt:2: expect-text Panel/Label Clicks: 9: expected text 'Clicks: 9', saw 'Clicks: 0'")]
    [InlineData("wait-until Popup 0.5", "t.txt:1: wait-until Popup 0.5: 'Popup' did not become active within 0.5 s")]
    [InlineData("expect-text Label x", "'Label' matches 2 active objects; use Label#N")]
    [InlineData("frobnicate", "unknown command 'frobnicate'")]
    [InlineData("wait soon", "'soon' is not a number")]
    [InlineData("key NoSuchKey", "unknown key 'NoSuchKey'")]
    [InlineData("expect-log never said", "no log line contains 'never said'")]
    public void A_failing_script_names_the_line_and_what_it_saw(string script, string expected)
    {
        // Only the ambiguous label case contains this text. Both labels must be active for it, so
        // a click and a wait are put in front. That moves the failing line to 3, which is why its
        // expected message has no line number.
        var runner = Play(script.Replace("expect-text Label x", "click Button\nwait-until Popup\nexpect-text Label x"));
        Assert.False(runner.Passed);
        Assert.Contains(expected, runner.Failure);
    }

    [Fact]
    public void Registered_commands_and_expansions_extend_the_language()
    {
        var registry = ScenarioCommandRegistry.CreateDefault();
        registry.RegisterExpansion("twice", (arg, _) => arg + arg);
        registry.Register("set-label", c =>
        {
            c.Resolve(c.Arg(0)).GetComponent<SampleLabel>()!.Text = c.Text(1);
            return [];
        });
        // The known expansion turns ab into abab, while the unregistered one stays in the text
        // exactly as written.
        var runner = Play("set-label Panel/Label $twice(ab)-$unknown(x)\nexpect-text Panel/Label abab-$unknown(x)", registry);
        Assert.Null(runner.Failure);
    }

    [Fact]
    public void Keys_pressed_by_a_script_are_seen_as_pressed_then_released()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        new SceneObject("K").AddComponent<HookProbe>().OnUpdate = p =>
        {
            var input = p.Engine.Input;
            if (input.WasPressedThisFrame(Stage.Input.Key.Space)) seen.Add($"down@{p.Engine.Time.FrameCount}");
            if (input.WasReleasedThisFrame(Stage.Input.Key.Space)) seen.Add($"up@{p.Engine.Time.FrameCount}");
        };
        // The key name is matched without regard to case. The wait leaves frames in which the
        // release can be seen, and the host quits when the script ends, although there is no quit
        // command.
        new ScenarioRunner(host, ScenarioScript.Parse("key SPACE\nwait 0.1")).Start();
        while (!host.QuitRequested) host.Step();
        // Each change is reported in exactly one frame, with the release one frame after the
        // press.
        Assert.Equal(["down@2", "up@3"], seen);
    }

    [Fact]
    public void Query_paths_pick_the_nth_match_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        SampleScene.Build();
        var driver = new TestDriver(host);
        driver.Click("Button");
        // One second is longer than the 0.5 s reveal delay, so the popup's label becomes active
        // and can be found. There is no third label, so Label#3 must throw.
        driver.StepSeconds(1);
        Assert.Equal("Root/Panel/Label", driver.Find("Label#1").Path);
        Assert.Equal("Root/Popup/Label", driver.Find("Label#2").Path);
        Assert.Equal("Root/Popup/Label", driver.Find("Popup/Label").Path);
        Assert.Throws<DriverException>(() => driver.Find("Label#3"));
        Assert.Equal("Clicks: 1", driver.Text("Panel/Label"));
    }
}
