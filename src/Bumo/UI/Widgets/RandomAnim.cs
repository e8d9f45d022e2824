using Stage.Templates;
using Stage.UI;

namespace OrvFramework;

/// <summary>Counts an image's fill down from <see cref="Count"/>/9 to 0 in ninths, one step every <see cref="Interval"/> seconds, and starts over.</summary>
public class RandomAnim : FrameDecoration
{
    public Image? ImgTarget;

    /// <summary>Seconds between two steps.</summary>
    public float Interval = 0.2f;

    /// <summary>Where the count starts again after 0.</summary>
    public int Count = 10;

    [TemplateField("lastTime")] private float _lastTime;
    [TemplateField("index")] private int _index;

    /// <summary>The step shown next.</summary>
    public int Index => _index;

    /// <summary>Engine time of the last step.</summary>
    public float LastTime => _lastTime;

    public override void OnUpdate()
    {
        if (Now - _lastTime <= Interval) return;
        _lastTime = Now;
        if (_index < 0) _index = Count;
        ImgTarget.SetImageValue(_index / 9f);
        _index--;
    }
}
