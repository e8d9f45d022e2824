/*
 * Follows the background player through start, switch, stop, mute and missing tracks by measuring
 * the level that reaches the null sound device. Most tests start track_a, step 1.2 s to get past
 * its one-second fade-in, make a request and then record a trace with one entry per frame. Timing
 * is asserted relative to the moment of the request, with some slack for whole frames. The
 * persisted mute is tested apart, because it must be stored before the first scene loads.
 */
namespace OrvFramework.Tests.UI.Audio;

/// <summary>The background player's fades as the sound device hears them, on the headless host's clock.</summary>
public sealed class BackgroundTrackTests : IDisposable
{
    private readonly AudioRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_first_track_fades_in_from_silence_over_one_second_with_no_fade_out()
    {
        Assert.Equal(0f, _rig.Audio.BgProgress);
        _rig.StartTrack("track_a");
        // StartTrack returns once the clip is playing, so the ramp is timed from here and not from
        // the request.
        var start = _rig.Now;
        var trace = _rig.Trace(1.5);

        Assert.Equal(0f, trace[0].Level, 3);
        foreach (var (time, clip, level) in trace)
        {
            Assert.Equal("track_a", clip);
            // A straight ramp over one second: 0.25 s after the start the level should be 0.25,
            // within 0.04.
            Assert.Equal(Math.Clamp((time - start) / 1.0, 0, 1), level, 0.04);
        }
        // Pairs each frame with the next one, so a single dip in the fade-in fails.
        Assert.True(trace.Zip(trace.Skip(1)).All(p => p.Second.Level >= p.First.Level));
        Assert.Equal(1f, trace[^1].Level, 3);
        Assert.Equal(1.5f / UiAssets.TrackSeconds, _rig.Audio.BgProgress, 0.02);
    }

    [Fact]
    public void A_switch_fades_the_old_track_out_for_a_second_then_the_new_one_in_for_a_second()
    {
        _rig.StartTrack("track_a");
        _rig.StepSeconds(1.2);
        var asked = _rig.Now;
        _rig.Audio.PlayLocalBGM("track_b", 0.8f);
        var trace = _rig.Trace(2.5);

        var firstB = trace.FindIndex(f => f.Clip == "track_b");
        // The clip on the source changes when the fade-out ends, about a second after the request.
        // Had track_b never started, FindIndex would give -1 and the indexer would throw.
        Assert.InRange(trace[firstB].Time - asked, 0.95, 1.1);
        var fadeOut = trace.Take(firstB).ToList();
        Assert.All(fadeOut, f => Assert.Equal("track_a", f.Clip));
        Assert.True(fadeOut.Zip(fadeOut.Skip(1)).All(p => p.Second.Level <= p.First.Level));
        Assert.InRange(fadeOut[^1].Level, 0f, 0.05f);
        // The small margin absorbs rounding in the ramp. One second out and one second in put full
        // level about 2 s after the request.
        var full = trace.FindIndex(f => f.Level >= 0.8f - 1e-4f && f.Clip == "track_b");
        Assert.InRange(trace[full].Time - asked, 1.95, 2.15);
        Assert.Equal(0.8f, trace[^1].Level, 3);
    }

    [Fact]
    public void Asking_for_the_track_that_plays_changes_nothing_and_does_not_restart_it()
    {
        _rig.StartTrack("track_a");
        _rig.StepSeconds(1.2);
        var position = _rig.Audio.BgTime;
        _rig.Audio.PlayLocalBGM("track_a");
        var trace = _rig.Trace(1.0);

        Assert.All(trace, f => Assert.Equal(1f, f.Level, 3));
        // The position must have moved on by the traced second, from about 1.2 to 2.2; a restart
        // would leave it near 1.0.
        Assert.Equal(position + 1.0, _rig.Audio.BgTime, 0.05);
    }

    [Fact]
    public void A_stopped_track_runs_on_silently_until_its_clip_ends_and_can_be_asked_for_again()
    {
        _rig.StartTrack("track_a");
        _rig.StepSeconds(1.2);
        _rig.Audio.StopBGM();
        // The clip is forgotten at once, although the source goes on playing it while it fades.
        Assert.Null(_rig.Bg.PrevAudioClip);
        var trace = _rig.Trace(1.1);
        Assert.True(trace.Zip(trace.Skip(1)).All(p => p.Second.Level <= p.First.Level));
        Assert.Equal(0f, trace[^1].Level, 3);
        Assert.True(_rig.Audio.IsBgPlaying);
        // Progress reads 0 while the source is still running, so it cannot be used to tell whether
        // the player is busy.
        Assert.Equal(0f, _rig.Audio.BgProgress);

        // Asking again within the clip brings the track back from its start (it is not the live track any more).
        _rig.Audio.PlayLocalBGM("track_a");
        _rig.StepSeconds(1.2);
        Assert.Equal(1f, _rig.Left, 3);
        // About 1.2 s shows that the track began again; had it simply run on, the position would
        // be near 3.5.
        Assert.InRange(_rig.Audio.BgTime, 1.0, 1.3);

        _rig.Audio.StopBGM();
        Assert.True(_rig.App.Host.StepUntil(() => !_rig.Audio.IsBgPlaying, UiAssets.TrackSeconds));
        // The second start came at about 1.2 + 1.1 s on the clock, so the clip ends one track
        // length after that. The upper bound leaves room for start delays.
        Assert.InRange(_rig.Now, 1.2 + 1.1 + UiAssets.TrackSeconds - 0.2, 1.2 + 1.1 + UiAssets.TrackSeconds + 1.5);
        Assert.Equal(0f, _rig.Left);
    }

