/*
 * Stresses the mixer with two threads: a device thread mixes without pause while the test thread
 * plays, stops, seeks and changes sources. Positions must stay in range throughout, playback must
 * still work afterwards, and no exception may have reached the device thread.
 */
using Stage.Audio;

namespace Stage.Tests.Audio;

public class MixerThreadTests
{
    [Fact]
    public void A_device_thread_mixing_while_the_main_thread_commands_stays_consistent()
    {
        var rig = new AudioRig();
        // Recording is off because the mixing here has no set length.
        rig.Device.Record = false;
        var device = new ThreadDevice(rig.Mixer);
        rig.Mixer.Device = device;
        var sources = Enumerable.Range(0, 8).Select(i => rig.Source(AudioRig.Ramp(300 + i), s => s.Loop = i % 2 == 0)).ToArray();
        // The seed fixes the order of commands, but how they interleave with the mixing thread
        // still varies between runs.
        var random = new Random(3);

        for (var step = 0; step < 20_000; step++)
        {
            var s = sources[random.Next(sources.Length)];
            switch (random.Next(7))
            {
                case 0: s.Play(); break;
                case 1: s.Stop(); break;
                case 2: s.Pause(); break;
                case 3: s.UnPause(); break;
                // Clips hold 300 to 307 frames, so seeks up to 399 also try positions past the
                // end, which the range check below must never see.
                case 4: s.TimeSamples = random.Next(400); break;
                case 5: s.PlayOneShot(s.Clip); break;
                default: s.Volume = random.NextSingle(); break;
            }
            Assert.InRange(s.TimeSamples, 0, s.Clip!.Samples);
            if (step % 500 == 0) rig.Engine.RunFrame(0);
        }
        foreach (var s in sources) s.Stop();
        sources[0].Play();
        // Taken after the restart, so the wait needs over 4096 newly mixed frames, sixteen buffers
        // of 256.
        var mixedBefore = rig.Mixer.FramesMixed;
        // Generous bound: only guards against a hang, never asserts speed.
        Assert.True(SpinWait.SpinUntil(() => rig.Mixer.FramesMixed > mixedBefore + 4096 && sources[0].TimeSamples > 0, TimeSpan.FromSeconds(30)));
        Assert.True(sources[0].IsPlaying);
        device.Dispose();
        Assert.Null(device.Failure);
    }

    /// <summary>A device that mixes as fast as it can on its own thread, like a sound card's callback.</summary>
    private sealed class ThreadDevice : IAudioDevice
    {
        private readonly Thread _thread;
        /// <summary>
        /// Volatile, so the mixing loop sees the change made by the disposing thread.
        /// </summary>
        private volatile bool _stop;

        public ThreadDevice(AudioMixer mixer)
        {
            _thread = new Thread(() =>
            {
                var buffer = new float[256 * 2];
                try
                {
                    while (!_stop) mixer.Mix(buffer);
                }
                catch (Exception e) { Failure = e; }
            }) { IsBackground = true };
            _thread.Start();
        }

        public string Name => "test thread";

        public double PlayedFrames => 0;

        public double Latency => 0;

        public Exception? Failure { get; private set; }

        public void Dispose()
        {
            _stop = true;
            // Waits for the loop to end, so Failure is final when the test reads it.
            _thread.Join();
        }
    }
}
