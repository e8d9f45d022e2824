/*
 * Checks the speed trainer, which raises the metronome's tempo by a fixed step after a set number
 * of bars until it reaches a top. TrainerRig fills the cache, opens the metronome screen and
 * listens to the pad in both directions: reports from the pad advance the bar count, and each
 * settings frame to the pad is noted with the count at that moment. Comparing these pairs shows
 * both the tempo and the bar of each step. Further tests cover what stops the trainer, how the
 * settings form switches it, homework and the clamping of its values.
 */
namespace OrvFramework.Tests.Practice;

public sealed class SpeedTrainerTests
{
    /// <summary>
    /// First bytes of the frames: Report comes from the pad and is used to count bars, Setting goes
    /// to the pad and carries the tempo in byte 3.
    /// </summary>
    private const byte Report = 0xD2, Setting = 0xCF;

    /// <summary>The metronome screen with the trainer on, the pad's reports counted in bars and every tempo the pad was sent noted with the bars it had played by then.</summary>
    private sealed class TrainerRig : IDisposable
    {
        private readonly int _meter;

        /// <summary>
        /// The order counts: the cache is filled and both handlers are attached before the screen
        /// opens, so the frame written on opening is recorded as the first tempo, with 0 bars.
        /// </summary>
        public TrainerRig(Meter meter, int start, int step, int bars, int top, object? userData = null)
        {
            _meter = (int)meter;
            Rig = new MetronomeRig();
            var cache = GameEntry.Data.Cache;
            (cache.Meter, cache.Note, cache.Bpm) = (meter, Note.Crotchet, 100);
            cache.Trainer.Set(true, start, step, bars, top);
            // A bar is complete when byte 2 of a report equals the meter: in ThreeFour the report
            // with 3 adds a bar, in OneFour each report with 1 does.
            Rig.Pad.FrameSent += f => { if (f[0] == Report && f[2] == _meter) Bars++; };
            Rig.Pad.FrameReceived += f => { if (f[0] == Setting) Tempos.Add((Bars, f[3])); };
            Rig.Open(userData);
        }

        public MetronomeRig Rig { get; }
        public int Bars { get; private set; }
        public List<(int Bars, int Bpm)> Tempos { get; } = new();

        public void Start()
        {
            Rig.App.Driver.Click("BtnStart");
            Rig.App.StepSeconds(0.1);
            Assert.True(Rig.Pad.Metronome.Running);
        }

        /// <summary>Lets the pad play until it has reported <paramref name="bars"/> more bars (plus a moment for the app's answer).</summary>
        public void PlayBars(int bars)
        {
            // The target is relative to the bars already counted, so calls add up: PlayBars(1) and
            // then PlayBars(2) end at bar 3 or later.
            var until = Bars + bars;
            Assert.True(Rig.App.Driver.StepUntil(() => Bars >= until, 300), $"{Bars} bars: {Rig.App.LogText}");
            Rig.App.StepSeconds(0.2);
        }

