using System.Collections;
using Stage;
using Stage.Animation;
using Stage.Tweening;
using Stage.UI;

namespace OrvFramework;

/// <summary>The commander: calls out each judgement in a speech bubble for half a second, and can run out of the picture to the next level.</summary>
public sealed class AlienPredator : OrvOtherComponent
{
    /// <summary>Seconds a tip stays up (an earlier tip's schedule may hide it sooner).</summary>
    public const float TipSeconds = 0.5f;

    /// <summary>World x the commander runs to when leaving.</summary>
    public const float RunOutX = 13f;

    /// <summary>Seconds the run out of the picture takes.</summary>
    public const float RunOutSeconds = 3f;

    public Text? TxtTip;
    public SceneObject? GoCommandTip;
    public Animator? AnimPredator;

    private OnCommonActionHandler? _onShowTip, _onHideTip, _onMove;

    /// <summary>The text of tip <paramref name="grade"/>, or null for a code without one.</summary>
    public static string? TipText(int grade) => grade switch
    {
        0 => "辣鸡!",
        1 => "不错!",
        2 => "流批!",
        3 => "攻击",
        _ => null,
    };

    protected override void OnStart()
    {
        _onShowTip ??= OnGameAlienLevelShowTip;
        _onHideTip ??= OnGameAlienLevelHideTip;
        _onMove ??= RunOutOfWindow;
        if (GameEntry.Event is null) return;
        var bus = GameEntry.Event.CommonEvent;
        bus.AddEventListener(GameEventId.GameAlienLevelShowTip, _onShowTip);
        bus.AddEventListener(GameEventId.GameAlienLevelHideTip, _onHideTip);
        bus.AddEventListener(GameEventId.GameAlienLevelPredatorMove, _onMove);
    }

    protected override void OnBeforeDestroy()
    {
        var bus = GameEntry.Event?.CommonEvent;
        bus?.RemoveEventListenr(GameEventId.GameAlienLevelShowTip, _onShowTip);
        bus?.RemoveEventListenr(GameEventId.GameAlienLevelHideTip, _onHideTip);
        bus?.RemoveEventListenr(GameEventId.GameAlienLevelPredatorMove, _onMove);
    }

    public void OnGameAlienLevelShowTip(object? userData)
    {
        if (userData is not BaseParams bag) return;
        HitTalkTip();
        if (TipText(bag.IntParam1) is { } text) ShowTip(text);
    }

    public void OnGameAlienLevelHideTip(object? userData) { }

    public void ShowTip(string value)
    {
        TxtTip?.SetText(value, false);
        if (GoCommandTip) GoCommandTip!.SetActive(true);
        HitTip();
    }

    /// <summary>Hides the bubble half a second from now; later tips do not move this.</summary>
    public void HitTip() => StartCoroutine(HideLater());

    public void HitTalkTip()
    {
        if (GoCommandTip) GoCommandTip!.SetActive(false);
    }

    /// <summary>Runs to the right out of the picture over 3 s (the player with it), then asks for the next level.</summary>
    public void RunOutOfWindow(object? userData)
    {
        Transform.Rotation = System.Numerics.Quaternion.Identity;
        AnimPredator?.SetBool("run", true);
        AlienGameManager.Instance?.AlienPlayer?.RunOut(RunOutX, RunOutSeconds);
        Transform.TweenMoveX(RunOutX, RunOutSeconds).OnComplete(() =>
        {
            AnimPredator?.SetBool("run", false);
            GameEntry.Event.CommonEvent.Dispatch(GameEventId.GameAlienLevelEnter);
        });
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(TipSeconds);
        HitTalkTip();
    }
}
