using System.Globalization;
using Bumo.Pad.Rhythm;
using Stage;
using Stage.Events;
using Stage.Input;
using Stage.UI;

namespace Bumo.Pad.Panel;

/// <summary>
/// The virtual pad in the desktop window: a strip at the right of the screen showing what the pad
/// knows (beat lights, meter, figure, tempo, its counters and last verdict) with its own keys, and
/// taking strokes from keys F and J or clicks on the drum head. F2 hides and shows it.
/// </summary>
public sealed partial class PadPanel : Behaviour
{
    /// <summary>Width of the strip in reference units (the app's screens are 720 x 1280).</summary>
    public const float ReferenceWidth = 420;

    private VirtualPad _pad = null!;
    private Canvas _canvas = null!;
    private RectTransform _strip = null!;
    private readonly Image[] _lights = new Image[4];
    private Text _settings = null!, _status = null!, _verdict = null!, _counters = null!, _startLabel = null!, _powerLabel = null!;
    private Image _head = null!;
    private double _flashUntil;
    private int _litBeat;
    private double _litUntil;

    /// <summary>True while the strip is shown.</summary>
    public bool Shown { get; private set; } = true;

    /// <summary>Builds the panel for <paramref name="pad"/> on the current engine.</summary>
    public static PadPanel Create(VirtualPad pad)
    {
        var root = new SceneObject("PadPanel");
        var panel = root.AddComponent<PadPanel>();
        panel._pad = pad;
        panel.Build(root);
        pad.Clicked += panel.OnClick;
        pad.Struck += panel.OnStruck;
        return panel;
    }

    /// <summary>Shows or hides the strip; the app's screens take the freed width.</summary>
    public void SetShown(bool shown)
    {
        Shown = shown;
        _strip.SceneObject.SetActive(shown);
        UpdateReservedWidth();
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.WasPressedThisFrame(Key.F2)) SetShown(!Shown);
        if (input.WasPressedThisFrame(Key.F) || input.WasPressedThisFrame(Key.J)) _pad.Strike();
        UpdateReservedWidth();
        Refresh();
    }

    private void UpdateReservedWidth() =>
        Engine.Screen.ReservedRight = Shown ? ReferenceWidth * _canvas.ScaleFactor : 0;

    private void OnClick(int beat, bool accent, double time)
    {
        _litBeat = beat;
        _litUntil = time + Math.Min(0.15, _pad.Metronome.BeatLength * 0.5);
    }

    private void OnStruck(double time, Verdict verdict)
    {
        _flashUntil = time + 0.08;
        _verdict.Content = verdict switch
        {
            Verdict.Right => "<color=#3DD6C6>准 right</color>",
            Verdict.Early => "<color=#5AA9FF>早 early</color>",
            Verdict.Late => "<color=#FFB547>晚 late</color>",
            _ => _pad.ClassMode ? "<color=#F4F6FB>击 hit</color>" : "<color=#A9B1C7>—</color>",
        };
    }

    private void Refresh()
    {
        var m = _pad.Metronome;
        // Click and stroke times are on the pad's clock, the mix as heard.
        var now = _pad.Clock.CurrentTime;
        for (var i = 0; i < _lights.Length; i++)
        {
            var inBar = i < m.Meter;
            _lights[i].SceneObject.SetActive(inBar);
            var lit = m.Running && _litBeat == i + 1 && now < _litUntil;
            _lights[i].Color = lit ? (i == 0 ? Palette.Primary : Palette.Right) : Palette.Raised;
        }
        _head.Color = now < _flashUntil ? new Color(1f, 0.9f, 0.8f) : Color.White;
        _settings.Content = string.Create(CultureInfo.InvariantCulture, $"{m.Meter}/4   {Figures.Name(m.Note)}   {m.Bpm} bpm");
        _status.Content = !_pad.PoweredOn ? "off"
            : _pad.ConnectedCentrals.Count == 0 ? "advertising"
            : _pad.ClassMode ? "connected · class mode"
            : m.Running ? "connected · metronome running" : "connected";
        _counters.Content = string.Create(CultureInfo.InvariantCulture,
            $"<color=#FFB547>晚 {m.Late}</color>   <color=#3DD6C6>准 {m.Right}</color>   <color=#5AA9FF>早 {m.Early}</color>   <color=#FF5A6E>丢 {m.Miss}</color>");
        _startLabel.Content = m.Running ? "Stop" : "Start";
        _powerLabel.Content = _pad.PoweredOn ? "Power off" : "Power on";
    }

    /// <summary>Clicks and presses on the drum head strike the pad.</summary>
    private sealed class HeadInput : Behaviour, IPointerDownHandler
    {
        public VirtualPad? Pad;

        public void OnPointerDown(PointerEventData e) => Pad?.Strike();
    }
}
