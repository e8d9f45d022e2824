using Stage;

namespace OrvFramework;

/// <summary>One beat indicator: its own flash for a stroke on the beat and judgement tip pictures.</summary>
public sealed class Beats : Behaviour
{
    private float _tipLeft;
    private SceneObject? _tipShown;

    /// <summary>Seconds a tip picture stays shown; set in the layout.</summary>
    public float Duration = 0.6f;

    /// <summary>The indicator's own flash; set in the layout.</summary>
    public Shine? Shine;

    /// <summary>Tip pictures, numbered from 1 by <see cref="Tip"/>; set in the layout.</summary>
    public SceneObject[] GoTips = [];

    /// <summary>Hides every tip picture, then flashes the indicator.</summary>
    public void Show()
    {
        HideTips();
        if (Shine) Shine!.Play();
    }

    /// <summary>Shows tip picture <paramref name="id"/> (from 1) alone for <see cref="Duration"/> seconds; a new tip cancels the old one's pending hide. An id out of range only hides the tips.</summary>
    public void Tip(int id)
    {
        HideTips();
        if (id < 1 || id > GoTips.Length || !GoTips[id - 1]) return;
        _tipShown = GoTips[id - 1];
        _tipShown.SetActive(true);
        _tipLeft = Duration;
    }

    protected override void Update()
    {
        if (_tipShown is null) return;
        _tipLeft -= Time.DeltaTime;
        if (_tipLeft > 0) return;
        HideTips();
    }

    private void HideTips()
    {
        _tipShown = null;
        foreach (var tip in GoTips)
            if (tip) tip.SetActive(false);
    }
}
