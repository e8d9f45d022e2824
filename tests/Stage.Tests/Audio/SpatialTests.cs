/*
 * Checks how a source's place relative to the listener turns into left and right gain. A constant
 * clip of 1 makes the mixed sample equal to the gain, so the first frame pulled is the result.
 * Where a test moves something after the first Play, it runs an engine frame and calls Play again
 * before it reads the new gains.
 */
using System.Numerics;
using Stage.Audio;

namespace Stage.Tests.Audio;

public class SpatialTests
{
    // min distance 1, max distance 10; the source sits straight ahead of the listener (no pan).
    [Theory]
    [InlineData(RolloffMode.Linear, 0.5f, 1f)]
    [InlineData(RolloffMode.Linear, 5.5f, 0.5f)]
    [InlineData(RolloffMode.Linear, 10f, 0f)]
    [InlineData(RolloffMode.Linear, 40f, 0f)]
    [InlineData(RolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(RolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(RolloffMode.Logarithmic, 10f, 0.1f)]
    [InlineData(RolloffMode.Logarithmic, 40f, 0.1f)] // held beyond the max distance
    public void Distance_rolls_off_between_min_and_max(RolloffMode mode, float distance, float gain)
    {
        // Linear falls evenly from min to max: at 5.5 it is (10 - 5.5) / (10 - 1) = 0.5, and it is
        // 0 from 10 on. Logarithmic is min / distance, 1 / 4 = 0.25 at 4, and stays at 1 / 10 past
        // the max.
        var rig = new AudioRig();
        // The listener is away from the origin, so a distance measured from the origin would give
        // wrong gains.
        Listener(new Vector3(3, 2, 0));
        rig.Source(AudioRig.Constant(1f), s =>
        {
            s.SpatialBlend = 1f;
            s.Rolloff = mode;
            s.MinDistance = 1f;
            s.MaxDistance = 10f;
            // Up the Y axis is straight ahead of an unturned listener, so both ears get the same
            // gain.
            s.Transform.Position = new Vector3(3, 2 + distance, 0);
        }).Play();

        var (l, r) = AudioRig.Frame(rig.Pull(1), 0);

        Assert.Equal(gain, l, 5);
        Assert.Equal(gain, r, 5);
    }

    [Fact]
    public void Blend_mixes_two_d_and_spatial_and_direction_pans_in_the_listeners_axes()
    {
        var rig = new AudioRig();
        var listener = Listener(Vector3.Zero);
        var source = rig.Source(AudioRig.Constant(1f), s =>
        {
            s.SpatialBlend = 0.5f;
            s.Rolloff = RolloffMode.Linear;
            s.MaxDistance = 10f;
            s.Transform.Position = new Vector3(0, 5.5f, 0);
        });
        source.Play();
        // The 2D half is at full gain and the spatial half at (10 - 5.5) / (10 - 1) = 0.5, so the
        // blend is 0.5 * 1 + 0.5 * 0.5 = 0.75. This relies on the default min distance being 1.
        Assert.Equal((0.75f, 0.75f), AudioRig.Frame(rig.Pull(1), 0));

        // Within the min distance on the listener's right: full on the right, nothing on the left.
        source.SpatialBlend = 1f;
        source.Transform.Position = new Vector3(0.5f, 0, 0);
        rig.Engine.RunFrame(0);
        // Play starts the sound afresh, and its first frame already has the new gains; a gain
        // change on a sounding voice is ramped instead.
        source.Play();
        Assert.Equal((0f, 1f), AudioRig.Frame(rig.Pull(1), 0));

        // Turned half round, the listener has the same source on its left.
        listener.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        rig.Engine.RunFrame(0);
        source.Play();
        var (l, r) = AudioRig.Frame(rig.Pull(1), 0);
        // Compared to five decimals, as a rotation in floats does not land exactly on 180 degrees.
        Assert.Equal(1f, l, 5);
        Assert.Equal(0f, r, 5);
    }

    [Fact]
    public void Without_an_enabled_listener_spatial_settings_are_ignored()
    {
        var rig = new AudioRig();
        var listener = Listener(Vector3.Zero);
        var source = rig.Source(AudioRig.Constant(1f), s =>
        {
            s.SpatialBlend = 1f;
            s.Transform.Position = new Vector3(0, 100, 0);
        });
        source.Play();
        // The default rolloff at 100 units gives 1 / 100, which shows that the listener counts
        // before it is disabled.
        Assert.Equal(0.01f, AudioRig.Frame(rig.Pull(1), 0).L, 5);

        listener.Enabled = false;
        rig.Engine.RunFrame(0);
        source.Play();
        // With no enabled listener the source plays as plain 2D at full gain, although its blend
        // is still fully spatial.
        Assert.Equal((1f, 1f), AudioRig.Frame(rig.Pull(1), 0));
    }

    [Fact]
    public void A_second_listener_is_reported_once_and_the_first_is_used()
    {
        var rig = new AudioRig();
        Listener(Vector3.Zero, "Ears");
        Listener(Vector3.One);
        // A third listener, to show that the warning is not repeated for each extra one.
        Listener(Vector3.One);

        Assert.Equal("Ears", rig.Mixer.Listener!.Name);
        Assert.Single(rig.Engine.Log.Entries, e => e.Text.Contains("More than one audio listener"));
    }

    /// <summary>
    /// Takes no rig, yet the listener turns up in rig.Mixer.Listener, so the tests create their rig
    /// before they call this.
    /// </summary>
    private static AudioListener Listener(Vector3 at, string name = "Camera")
    {
        var listener = new SceneObject(name).AddComponent<AudioListener>();
        listener.Transform.Position = at;
        return listener;
    }
}
