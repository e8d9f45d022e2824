using System.Numerics;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The tip: a short message in a pill that closes itself after the bag's alive time and then calls
/// the bag's completion. Bag: <c>StringParam1</c> message, <c>FloatParam1</c> seconds shown, <c>ActionParam1</c> completion.
/// A new tip replaces the one showing; the replaced tip's completion runs then.
/// </summary>
public sealed class UITipForm : UIFormBase
{
    private TimeAction? _timer;
    private BaseParams? _shown;

    public Text? txtContent;

    /// <summary>Called once the tip has closed (after its hide animation); may be null.</summary>
    public BaseAction? onComplete;

    /// <summary>The pill behind the text, which is stretched inside it; sized to the text, up to <see cref="MaxTextWidth"/>. Set in the template.</summary>
    public RectTransform? rectBg;

    /// <summary>Widest the text runs before it wraps, in units.</summary>
    public float MaxTextWidth = 560;

    /// <summary>Heights (anchored y of the pill, in units) tried in order for one that covers no control of the forms below; set in the template.</summary>
    public float[] Heights = [];

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var bag = userData as BaseParams;
        // The first frame opens again with the bag it was built with: that is not a replacement.
        var replaced = bag is not null && ReferenceEquals(bag, _shown) ? null : onComplete;
        _shown = bag;
        txtContent.SetText(bag?.StringParam1);
        FitPill();
        if (rectBg is not null) TipPlacement.Place(this, rectBg, Heights);
        onComplete = bag?.ActionParam1;
        StopTimer();
        // A tip built outside the app (a template check) has no clock to close it.
        if (GameEntry.Time is not null)
        {
            _timer = GameEntry.Time.CreateTimeAction().Init(bag?.FloatParam1 ?? 0f, 0f, 0, null, null, () => GameEntry.UI?.CloseUIForm(this));
            _timer.Run();
        }
        // Last, so a tip it opens replaces this one in turn.
        replaced?.Invoke();
    }

    protected override void OnClose()
    {
        base.OnClose();
        // Closed early (CloseAllForm): the old timer must not close the next tip.
        StopTimer();
        var done = onComplete;
        onComplete = null;
        _shown = null;
        done?.Invoke();
    }

    protected override void OnBeforeDestroy() => StopTimer();

    private void StopTimer()
    {
        if (_timer is null) return;
        _timer.mOnComplete = null;
        _timer.Stop();
        _timer = null;
    }

    // The text is stretched inside the pill; its offsets are the pill's padding.
    private void FitPill()
    {
        if (rectBg is null || txtContent is null) return;
        var text = txtContent.RectTransform;
        var padding = text.OffsetMin - text.OffsetMax;
        var width = Math.Min(txtContent.PreferredWidth, MaxTextWidth);
        rectBg.Size = new Vector2(width + padding.X, rectBg.Size.Y);
        // Now the text wraps at the width just set.
        rectBg.Size = new Vector2(rectBg.Size.X, txtContent.PreferredHeight + padding.Y);
    }
}
