using Stage.Animation;

namespace Stage;

public sealed partial class Engine
{
    private AnimatorSystem? _animators;

    /// <summary>Ticks enabled animators in the animation phase; plugged in on first use.</summary>
    internal AnimatorSystem Animators
    {
        get
        {
            if (_animators is null)
            {
                _animators = new AnimatorSystem();
                AddSystem(LoopPhase.Animation, _animators);
            }
            return _animators;
        }
    }
}
