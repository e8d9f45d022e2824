/*
 * Checks the Animator component by stepping an Engine in fixed frames of 1/60 s and comparing the
 * state, the shown frame and the log with step counts worked out by hand. Except in the template
 * test, an engine is made first and Actor() then supplies a shared five-state graph; the actor is
 * not handed the engine, yet RunFrame drives it. Parameters or Play pick a state, RunFrame applies
 * transitions and moves the clip on, and Shown() reads the result back as a texture path.
 */
using Stage.Animation;
using Stage.Assets;
using Stage.Templates;
using Stage.Tests.Assets;
using Stage.World;

namespace Stage.Tests.Animation;

public class AnimatorTests
{
    private const double Step = 1 / 60.0;

    /// <summary>
    /// Frame i gets a texture path made of the name and i, such as run0 to run3 for four frames, so
    /// an assertion can tell which frame is on show. At the default 12 frames a second, a frame
    /// lasts 5 steps.
    /// </summary>
    private static AnimationClip Clip(string name, int frames, float rate = 12, bool loop = true) => new()
    {
        Frames = Enumerable.Range(0, frames).Select(i => (Sprite?)new Sprite(new Texture($"{name}{i}", 1, 1))).ToList(),
        FrameRate = rate,
        Loop = loop,
    };

    /// <summary>An actor: idle (looping), run (looping, while Running), jump (once, on the Jump trigger), hit (from any state).</summary>
    private static (Animator Animator, SpriteRenderer Renderer) Actor()
    {
        var o = new SceneObject("Actor");
        var renderer = o.AddComponent<SpriteRenderer>();
        var animator = o.AddComponent<Animator>();
        // No default state is named, so the actor starts in Idle, the first in the list. Hit and
        // Land have no transition out, so the actor falls back to Idle when their clips end.
        animator.States =
        [
            new() { Name = "Idle", Clip = Clip("idle", 2, rate: 4) },
            new() { Name = "Run", Clip = Clip("run", 4) },
            new() { Name = "Jump", Clip = Clip("jump", 3, loop: false) },
            new() { Name = "Hit", Clip = Clip("hit", 2, loop: false) },
            new() { Name = "Land", Clip = Clip("land", 1, loop: false) },
        ];
        animator.Parameters =
        [
            new() { Name = "Running", Type = AnimatorParameterType.Bool },
            new() { Name = "Jump", Type = AnimatorParameterType.Trigger },
            new() { Name = "Hurt", Type = AnimatorParameterType.Trigger },
        ];
        // A condition without Value waits for true, and a transition without From applies from any
        // state.
        animator.Transitions =
        [
            new() { From = "Idle", To = "Run", Conditions = [new() { Parameter = "Running" }] },
            new() { From = "Run", To = "Idle", Conditions = [new() { Parameter = "Running", Value = false }] },
            new() { From = "Run", To = "Jump", Conditions = [new() { Parameter = "Jump" }] },
            new() { From = "Jump", To = "Land" }, // no conditions: when the jump clip ends
            new() { To = "Hit", Conditions = [new() { Parameter = "Hurt" }] },
        ];
        return (animator, renderer);
    }

    private static string Shown(SpriteRenderer r) => r.Sprite?.Texture.Path ?? "(none)";

    [Fact]
    public void Frames_advance_on_engine_time_and_loop()
    {
        var engine = new Engine();
        var (animator, renderer) = Actor();
        // Running must be true here, or the Run to Idle transition would take the actor out of Run
        // while the frames are counted.
        animator.SetBool("Running", true);
        animator.Play("Run"); // 4 frames at 12 per second: a frame is 5 steps of 1/60 s
        var seen = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            // Sampled before the step, so entry 0 is what Play showed at once and entry 5 is the
            // first after 5 / 60 = 1 / 12 s, which makes it run1.
            seen.Add(Shown(renderer));
            engine.RunFrame(Step);
        }

