using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// What the settings and the course forms share: the tempo slider (value v stands for v × 10 bpm),
/// the tempo text, the meter and rhythm-figure tabs, and the choice buttons that set them.
/// </summary>
public abstract class PracticeChoiceForm : UIFormBase
{
    /// <summary>Tempo step of one slider notch, in bpm.</summary>
    public const int BpmStep = 10;

    public Slider? SlBpm;
    public Text? TxtBpm;
    public TabControl? TCMeter;
    public TabControl? TCNote;

    /// <summary>The current meter choice.</summary>
    public Meter mMeter = CacheData.DefaultMeter;

    /// <summary>The current rhythm-figure choice.</summary>
    public Note mNote = CacheData.DefaultNote;

    /// <summary>The current tempo choice, in bpm.</summary>
    public int mBpm = CacheData.DefaultBpm;

    private static readonly Dictionary<string, Meter> _meterButtons = new(StringComparer.Ordinal)
    {
        ["BtnBeatsOne"] = Meter.OneFour,
        ["BtnBeatsTwo"] = Meter.TwoFour,
        ["BtnBeatsThree"] = Meter.ThreeFour,
        ["BtnBeatsFour"] = Meter.FourQuarter,
    };

    private static readonly Dictionary<string, Note> _noteButtons = new(StringComparer.Ordinal)
    {
        ["BtnRhythmsOne"] = Note.Crotchet,
        ["BtnRhythmsTwo"] = Note.Quaver,
        ["BtnRhythmsThree"] = Note.EightSixteen,
        ["BtnRhythmsFour"] = Note.SixteenEight,
        ["BtnRhythmsFive"] = Note.Tercet,
        ["BtnRhythmsSix"] = Note.Semiquaver,
        ["BtnRhythmsSeven"] = Note.FrontDotted,
        ["BtnRhythmsEight"] = Note.BehindDotted,
    };

    /// <summary>A choice changed (slider, meter or rhythm figure); the settings form writes it to the device.</summary>
    protected virtual void OnChoiceChanged() { }

    // Once, before the first opening: a value the opening sets must already reach the handler.
    protected override void OnInit(object? userData) => SlBpm?.OnValueChanged.AddListener(OnSlider);

    /// <summary>A meter or rhythm-figure tab makes its choice; the base plays the click.</summary>
    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        Choose(go.Name);
    }

    /// <summary>Takes the choices from the session cache and shows them (slider, tempo text, tabs).</summary>
    protected void LoadChoices()
    {
        if (GameEntry.Data?.Cache is { } cache) ShowValues(cache.Meter, cache.Note, cache.Bpm);
    }

    /// <summary>
    /// Takes <paramref name="meter"/>, <paramref name="note"/> and <paramref name="bpm"/> as the choices and shows them: the
    /// slider at <paramref name="bpm"/> / 10, the tempo text, the tabs (note 0 selects no tab). Nothing of it
    /// counts as a choice: shown values are what the device has, so they are not written back.
    /// </summary>
    protected void ShowValues(Meter meter, Note note, int bpm)
    {
        (mMeter, mNote, mBpm) = (meter, note, bpm);
        _showing = true;
        try
        {
            if (SlBpm) SlBpm!.Value = bpm / BpmStep;
        }
        finally
        {
            _showing = false;
        }
        TxtBpm.SetText(bpm.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SelectTab(TCMeter, (int)meter);
        SelectTab(TCNote, (int)note);
    }

    // The slider reports a value set from code as a move; while values are shown it is not the user's.
    private bool _showing;

    private void Choose(string button)
    {
        if (_meterButtons.TryGetValue(button, out var meter)) mMeter = meter;
        else if (_noteButtons.TryGetValue(button, out var note)) mNote = note;
        else return;
        OnChoiceChanged();
    }

    private void OnSlider(float value)
    {
        if (_showing) return;
        mBpm = (int)value * BpmStep;
        TxtBpm.SetText(mBpm.ToString(System.Globalization.CultureInfo.InvariantCulture));
        OnChoiceChanged();
    }

    private static void SelectTab(TabControl? tabs, int index)
    {
        if (tabs is null || !tabs) return;
        if (index >= 1 && index <= tabs.TabEntities.Count) tabs.UpdateTab(index);
        else tabs.SelectTab(null);
    }
}
