using Stage;
using Stage.Tweening;
using Stage.UI;

namespace OrvFramework;

/// <summary>A timed tip over the level: the tip text for the current play time fades in, fades out, and the form closes.</summary>
public sealed class UIGameTip : UIFormBase
{
    /// <summary>Seconds of the fade in, and again of the fade out.</summary>
    public const float FadeSeconds = 1.5f;

    /// <summary>Fades the whole tip.</summary>
    public CanvasGroup? group;

    public Text? TxtTip;

    protected override void OnOpen(object? userData)
    {
        var time = GameEntry.Data?.Cache.CurrPlayTime ?? 0;
        TxtTip.SetText(GameEntry.DataTable?.DataTableManager.FlappyBird.GetTipDesc(time, out _));
        if (group is null || !group) return;
        Engine.Tweens.KillAll(group);
        group.TweenFade(1f, FadeSeconds).From(0f)
            .OnComplete(() => group.TweenFade(0f, FadeSeconds).OnComplete(() => GameEntry.UI?.CloseUIForm(this)));
    }

    protected override void OnBeforeDestroy()
    {
        group = null;
        TxtTip = null;
    }
}
