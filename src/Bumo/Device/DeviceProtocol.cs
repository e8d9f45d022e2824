namespace OrvFramework;

/// <summary>Frame types: byte 0 of every device frame.</summary>
public enum BLEMessage : byte
{
    ErrorMessageFrame = 203,
    SettingMetronomeFrame = 207,
    ControlFrame = 208,
    BeatFrame = 209,
    MetronomeFrame = 210,
    RespondFrame = 211,
}

/// <summary>Byte 1 of a control frame.</summary>
public enum ConrolByte : byte
{
    CtrlClassModeStart = 1,
    CtrlClassModeStop = 2,
    CtrlMetronomeModeStart = 3,
    CtrlMetronomeModeStop = 4,
    CtrlMetronomeModeEnter = 5,
    CtrlMetronomeModeExit = 6,
}

/// <summary>Part of the protocol's vocabulary; no received field is decoded with it.</summary>
public enum BeatTone : byte
{
    ToneLOW = 1,
    ToneHigh = 2,
}

/// <summary>Part of the protocol's vocabulary; no received field is decoded with it.</summary>
public enum BeatSpeed : byte
{
    SpeedSlow = 1,
    SpeedRight = 2,
    SpeedFast = 3,
    SpeedTimeOut = 4,
}

/// <summary>The frames the app writes, and the reading of the metronome report.</summary>
public static class DeviceFrames
{
    /// <summary>The pairing screen's fixed test frame: settings 1/4, crotchet, 60, with 0x0D in the last byte.</summary>
    public static readonly byte[] PairingTest = [0xCF, 0x01, 0x01, 0x3C, 0x0D];

    public static byte[] Control(ConrolByte control) => [(byte)BLEMessage.ControlFrame, (byte)control, 0];

    /// <summary>The tempo goes as its low 8 bits.</summary>
    public static byte[] Setting(Meter meter, Note note, int bpm) =>
        [(byte)BLEMessage.SettingMetronomeFrame, (byte)meter, (byte)note, (byte)(bpm & 0xFF), 0];

    /// <summary>
    /// Reads a metronome report (at least 3 bytes); counters the frame lacks read as zero.
    /// Null for a shorter frame.
    /// </summary>
    public static MetronomeReport? ReadReport(byte[]? frame)
    {
        if (frame is null || frame.Length < 3) return null;
        using var ms = new MSUtil(frame);
        ms.ReadByte();
        var strike = ms.ReadByte();
        var beat = ms.ReadByte();
        return new MetronomeReport(strike, beat, ReadCounter(ms), ReadCounter(ms), ReadCounter(ms), ReadCounter(ms));
    }

    private static short ReadCounter(MSUtil ms) => ms.Length - ms.Position >= 2 ? ms.ReadShort() : (short)0;
}

/// <summary>One metronome report: strike count, beat number from 1, and the counters since the start.</summary>
public readonly record struct MetronomeReport(int StrikeCount, int BeatNumber, short Late, short Right, short Early, short Miss)
{
    /// <summary>Right strokes out of all judged ones, as a percentage; 0 before any.</summary>
    public double Accuracy
    {
        get
        {
            var total = Late + Right + Early + Miss;
            return total <= 0 ? 0 : Right * 100.0 / total;
        }
    }
}
