/*
 * Drives the effect players through the audio facade of an AudioRig and checks both the pool's
 * bookkeeping and the sound that results. The tests request effects by clip name or sound id, step
 * the host while clips load, then read AudioList, the scene object names, the channel levels and
 * the engine's voice count. A request shows no player until frames have run, so waits use
 * StepUntil with a two-second limit. xUnit builds a new instance for each test, so every test
 * starts with its own rig, which Dispose tears down.
 */
using System.Numerics;

namespace OrvFramework.Tests.UI.Audio;

/// <summary>The effect players: reuse, the cap of eight, trimming and mute, with the mixer's own voice count.</summary>
public sealed class EffectPoolTests : IDisposable
{
    private readonly AudioRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Sorted, so a comparison depends on which players exist and not on their order in the pool.
    /// </summary>
    private string[] Names => _rig.Effects.AudioList.Select(i => i.Go.Name).Order().ToArray();

    /// <summary>Requests the effects in one frame and steps until their clips are in and playing.</summary>
    private void Play(params string[] names)
    {
        var before = _rig.Effects.AudioList.Sum(i => i.CurrAudioSource.IsPlaying ? 1 : 0);
        foreach (var name in names) _rig.Audio.PlayEFM(name);
        // The target counts players that were already sounding: two playing plus three names waits
        // for five. It is capped at eight because the pool grows no further; seven playing plus
        // three names would otherwise wait for ten and time out.
        Assert.True(_rig.App.Host.StepUntil(() => _rig.Effects.AudioList.Count(i => i.CurrAudioSource.IsPlaying) >= Math.Min(8, before + names.Length), 2), _rig.App.LogText);
    }

    [Fact]
    public void A_ninth_effect_while_eight_play_destroys_the_player_ending_soonest_first()
    {
        Play("ef_0", "ef_1", "ef_2", "ef_3", "ef_4", "ef_5", "ef_6", "ef_7");
        Assert.Equal(8, _rig.Effects.AudioList.Count);
        _rig.Step();
        Assert.Equal(8, _rig.App.Engine.Audio.VoicesInUse);
        // Held before ef_8 arrives, because a trimmed player leaves the list and its destroyed
        // state could not be looked up afterwards.
        var soonest = _rig.Effects.AudioList.Single(i => i.AudioName == "ef_0");

        _rig.Audio.PlayEFM("ef_8");
        // A new player goes to the end of the list, so the last entry turning into ef_8 marks the
        // moment its clip came in and trimming was done.
        Assert.True(_rig.App.Host.StepUntil(() => _rig.Effects.AudioList.Last().AudioName == "ef_8", 2));
        _rig.Step();

        Assert.Equal(8, _rig.Effects.AudioList.Count);
        Assert.DoesNotContain("Audio_ef_0", Names);
        Assert.True(soonest.Go.IsDestroyed);
        // Trimming has to give back the voice and the child object as well as the list entry; a
        // leak in either would show as nine here or in the child count.
        Assert.Equal(8, _rig.App.Engine.Audio.VoicesInUse);
        Assert.Equal(8, _rig.Effects.Transform.ChildCount);
    }

    [Fact]
    public void A_third_overlapping_play_of_an_effect_reuses_the_busy_player_that_ends_soonest_whatever_it_holds()
    {
        // Leaves one ef_3 and two ef_5 players busy, so the next ef_5 must take a player over
        // instead of making a fourth.
        Play("ef_3", "ef_5", "ef_5");
        Assert.Equal(3, _rig.Effects.AudioList.Count);
        var shortest = _rig.Effects.AudioList.Single(i => i.AudioName == "ef_3");

        _rig.Audio.PlayEFM("ef_5");
        Assert.True(_rig.App.Host.StepUntil(() => shortest.AudioName == "ef_5", 2));

        Assert.Equal(3, _rig.Effects.AudioList.Count);
        Assert.Equal(["Audio_ef_5", "Audio_ef_5", "Audio_ef_5"], Names);
        // The end time is counted anew from the moment of reuse with the length of the new clip; a
        // value left from ef_3 would fall short. The tolerance allows for small timing differences
        // around the start.
        Assert.Equal(_rig.Now + UiAssets.EffectSeconds(5), shortest.PlayEndTime, 0.02);
    }

