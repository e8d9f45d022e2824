using System.Numerics;
using Stage.Animation;
using Stage.Tweening;

namespace OrvFramework;

/// <summary>The player: attacks on every hit, is hurt by bad hits and misses, and can jump and run for the scene's animations.</summary>
public sealed class AlienPlayer : OrvOtherComponent
{
    /// <summary>Height of a jump in world units; set in the scene.</summary>
    public float JumpHeight = 0.8f;

    public Animator? AnimPlayer;
    public Vector3 posInit;
    public bool running;

    private Tween? _jump;

    protected override void OnAwake()
    {
        posInit = Transform.Position;
        // Up over 0.16 s, then the same way back: one tween, replayed.
        _jump = Transform.TweenLocalMoveY(Transform.LocalPosition.Y + JumpHeight, 0.16f).SetEase(Ease.OutCubic).SetAutoKill(false);
        _jump.Pause();
        _jump.OnComplete(() => _jump?.PlayBackwards());
    }

    public void AnimAttack() => AnimPlayer?.SetTrigger("attack");

    public void AnimHurt() => AnimPlayer?.SetTrigger("hurt");

    public void AnimJump()
    {
        AnimPlayer?.SetTrigger("jump");
        GameEntry.Audio?.PlayEFM(SoundId.Jump);
        _jump?.PlayForward();
    }

    public void AnimIdle() { }

    public void StartRun()
    {
        AnimPlayer?.SetBool("run", true);
        running = true;
    }

    public void StopRun()
    {
        AnimPlayer?.SetBool("run", false);
        running = false;
    }

    /// <summary>Runs to world x <paramref name="x"/> over <paramref name="seconds"/>, then stands.</summary>
    public void RunOut(float x, float seconds)
    {
        StartRun();
        Transform.TweenMoveX(x, seconds).OnComplete(StopRun);
    }

    protected override void OnBeforeDestroy()
    {
        _jump?.Kill();
        _jump = null;
    }
}
