using Stage;
using Stage.Tweening;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The fade mask between two steps of a level: the picture goes black over 2 s, <see cref="onForward"/>
/// runs while it is black, it clears over 2 s, <see cref="onBackwork"/> runs and the mask closes.
/// </summary>
public sealed class UIAlienMaskForm : UIFormBase
{
    /// <summary>Seconds of each half of the fade.</summary>
    public const float FadeSeconds = 2f;

    /// <summary>The full-screen mask; its colour in the layout is the clear end of the fade.</summary>
    public Image? ImgMask;

    /// <summary>Called when the picture is fully black.</summary>
    public BaseAction? onForward;

    /// <summary>Called when the picture is clear again.</summary>
    public BaseAction? onBackwork;

    private Tween? _fade;

    protected override void OnInit(object? userData)
    {
        if (ImgMask is null || !ImgMask) return;
        _fade = ImgMask.TweenColor(new Color(0, 0, 0, 1), FadeSeconds).SetAutoKill(false).OnComplete(Forward).OnRewind(Backward);
        _fade.Pause();
    }

    protected override void OnOpen(object? userData)
    {
        // A reopened mask must not run the callbacks of the opening before.
        var bag = userData as BaseParams;
        onForward = bag?.ActionParam1;
        onBackwork = bag?.ActionParam2;
        _fade?.PlayForward();
    }

    /// <summary>Black reached: clears the picture again, then calls <see cref="onForward"/>.</summary>
    public void Forward()
    {
        _fade?.PlayBackwards();
        onForward?.Invoke();
    }

    /// <summary>Clear again: calls <see cref="onBackwork"/>, then closes the mask.</summary>
    public void Backward()
    {
        onBackwork?.Invoke();
        GameEntry.UI?.CloseUIForm(this);
    }

    protected override void OnBeforeDestroy()
    {
        _fade = null;
        ImgMask = null;
        onForward = onBackwork = null;
    }
}
