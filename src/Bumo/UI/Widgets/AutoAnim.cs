using System.Collections;
using Stage;
using Stage.Assets;
using Stage.Templates;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// Animates an image every <see cref="Interval"/> seconds while <see cref="IsAuto"/>: a fill that
/// grows in steps of 0.02 and wraps, or (<see cref="IsLoop"/>) a looping sprite sequence.
/// <see cref="Play"/> runs the sequence once from the current index instead.
/// </summary>
public class AutoAnim : FrameDecoration
{
    private const float FillStep = 0.02f;

    private Routine? _routine;

    public Image? ImgTarget;

    /// <summary>Seconds between two steps.</summary>
    public float Interval = 0.2f;

    /// <summary>Loop the sprites; false grows the fill amount.</summary>
    public bool IsLoop;

    /// <summary>Step every frame; false leaves the image alone (except for <see cref="Play"/>).</summary>
    public bool IsAuto;

    [TemplateField("sprites")] private Sprite?[] _sprites = [];
    [TemplateField("index")] private int _index;
    [TemplateField("progress")] private float _progress;
    [TemplateField("lastTime")] private float _lastTime;

    /// <summary>The frames of the sequence.</summary>
    public Sprite?[] Sprites
    {
        get => _sprites;
        set => _sprites = value ?? [];
    }

    /// <summary>The next sprite to show.</summary>
    public int Index
    {
        get => _index;
        set => _index = value;
    }

    /// <summary>The fill mode's amount; may pass 1 by one step before it wraps to 0.02.</summary>
    public float Progress
    {
        get => _progress;
        set => _progress = value;
    }

    /// <summary>Engine time of the last step.</summary>
    public float LastTime => _lastTime;

    /// <summary>Stops a running sequence and shows the sprites from the current index to the last, one per interval.</summary>
    public void Play()
    {
        StopCoroutine(_routine);
        _routine = StartCoroutine(PlaySequence());
    }

    public override void OnUpdate()
    {
        if (!IsAuto) return;
        if (!IsLoop)
        {
            if (Now - _lastTime <= Interval) return;
            _lastTime = Now;
            _progress = _progress < 1f ? _progress + FillStep : FillStep;
            ImgTarget.SetImageValue(_progress);
            return;
        }
        if (_sprites.Length == 0 || Now - _lastTime <= Interval) return;
        _lastTime = Now;
        if (_index >= _sprites.Length || _index < 0) _index = 0;
        ImgTarget.SetImage(_sprites[_index]);
        _index++;
    }

    private IEnumerator PlaySequence()
    {
        while (_sprites.Length > 0 && _index >= 0 && _index < _sprites.Length)
        {
            yield return new WaitForSeconds(Interval);
            // The array may have been replaced while waiting.
            if (_index >= _sprites.Length) yield break;
            ImgTarget.SetImage(_sprites[_index]);
            _index++;
        }
    }
}