    [Fact]
    public void A_finished_player_is_taken_before_a_new_one_is_made()
    {
        Play("ef_0", "ef_1");
        var first = _rig.Effects.AudioList.First(i => i.AudioName == "ef_0");
        // Runs just past the end of ef_0. Its finished player stays in the list, which is what
        // makes it available for the next request.
        _rig.StepSeconds(UiAssets.EffectSeconds(0) + 0.05);
        Assert.True(first.PlayOver);

        _rig.Audio.PlayEFM("ef_4");
        Assert.True(_rig.App.Host.StepUntil(() => first.AudioName == "ef_4", 2));
        Assert.Equal(2, _rig.Effects.AudioList.Count);
        Assert.Equal("Audio_ef_4", first.Go.Name);
        Assert.True(first.CurrAudioSource.IsPlaying);
    }

    [Fact]
    public void A_flat_effect_sounds_in_both_ears_at_its_volume()
    {
        _rig.Audio.PlayEFM("ef_2", Vector3.Zero, false, 0.7f);
        _rig.App.Host.StepUntil(() => _rig.Effects.AudioList.Count == 1, 2);
        _rig.Step(2);
        // Both channels must carry the full 0.7, with neither panning nor falloff; rounding to
        // three places absorbs float error.
        Assert.Equal((0.7f, 0.7f), (MathF.Round(_rig.Left, 3), MathF.Round(_rig.Right, 3)));
    }

    [Fact]
    public void Muting_silences_sounding_players_and_drops_requests_until_cleared()
    {
        Play("ef_5");
        _rig.Step();
        Assert.Equal(1f, _rig.Left, 3);

        _rig.Audio.SetEfMute(true);
        _rig.Audio.PlayEFM("ef_1");
        _rig.Step(3);
        Assert.Equal(0f, _rig.Left);
        // The one entry is still ef_5: muting silences its player without removing it, while the
        // request for ef_1 made none.
        Assert.Single(_rig.Effects.AudioList);

        // A request whose clip was still loading when muting began is dropped too.
        _rig.Audio.SetEfMute(false);
        _rig.Audio.PlayEFM("ef_1");
        _rig.Audio.SetEfMute(true);
        _rig.Step(3);
        Assert.Single(_rig.Effects.AudioList);

        _rig.Audio.SetEfMute(false);
        _rig.Step();
        Assert.Equal(1f, _rig.Left, 3);
        Play("ef_1");
        // The two are ef_5 and the ef_1 just requested, so the requests dropped during muting were
        // not queued for later.
        Assert.Equal(2, _rig.Effects.AudioList.Count);
    }

    [Fact]
    public void Effects_by_sound_id_take_the_catalogues_clip_and_volume()
    {
        var table = GameEntry.DataTable.DataTableManager.Sys_Sound;
        table.LoadData();
        // The table fills over several frames, and a sound id can only be resolved once its rows
        // are there.
        Assert.True(_rig.App.Host.StepUntil(() => table.GetList().Count > 0, 2));

        _rig.Audio.PlayEFM(SoundId.BtnClick);
        Assert.True(_rig.App.Host.StepUntil(() => _rig.Effects.AudioList.Count == 1, 2), _rig.App.LogText);
        var player = _rig.Effects.AudioList.Single();
        Assert.Equal("Audio_click", player.Go.Name);
        // The call passed nothing but the id, so the clip name, the volume of 0.8 and the flat
        // blend of 0 all come from the lookup.
        Assert.Equal((0.8f, 0f), (player.CurrAudioSource.Volume, player.CurrAudioSource.SpatialBlend));
        Assert.Same(_rig.Effects.Transform, player.Go.Transform.Parent);
    }

    [Fact]
    public void Unknown_ids_and_missing_clips_are_logged_and_play_nothing()
    {
        _rig.Audio.PlayEFM(12345);
        _rig.Audio.PlayEFM("nope");
        _rig.Step(3);
        Assert.True(_rig.App.Driver.LogContains("声音资源不存在 name=nope"));
        Assert.True(_rig.App.Driver.LogContains("12345"));
        Assert.Empty(_rig.Effects.AudioList);
    }

    [Fact]
    public void Stopping_all_destroys_every_player()
    {
        Play("ef_0", "ef_1");
        _rig.Effects.StopAllAudio();
        _rig.Step(2);
        Assert.Empty(_rig.Effects.AudioList);
        Assert.Equal(0, _rig.Effects.Transform.ChildCount);
        Assert.Equal(0, _rig.App.Engine.Audio.VoicesInUse);
    }
}