    [Fact]
    public void Quick_requests_interleave_on_the_player_and_none_cancels_another()
    {
        _rig.StartTrack("track_a");
        _rig.StepSeconds(1.2);
        var asked = _rig.Now;
        _rig.Audio.PlayLocalBGM("track_b", 0.8f);
        _rig.StepSeconds(0.5);
        // Comes half a second into the first request's fade-out, so both routines are running at
        // once.
        _rig.Audio.PlayLocalBGM("track_c", 0.6f);
        var trace = _rig.Trace(2.5);
        // The volumes move along with each request and not when the clip changes: 0.8 is already
        // the previous one.
        Assert.Equal((0.8f, 0.6f), (_rig.Bg.PrevVolume, _rig.Bg.CurrVolume));

        // The first request's routine still starts its track when its own fade-out ends ...
        var b = trace.Where(f => f.Clip == "track_b").ToList();
        Assert.NotEmpty(b);
        Assert.InRange(b[0].Time - asked, 0.95, 1.1);
        Assert.Contains(b, f => f.Level > 0.05f);
        // ... and the second's replaces it when its fade-out (from the new previous volume) ends.
        var c = trace.FindIndex(f => f.Clip == "track_c");
        // Half a second of waiting plus a one-second fade-out puts the change at about 1.5 s after
        // the first request.
        Assert.InRange(trace[c].Time - asked, 1.45, 1.6);
        Assert.Equal(0.6f, trace[^1].Level, 3);
        Assert.Equal("track_c", trace[^1].Clip);
    }

    [Fact]
    public void The_users_mute_setting_silences_the_playing_track_and_is_persisted()
    {
        _rig.StartTrack("track_a");
        _rig.StepSeconds(1.2);
        GameEntry.Data.Setting.Mute = true;
        // Two frames, because the gains of one frame reach the device at the start of the next.
        _rig.Step(2);
        Assert.Equal(0f, _rig.Left);
        Assert.True(_rig.Audio.IsBgPlaying);
        // The setting is stored on the platform as 1, which is what a later start reads back.
        Assert.Equal(1, _rig.App.Engine.Platform.Settings.GetInt(SettingData.MuteKey));

        GameEntry.Data.Setting.Mute = false;
        _rig.Step(2);
        Assert.Equal(1f, _rig.Left, 3);
    }

    /// <summary>
    /// The logged name is whatever the request carried: the name, the id as text, or the entity's
    /// name together with its path.
    /// </summary>
    public static TheoryData<string, string> MissingDownloads() => new()
    {
        { "name", "声音资源不存在 name=missing path=" },
        { "id", "声音资源不存在 name=7 path=" },
        { "entity", "声音资源不存在 name=Song path=http://127.0.0.1/song.mp3" },
    };

    [Theory]
    [MemberData(nameof(MissingDownloads))]
    public void A_download_that_brings_no_clip_fades_the_old_track_out_into_silence(string form, string logged)
    {
        _rig.StartTrack("track_a");
        _rig.StepSeconds(1.2);
        switch (form)
        {
            case "name": _rig.Audio.PlayBGM("missing"); break;
            case "id": _rig.Audio.PlayBGM(7); break;
            default: _rig.Audio.PlayBGM(new AssetEntity { Name = "Song", Path = "http://127.0.0.1/song.mp3", Category = AssetCategory.AUDIO }); break;
        }
        // Long enough for the one-second fade-out, after which the source is left without a clip.
        _rig.StepSeconds(2.2);

        Assert.True(_rig.App.Driver.LogContains(logged), _rig.App.LogText);
        Assert.Null(_rig.Bg.AudioSource!.Clip);
        Assert.False(_rig.Audio.IsBgPlaying);
        Assert.Equal(0f, _rig.Left);
        Assert.Equal(0f, _rig.Audio.BgProgress);
    }

    [Fact]
    public void A_missing_packaged_track_is_logged_and_changes_nothing()
    {
        _rig.StartTrack("track_a", 0.9f);
        _rig.StepSeconds(1.2);
        _rig.Audio.PlayLocalBGM("nope", 0.3f);
        var trace = _rig.Trace(1.0);

        Assert.True(_rig.App.Driver.LogContains("声音资源 nope 不存在"));
        // The level is rounded so that it can be compared inside a tuple. Neither the clip nor the
        // volume may take anything from the failed request, so 0.3 must not appear.
        Assert.All(trace, f => Assert.Equal(("track_a", 0.9f), (f.Clip, MathF.Round(f.Level, 3))));
        Assert.Equal(("track_a", 0.9f), (_rig.Bg.AudioName, _rig.Bg.CurrVolume));
    }
}

/// <summary>
/// Does not use AudioRig: the app is created with launch: false, the mute key is written, and scene
/// 0 is then loaded by hand, so the audio component finds the stored value when it starts.
/// </summary>
public sealed class PersistedMuteTests
{
    [Fact]
    public void A_mute_persisted_by_an_earlier_run_holds_from_the_start()
    {
        using var app = new AppHarness(launch: false, assetsDir: UiAssets.Root);
        app.Engine.Platform.Settings.SetInt(SettingData.MuteKey, 1);
        Assert.NotNull(app.Engine.Scenes.LoadScene(0));
        // One frame lets the loaded scene start up before its audio source is read.
        app.Step();
        Assert.True(GameEntry.Audio.AudioManager.AudioBackGround.AudioSource!.Mute);
    }
}
