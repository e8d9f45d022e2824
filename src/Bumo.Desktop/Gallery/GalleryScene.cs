using Stage;
using Stage.Audio;
using Stage.Tweening;
using Stage.UI;

namespace Bumo.Desktop.Gallery;

/// <summary>
/// What the gallery's scene file cannot say: every button and toggle under it clicks audibly, the
/// typing line retypes itself, the beat light pulses, the drum bobs, the radial fill and the
/// progress bar run in loops, and the slider and the last click are written out.
/// </summary>
public sealed class GalleryScene : Behaviour
{
    private static readonly string[] _phrases =
    [
        "Ready? Count in: 1, 2, 3, 4",
        "<color=#3DD6C6>RIGHT</color> on the beat, keep going",
        "Tempo up: <color=#FF7A45>120 BPM</color>",
    ];

    private AudioSource? _audio;

    /// <summary>Played on every click.</summary>
    public AudioClip? Click { get; set; }

    public Text? Typing { get; set; }

    /// <summary>Pulses in scale and colour, forever.</summary>
    public Image? Pulse { get; set; }

    /// <summary>A radial fill that goes round, forever.</summary>
    public Image? Ring { get; set; }

    /// <summary>Bobs up and down, forever.</summary>
    public RectTransform? Bob { get; set; }

    public Scrollbar? Progress { get; set; }

    public Text? ProgressLabel { get; set; }

    public Slider? Tempo { get; set; }

    public Text? TempoLabel { get; set; }

    /// <summary>Says which control was clicked last.</summary>
    public Text? Status { get; set; }

    /// <summary>Clicks heard so far (tests read it).</summary>
    public int Clicks { get; private set; }

    protected override void Start()
    {
        _audio = AddComponent<AudioSource>();
        foreach (var button in GetComponentsInChildren<Button>(includeInactive: true))
        {
            var name = LabelOf(button);
            button.OnClick.AddListener(() => Clicked(name));
        }
        foreach (var toggle in GetComponentsInChildren<Toggle>(includeInactive: true))
        {
            var name = LabelOf(toggle);
            // A group turns the old choice off as the new one goes on: one click, one sound.
            toggle.OnValueChanged.AddListener(on => { if (on || toggle.Group is null) Clicked(name); });
        }
        if (Tempo is { } tempo)
        {
            tempo.OnValueChanged.AddListener(ShowTempo);
            ShowTempo(tempo.Value);
        }
        StartTweens();
    }

    private void StartTweens()
    {
        var tweens = Engine.Tweens;
        if (Typing is { } typing)
        {
            var typed = tweens.Sequence();
            foreach (var phrase in _phrases)
                typed.Append(typing.TweenText(phrase, 1.6f, ScrambleMode.Uppercase).SetEase(Ease.Linear)).AppendInterval(1.4f);
            typed.SetLoops(-1).SetTarget(typing);
        }
        if (Pulse is { } pulse)
        {
            pulse.Transform.TweenScale(1.18f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            pulse.TweenColor(new Color(1f, 0.478f, 0.271f), 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        if (Bob is { } bob)
            bob.TweenLocalMoveY(bob.LocalPosition.Y + 14f, 0.6f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        if (Ring is { } ring)
            tweens.To(() => ring.FillAmount, v => ring.FillAmount = v, 1f, 2.4f).From(0f).SetEase(Ease.InOutCubic).SetLoops(-1).SetTarget(ring);
        if (Progress is { } progress)
        {
            var shown = -1;
            tweens.To(() => progress.Size, v =>
            {
                progress.Size = v;
                var percent = (int)MathF.Round(v * 100);
                if (percent == shown || ProgressLabel is not { } label) return;
                shown = percent;
                label.Content = $"Downloading lesson pack · {percent}%";
            }, 1f, 4f).From(0.05f).SetEase(Ease.Linear).SetDelay(0.3f).SetLoops(-1).SetTarget(progress);
        }
    }

    private void ShowTempo(float bpm)
    {
        if (TempoLabel is { } label) label.Content = $"Tempo {bpm:0} BPM";
    }

    private void Clicked(string what)
    {
        Clicks++;
        if (_audio is { } audio && Click is { } clip) audio.PlayOneShot(clip);
        if (Status is { } status) status.Content = $"Clicked: {what}";
    }

    private static string LabelOf(Component control) =>
        control.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is { Content.Length: > 0 } label ? label.Content : control.SceneObject.Name;
}
