namespace Stage.Tweening;

/// <summary>A routine wait on a tween; a killed tween ends every wait.</summary>
internal sealed class TweenWait(Tween tween, TweenWait.Until until) : IYieldInstruction
{
    private readonly int _rewinds = tween.RewindCount;

    internal enum Until { Complete, Rewind, Kill, Start }

    public bool KeepWaiting => tween.IsActive && until switch
    {
        Until.Complete => !tween.IsComplete,
        Until.Rewind => tween.RewindCount == _rewinds,
        Until.Start => !tween.IsStarted,
        _ => true,
    };
}