        public string Line => Rig.Text("TxtTrainer");

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Tempos are sums clipped at the top: 200 + 30 is 230 after 2 bars, and the next sum, 260, is
    /// cut to MaxBpm after 4.
    /// </summary>
    public static TheoryData<Meter, int, int, int, int, (int Bars, int Bpm)[]> Steps => new()
    {
        // Meter, start, step, every N bars, top: the tempos sent after the opening one, with the bars played by then.
        { Meter.FourQuarter, 60, 5, 4, 75, [(4, 65), (8, 70), (12, 75)] },
        // The last step only reaches the top.
        { Meter.OneFour, 100, 10, 1, 125, [(1, 110), (2, 120), (3, 125)] },
        // A top beyond the pad's range is clamped: the climb ends at the highest tempo the app uses.
        { Meter.ThreeFour, 200, 30, 2, 999, [(2, 230), (4, SpeedTrainerSettings.MaxBpm)] },
        // Start at the top: nothing to climb.
        { Meter.TwoFour, 80, 5, 3, 80, [] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_pad_gets_each_step_at_its_bar_and_the_climb_ends_at_the_top(Meter meter, int start, int step, int bars, int top, (int Bars, int Bpm)[] expected)
    {
        using var t = new TrainerRig(meter, start, step, bars, top);
        // Opening the screen already sends the start tempo, before the metronome runs.
        Assert.Equal([(0, start)], t.Tempos);
        Assert.Equal(start, t.Rig.Pad.Metronome.Bpm);
        t.Start();
        // Plays two intervals past the last step, so a climb that failed to stop would send more
        // tempos. The first row has 3 steps of 4 bars and plays 12 + 8 = 20 bars.
        t.PlayBars(expected.Length * bars + 2 * bars);

        Assert.Equal([(0, start), .. expected], t.Tempos);
        // A row without steps never leaves its start tempo, so that is the top to expect.
        var topBpm = expected.Length > 0 ? expected[^1].Bpm : start;
        Assert.Equal(topBpm, t.Rig.Pad.Metronome.Bpm);
        Assert.Equal($"速度训练 {topBpm} · 已到最高速度", t.Line);
        Assert.Equal(topBpm.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Rig.Text("TxtBpm"));
        // The steps keep the metronome running: the start control stays hidden.
        Assert.False(t.Rig.Shown(t.Rig.Form.GoStart));
        Assert.All(t.Rig.Link.Written.Where(f => f[0] == Setting), f => Assert.InRange(f[3], SpeedTrainerSettings.MinBpm, SpeedTrainerSettings.MaxBpm));
        t.Rig.AssertNoErrors();
    }

    [Fact]
    public void The_line_counts_down_the_bars_to_the_next_step()
    {
        using var t = new TrainerRig(Meter.TwoFour, 90, 5, 3, 120);
        Assert.Equal("速度训练 90 · 下一档 +5 · 3小节后", t.Line);
        t.Start();
        t.PlayBars(1);
        Assert.Equal("速度训练 90 · 下一档 +5 · 2小节后", t.Line);
        // With the bar before, this makes three: the step to 95 is sent and the countdown begins
        // again at 3.
        t.PlayBars(2);
        Assert.Equal("速度训练 95 · 下一档 +5 · 3小节后", t.Line);
        Assert.Equal(95, t.Rig.Pad.Metronome.Bpm);
    }

    [Fact]
    public void A_tempo_set_on_the_pad_stops_the_trainer_and_no_step_follows()
    {
        using var t = new TrainerRig(Meter.OneFour, 60, 10, 2, 200);
        t.Start();
        t.PlayBars(2);
        // 60 + 10 after two bars shows the trainer was at work before the pad's tempo is changed.
        Assert.Equal(70, t.Rig.Pad.Metronome.Bpm);

        t.Rig.Pad.SetTempo(100);
        t.Rig.App.StepSeconds(0.2);
        // Counted after the change has settled; the six bars that follow would hold three more
        // steps if the trainer still ran.
        var sent = t.Tempos.Count;
        t.PlayBars(6);

        Assert.Equal(sent, t.Tempos.Count);
        Assert.Equal(100, t.Rig.Pad.Metronome.Bpm);
        Assert.Equal("速度训练已停止：设置已手动修改", t.Line);
        Assert.False(GameEntry.Data.Cache.Trainer.Enabled);
    }

    [Fact]
    public void A_tempo_chosen_by_hand_in_the_settings_stops_the_trainer_and_its_switch_shows_off()
    {
        using var t = new TrainerRig(Meter.OneFour, 60, 10, 2, 200);
        t.Start();
        t.PlayBars(2);
        t.Rig.App.Driver.Click("BtnEditor");
        var form = t.Rig.Ui.WaitOpen<UIMetronomeSettingForm>(UIFormId.UIMetronomeSetting);
        t.Rig.App.StepSeconds(0.3);
        Assert.True(t.Rig.Shown(form.Trainer!.GoOn));

        // Position 15 is a tempo of 150, which counts as a manual change just like one made on the
        // pad.
        form.SlBpm!.Value = 15;
        t.Rig.App.StepSeconds(0.2);
        Assert.False(t.Rig.Shown(form.Trainer.GoOn));
        Assert.False(t.Rig.Shown(form.Trainer.GoValues));
        // The full path is needed because the metronome screen has a BtnStart of its own.
        t.Rig.App.Driver.Click("UIMetronomeSetting/BtnStart");
        t.Rig.Ui.WaitClosed(UIFormId.UIMetronomeSetting);
        var sent = t.Tempos.Count;
        t.Start();
        t.PlayBars(6);

        Assert.Equal(sent, t.Tempos.Count);
        // The tempo chosen by hand survives the new start and six bars, with no return to the
        // trainer's 60 or 70.
        Assert.Equal(150, t.Rig.Pad.Metronome.Bpm);
        Assert.Equal("速度训练已停止：设置已手动修改", t.Line);
    }

    [Fact]
    public void Switched_on_in_the_settings_the_start_tempo_is_written_and_the_close_button_puts_everything_back()
    {
        using var rig = new MetronomeRig();
        var cache = GameEntry.Data.Cache;
        (cache.Meter, cache.Note, cache.Bpm) = (Meter.TwoFour, Note.Quaver, 100);
        rig.Open();
        Assert.False(rig.Shown(rig.Form.GoTrainer));
        rig.App.Driver.Click("BtnEditor");
        var form = rig.Ui.WaitOpen<UIMetronomeSettingForm>(UIFormId.UIMetronomeSetting);
        rig.App.StepSeconds(0.3);
        Assert.False(cache.Trainer.Enabled);

        rig.App.Driver.Click("BtnTrainer");
        rig.App.Driver.Click("TrainerStart/BtnMinus");
        rig.App.StepSeconds(0.3);
        // Meter and note stay at 2 and 2; only the tempo gives way to the trainer's start value.
        Assert.Equal((2, 2, 55), (rig.Pad.Metronome.Meter, rig.Pad.Metronome.Note, rig.Pad.Metronome.Bpm));
        // 55 lies between two slider positions, yet the text shows it exactly.
        Assert.Equal(("55", "55"), (form.TxtBpm!.Content, rig.Text("TrainerStart/TxtValue")));
        Assert.Equal("速度训练 55 · 下一档 +5 · 4小节后", rig.Text("TxtTrainer"));

        rig.App.Driver.Click("UIMetronomeSetting/Header/BtnClose");
        rig.Ui.WaitClosed(UIFormId.UIMetronomeSetting);
        rig.App.StepSeconds(0.3);
        // Closing undoes the switch as well as the tempo, so the cache and the pad are back at the
        // values from before the form opened.
        Assert.False(cache.Trainer.Enabled);
        Assert.Equal(100, rig.Pad.Metronome.Bpm);
        Assert.False(rig.Shown(rig.Form.GoTrainer));
        rig.AssertNoErrors();
    }

    [Fact]
    public void In_homework_the_trainer_is_off_and_the_works_tempo_stays()
    {
        // IntParam1 = 1 opens the screen for homework; the trainer is enabled in the cache, but
        // the form creates none.
        using var t = new TrainerRig(Meter.OneFour, 60, 10, 1, 200, new BaseParams { IntParam1 = 1 });
        Assert.Null(t.Rig.Form.Trainer);
        t.Start();
        t.PlayBars(4);
        // 100 is the tempo from the cache. An active trainer would have opened with 60 and sent 70
        // after the first bar.
        Assert.Equal([(0, 100)], t.Tempos);
        Assert.Equal(100, t.Rig.Pad.Metronome.Bpm);
        Assert.False(t.Rig.Shown(t.Rig.Form.GoTrainer));
    }

    public static TheoryData<int, int, int, int, (int, int, int, int)> Clamps => new()
    {
        // Asked start, step, bars, top: what is kept. Every tempo stays within the slider's range, inside the frame's byte.
        { 60, 5, 4, 120, (60, 5, 4, 120) },
        { 1, 0, 0, 0, (SpeedTrainerSettings.MinBpm, SpeedTrainerSettings.MinStep, SpeedTrainerSettings.MinBars, SpeedTrainerSettings.MinBpm) },
        { 300, 99, 99, 400, (SpeedTrainerSettings.MaxBpm, SpeedTrainerSettings.MaxStep, SpeedTrainerSettings.MaxBars, SpeedTrainerSettings.MaxBpm) },
        // A top below the start is raised to it.
        { 120, 5, 4, 90, (120, 5, 4, 120) },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Settings_are_clamped_to_tempos_the_pad_can_take(int start, int step, int bars, int top, (int, int, int, int) kept)
    {
        var s = new SpeedTrainerSettings();
        s.Set(true, start, step, bars, top);
        // The tuple order is start, step, bars, top. In the last row, top 90 is below start 120
        // and becomes 120.
        Assert.Equal(kept, (s.StartBpm, s.StepBpm, s.EveryBars, s.TopBpm));
        // The limits must fit the one tempo byte of the settings frame, and zero is excluded too.
        Assert.InRange(SpeedTrainerSettings.MinBpm, 1, 255);
        Assert.InRange(SpeedTrainerSettings.MaxBpm, 1, 255);
    }
}
