namespace Bumo.Pad.Rhythm;

/// <summary>How one stroke (or its absence) was judged.</summary>
public enum Verdict { Ignored, Early, Right, Late, Miss }

/// <summary>What the metronome tells the pad to do: click, or send a beat's report.</summary>
public readonly record struct MetronomeEvent(MetronomeEventKind Kind, double Time, int BeatNumber, bool Accent, byte[]? Frame);

public enum MetronomeEventKind { Click, Report }