        Assert.Equal(Enumerable.Range(0, 20).Select(i => $"run{i / 5}"), seen);
        Assert.Equal(("run0", 0), (Shown(renderer), animator.CurrentFrame)); // wrapped after exactly one cycle
        // StateTime wraps with the looping clip: 20 steps are 4 / 12 s, one whole cycle, so it
        // reads about 0 and not 0.333.
        Assert.Equal(0, animator.StateTime, 5);

        engine.Time.TimeScale = 0.5f; // half speed: a frame now takes 10 steps
        // Nine steps at half speed add 4.5 / 60 = 0.075 s, short of the 0.083 s a frame lasts; the
        // tenth step reaches it.
        for (var i = 0; i < 9; i++) engine.RunFrame(Step);
        Assert.Equal("run0", Shown(renderer));
        engine.RunFrame(Step);
        Assert.Equal("run1", Shown(renderer));
    }

    [Fact]
    public void Bool_and_trigger_conditions_move_between_states()
    {
        var engine = new Engine();
        var (animator, renderer) = Actor();
        var entered = new List<string>();
        // Subscribed before the first RunFrame, because the default state is entered in that frame
        // and its event is expected in the list too.
        animator.StateEntered += entered.Add;
        engine.RunFrame(Step);
        Assert.Equal(("Idle", "idle0"), (animator.CurrentState, Shown(renderer)));

        animator.SetTrigger("Jump"); // Idle has no way to Jump: the trigger waits
        engine.RunFrame(Step);
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetBool("Running", true);
        // One frame makes one transition: the actor stops in Run although the waiting Jump trigger
        // could already lead on from there.
        engine.RunFrame(Step);
        Assert.Equal(("Run", "run0"), (animator.CurrentState, Shown(renderer)));
        engine.RunFrame(Step); // the waiting trigger fires from Run, and is used up
        Assert.Equal(("Jump", "jump0"), (animator.CurrentState, Shown(renderer)));
        // GetBool is also used to read a trigger; false means that the transition consumed it.
        Assert.False(animator.GetBool("Jump"));

        Assert.Equal(["Idle", "Run", "Jump"], entered);
    }

    [Fact]
    public void Any_state_interrupts_and_non_looping_clips_return_to_the_default_state()
    {
        var engine = new Engine();
        var (animator, renderer) = Actor();
        engine.RunFrame(Step);
        animator.SetBool("Running", true);
        engine.RunFrame(Step);

        animator.SetTrigger("Hurt");
        engine.RunFrame(Step);
        Assert.Equal(("Hit", "hit0"), (animator.CurrentState, Shown(renderer)));
        animator.SetTrigger("Hurt"); // already in Hit: an any-state transition does not restart its own target
        engine.RunFrame(Step);
        Assert.Equal("Hit", animator.CurrentState);
        // Hit was entered at time 0 and has run for one step since, so a restart would show here
        // as 0.
        Assert.Equal(1 / 60.0, animator.StateTime, 6);
        // The second Hurt is still pending because nothing consumed it. Left set, it could pull
        // the actor into Hit again as soon as Hit is over.
        animator.ResetTrigger("Hurt");

        // Hit is 2 frames at 12 per second: 10 steps, then back to the default state.
        for (var i = 0; i < 8; i++) engine.RunFrame(Step);
        // One step above and eight here make 9 / 60 = 0.15 s, inside the second frame, which lasts
        // from 0.083 to 0.167 s.
        Assert.Equal(("Hit", "hit1"), (animator.CurrentState, Shown(renderer)));
        engine.RunFrame(Step);
        // Running is still true, yet the clip's end leads to the default state and not straight to
        // Run.
        Assert.Equal(("Idle", "idle0"), (animator.CurrentState, Shown(renderer)));
    }

    [Fact]
    public void A_transition_without_conditions_fires_at_the_end_of_its_clip()
    {
        var engine = new Engine();
        var (animator, renderer) = Actor();
        animator.Play("Jump"); // 3 frames: 15 steps
        for (var i = 0; i < 14; i++) engine.RunFrame(Step);
        // 14 / 60 = 0.233 s lies in the third frame, which ends at 0.25 s; the next step reaches
        // that end and fires the transition.
        Assert.Equal(("Jump", "jump2"), (animator.CurrentState, Shown(renderer)));
        engine.RunFrame(Step);
        Assert.Equal(("Land", "land0"), (animator.CurrentState, Shown(renderer)));
        for (var i = 0; i < 5; i++) engine.RunFrame(Step);
        Assert.Equal("Idle", animator.CurrentState); // Land ends too, and has no way out but home
    }

    [Fact]
    public void Mistakes_are_logged_and_do_nothing()
    {
        var engine = new Engine();
        var (animator, _) = Actor();
        // Both the target state and the parameter are unknown, and each must get its own warning.
        // It starts from Idle, the state the actor is in.
        animator.Transitions.Add(new() { From = "Idle", To = "Fly", Conditions = [new() { Parameter = "Wings" }] });
        engine.RunFrame(Step);

        animator.SetBool("Jump", true); // a trigger, not a bool
        animator.SetTrigger("Nope");
        animator.Play("Nowhere");

        Assert.Equal("Idle", animator.CurrentState);
        // Takes the text of all log entries, whatever their level; the checks below look for
        // fragments in any order.
        var warnings = engine.Log.Entries.Select(e => e.Text).ToList();
        Assert.Contains(warnings, w => w.Contains("transition to unknown state 'Fly'"));
        Assert.Contains(warnings, w => w.Contains("unknown parameter 'Wings'"));
        Assert.Contains(warnings, w => w.Contains("no bool parameter 'Jump'"));
        Assert.Contains(warnings, w => w.Contains("no trigger parameter 'Nope'"));
        Assert.Contains(warnings, w => w.Contains("no state 'Nowhere'"));
    }

    [Fact]
    public void A_template_describes_states_clips_and_transitions()
    {
        var engine = new Engine();
        // The three pictures have the same bytes, so only their paths tell the frames apart. The
        // template writes a frame both with the sprite: prefix and as a bare path, and gives "*"
        // as the source of a transition from any state.
        using var folder = new AssetFolder()
            .With("Art/a.png", DotPng).With("Art/b.png", DotPng).With("Art/c.png", DotPng)
            .With("Actors/Blink.yaml", """
                name: Blinker
                components:
                  - type: SpriteRenderer
                    sortingOrder: 3
                  - type: Animator
                    defaultState: Open
                    parameters:
                      - { name: Blink, type: Trigger }
                    states:
                      - name: Open
                        clip: { frameRate: 10, frames: [sprite:Art/a.png] }
                      - name: Shut
                        clip: { frameRate: 10, loop: false, frames: [sprite:Art/b.png, Art/c.png] }
                    transitions:
                      - { from: "*", to: Shut, conditions: [{ parameter: Blink }] }
                """);
        var store = folder.Store(engine);
        var actor = store.Instantiate("Actors/Blink.yaml")!;
        var animator = actor.GetComponent<Animator>()!;
        var renderer = actor.GetComponent<SpriteRenderer>()!;

        engine.RunFrame(Step);
        Assert.Equal(("Open", "Art/a.png", 3), (animator.CurrentState, Shown(renderer), renderer.SortingOrder));
        animator.SetTrigger("Blink");
        engine.RunFrame(Step);
        Assert.Equal(("Shut", "Art/b.png"), (animator.CurrentState, Shown(renderer)));
        // At 10 frames a second a frame lasts 6 steps, so Shut shows its second picture after 6
        // and ends after 12, returning to the defaultState.
        for (var i = 0; i < 6; i++) engine.RunFrame(Step);
        Assert.Equal("Art/c.png", Shown(renderer));
        for (var i = 0; i < 6; i++) engine.RunFrame(Step);
        Assert.Equal("Open", animator.CurrentState);
        Assert.Equal(0, Frames.Warnings(engine));
    }

    private static byte[] DotPng => File.ReadAllBytes(Path.Combine(TestAssets.FixtureRoot, "Art", "dot.png"));
}
