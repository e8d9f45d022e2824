using Stage.Tweening;

namespace Stage;

public sealed partial class Engine
{
    private TweenSystem? _tweens;

    /// <summary>This engine's tweens; the system joins the animation phase on first use.</summary>
    public TweenSystem Tweens => _tweens ??= new TweenSystem(this);
}
