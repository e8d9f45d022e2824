using System.Numerics;

namespace Stage.Audio;

public sealed partial class AudioSource
{
    private readonly List<OneShot> _oneShots = new();
    private int _slot = -1;
    private int _lastSeq;
    private VoiceState _requested;
    private long _pendingPosition = -1;
    private long _startPosition;

    private AudioMixer Mixer => Engine.Audio;

    /// <summary>True while the mixer has not yet applied the last command sent for the clip's voice.</summary>
    private bool Pending => _slot >= 0 && Volatile.Read(ref Mixer.VoiceAt(_slot).AppliedSeq) != _lastSeq;

    /// <summary>What the caller last asked for until the mixer has applied it, then what the mixer reports.</summary>
    private VoiceState CurrentState =>
        _slot < 0 ? VoiceState.Stopped
        : Pending ? _requested
        : (VoiceState)Volatile.Read(ref Mixer.VoiceAt(_slot).State);

    /// <summary>Once a frame: frees the voices of sounds that ended and publishes gains that follow the transforms.</summary>
    internal void Refresh(AudioListener? listener)
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            var voice = Mixer.VoiceAt(shot.Slot);
            if (Volatile.Read(ref voice.AppliedSeq) != shot.Seq || Volatile.Read(ref voice.State) != (int)VoiceState.Stopped) continue;
            Mixer.Release(shot.Slot, silent: true);
            _oneShots.RemoveAt(i);
        }
        if (_slot >= 0 && !Pending && Volatile.Read(ref Mixer.VoiceAt(_slot).State) == (int)VoiceState.Stopped)
        {
            Mixer.Release(_slot, silent: true);
            _slot = -1;
            _requested = VoiceState.Stopped;
        }
        PublishGains(listener);
    }

    private void PublishGains() => PublishGains(IsAttached ? Mixer.Listener : null);

    private void PublishGains(AudioListener? listener)
    {
        if (_slot < 0 && _oneShots.Count == 0) return;
        var (l, r) = Gains(listener);
        if (_slot >= 0) PublishTo(Mixer.VoiceAt(_slot), l, r);
        foreach (var shot in _oneShots) PublishTo(Mixer.VoiceAt(shot.Slot), l * shot.Scale, r * shot.Scale);
    }

    private static void PublishTo(Voice voice, float left, float right)
    {
        Volatile.Write(ref voice.GainL, left);
        Volatile.Write(ref voice.GainR, right);
    }

    /// <summary>Left and right gains from volume, mute, pan and, for a spatial source, the listener.</summary>
    private (float Left, float Right) Gains(AudioListener? listener)
    {
        var gain = _mute ? 0f : _volume;
        var pan = _pan;
        if (_spatialBlend > 0f && listener is not null)
        {
            var position = Transform.Position;
            var distance = Vector3.Distance(position, listener.Transform.Position);
            var attenuation = Spatial.Attenuation(_rolloff, distance, _minDistance, _maxDistance);
            var direction = Spatial.DirectionPan(Vector3.Transform(position, listener.Transform.WorldToLocalMatrix));
            gain *= 1f + (attenuation - 1f) * _spatialBlend;
            pan += (direction - pan) * _spatialBlend;
        }
        return Spatial.Balance(gain, pan);
    }

    private readonly record struct OneShot(int Slot, float Scale, int Seq);
}
