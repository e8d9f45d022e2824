namespace Stage.Audio;

public sealed partial class AudioMixer
{
    /// <summary>Frames over which a gain change is spread, so volume and pan changes do not click (5 ms).</summary>
    internal const int RampFrames = 240;

    private long _framesMixed;
    private int _mixing;
    private int _largestBlock;
    private long _mixSequence;

    /// <summary>Sample frames mixed for devices since the engine started.</summary>
    public long FramesMixed => Interlocked.Read(ref _framesMixed);

    /// <summary>Odd while a block is being mixed; a reader that sees the same even number before and after read positions and <see cref="FramesMixed"/> of one block.</summary>
    internal long MixSequence => Interlocked.Read(ref _mixSequence);

    /// <summary>The most frames a device has asked for in one <see cref="Mix"/>: how far past <see cref="FramesMixed"/> a mix may be under way.</summary>
    public int LargestBlock => Volatile.Read(ref _largestBlock);

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved left/right; an odd last value is left silent) with
    /// the next frames of every playing sound and advances their positions by that many frames.
    /// Called by the device, from any one thread at a time; a second caller at the same moment gets
    /// silence. Does not allocate.
    /// </summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / ChannelCount;
        if (Interlocked.CompareExchange(ref _mixing, 1, 0) != 0) return;
        Interlocked.Increment(ref _mixSequence);
        try
        {
            ApplyCommands();
            if (frames == 0) return;
            if (frames > _largestBlock) Volatile.Write(ref _largestBlock, frames);
            output = output[..(frames * ChannelCount)];
            foreach (var voice in _voices)
                if (voice.State == (int)VoiceState.Playing) MixVoice(voice, output, frames);
            RenderGenerators(output, Interlocked.Read(ref _framesMixed));
            var master = Volatile.Read(ref _volume);
            for (var i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i] * master, -1f, 1f);
            Interlocked.Add(ref _framesMixed, frames);
        }
        finally
        {
            Interlocked.Increment(ref _mixSequence);
            Volatile.Write(ref _mixing, 0);
        }
    }

    private void ApplyCommands()
    {
        var commands = _commands.Take();
        foreach (var c in commands)
        {
            var v = _voices[c.Slot];
            switch (c.Op)
            {
                case VoiceOp.Play:
                    v.Clip = c.Clip;
                    v.Cursor = c.Position;
                    // A new sound starts at its gains; only changes while it plays are ramped.
                    v.CurL = v.TargetL = Volatile.Read(ref v.GainL);
                    v.CurR = v.TargetR = Volatile.Read(ref v.GainR);
                    v.RampLeft = 0;
                    SetState(v, VoiceState.Playing);
                    break;
                case VoiceOp.Stop:
                    v.Clip = null;
                    v.Cursor = 0;
                    SetState(v, VoiceState.Stopped);
                    break;
                case VoiceOp.Pause when v.State == (int)VoiceState.Playing:
                    SetState(v, VoiceState.Paused);
                    break;
                case VoiceOp.Resume when v.State == (int)VoiceState.Paused:
                    SetState(v, VoiceState.Playing);
                    break;
                case VoiceOp.Seek when v.Clip is not null:
                    v.Cursor = c.Position;
                    break;
            }
            Interlocked.Exchange(ref v.Position, v.Cursor);
            // Published last: once the main thread sees this number, state and position include the command.
            Volatile.Write(ref v.AppliedSeq, c.Seq);
        }
        _commands.Done();
    }

    private static void SetState(Voice v, VoiceState state) => Volatile.Write(ref v.State, (int)state);

    private static void MixVoice(Voice v, Span<float> output, int frames)
    {
        var clip = v.Clip!;
        var length = (long)clip.Samples;
        var loop = Volatile.Read(ref v.Loop);
        StartRampIfChanged(v, Volatile.Read(ref v.GainL), Volatile.Read(ref v.GainR));
        var done = 0;
        while (done < frames)
        {
            var left = length - v.Cursor;
            if (left <= 0)
            {
                if (loop && length > 0)
                {
                    v.Cursor = 0;
                    continue;
                }
                v.Clip = null;
                v.Cursor = 0;
                SetState(v, VoiceState.Stopped);
                break;
            }
            var n = (int)Math.Min(frames - done, left);
            MixRun(v, clip, output.Slice(done * ChannelCount, n * ChannelCount));
            v.Cursor += n;
            done += n;
        }
        Interlocked.Exchange(ref v.Position, v.Cursor);
    }

    private static void StartRampIfChanged(Voice v, float l, float r)
    {
        if (l == v.TargetL && r == v.TargetR) return;
        v.TargetL = l;
        v.TargetR = r;
        v.StepL = (l - v.CurL) / RampFrames;
        v.StepR = (r - v.CurR) / RampFrames;
        v.RampLeft = RampFrames;
    }

    /// <summary>Adds frames of the clip from the voice's cursor into <paramref name="dst"/>: the rest of a ramp, then steady gains.</summary>
    private static void MixRun(Voice v, AudioClip clip, Span<float> dst)
    {
        var src = clip.RawData;
        var start = v.Cursor;
        if (v.RampLeft > 0)
        {
            var r = Math.Min(dst.Length / ChannelCount, v.RampLeft);
            Add(src, clip.Channels, start, dst[..(r * ChannelCount)], ref v.CurL, ref v.CurR, v.StepL, v.StepR);
            v.RampLeft -= r;
            if (v.RampLeft == 0)
            {
                v.CurL = v.TargetL;
                v.CurR = v.TargetR;
            }
            start += r;
            dst = dst[(r * ChannelCount)..];
        }
        if (dst.Length > 0) Add(src, clip.Channels, start, dst, ref v.CurL, ref v.CurR, 0f, 0f);
    }

    private static void Add(float[] src, int channels, long start, Span<float> dst, ref float gl, ref float gr, float dl, float dr)
    {
        var frames = dst.Length / ChannelCount;
        var l = gl;
        var r = gr;
        if (channels == 1)
        {
            var s = src.AsSpan((int)start, frames);
            for (var i = 0; i < frames; i++)
            {
                dst[2 * i] += s[i] * l;
                dst[2 * i + 1] += s[i] * r;
                l += dl;
                r += dr;
            }
        }
        else
        {
            var s = src.AsSpan((int)(start * 2), frames * 2);
            for (var i = 0; i < frames; i++)
            {
                dst[2 * i] += s[2 * i] * l;
                dst[2 * i + 1] += s[2 * i + 1] * r;
                l += dl;
                r += dr;
            }
        }
        gl = l;
        gr = r;
    }
}
