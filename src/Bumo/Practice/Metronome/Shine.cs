using Stage;

namespace OrvFramework;

/// <summary>A timed flash: <see cref="Play"/> shows <see cref="Target"/> for <see cref="Duration"/> seconds of game time.</summary>
public sealed class Shine : Behaviour
{
    private float _left;

    /// <summary>The element that flashes; set in the layout. Nothing happens without one.</summary>
    public SceneObject? Target;

    /// <summary>Seconds the target stays shown; 0 or less hides it on the next frame.</summary>
    public float Duration = 0.15f;

    /// <summary>True while a flash is counting down.</summary>
    public bool Playing { get; private set; }

    /// <summary>Shows the target and (re)starts the countdown; a flash already running starts over.</summary>
    public void Play()
    {
        if (Target is null || !Target) return;
        // Hidden first, so a running flash visibly restarts rather than merely lasting longer.
        Target.SetActive(false);
        Target.SetActive(true);
        _left = Duration;
        Playing = true;
    }

    protected override void Update()
    {
        if (!Playing) return;
        _left -= Time.DeltaTime;
        if (_left > 0) return;
        Playing = false;
        if (Target) Target!.SetActive(false);
    }
}
