namespace Bumo.Pad.Protocol;

/// <summary>The pad's side of the wire: its GATT identifiers and frame constants (its own copy, as firmware has).</summary>
public static class PadProtocol
{
    public const string ServiceUuid = "28DF0001-1E08-40D4-A9BF-BE735AD51816";
    public const string WriteUuid = "28DF0002-1E08-40D4-A9BF-BE735AD51816";
    public const string NotifyUuid = "28DF0003-1E08-40D4-A9BF-BE735AD51816";

    /// <summary>Read-only device information (firmware version text).</summary>
    public const string InfoUuid = "28DF0004-1E08-40D4-A9BF-BE735AD51816";

    public const byte SettingFrame = 207;
    public const byte ControlFrame = 208;
    public const byte BeatFrame = 209;
    public const byte MetronomeFrame = 210;

    public const byte ClassModeStart = 1;
    public const byte ClassModeStop = 2;
    public const byte MetronomeStart = 3;
    public const byte MetronomeStop = 4;
    public const byte MetronomeEnter = 5;
    public const byte MetronomeExit = 6;

    public const int MinBpm = 1;
    public const int MaxBpm = 255;

    /// <summary>A control frame as the pad sends it when its own start/stop key is pressed.</summary>
    public static byte[] Control(byte control) => [ControlFrame, control, 0];

    /// <summary>The pad's current settings.</summary>
    public static byte[] Settings(int meter, int note, int bpm) => [SettingFrame, (byte)meter, (byte)note, (byte)bpm, 0];

    /// <summary>The report after a beat: counters as signed 16-bit little-endian, saturating.</summary>
    public static byte[] Report(bool struck, int beatNumber, int late, int right, int early, int miss)
    {
        var frame = new byte[11];
        frame[0] = MetronomeFrame;
        frame[1] = struck ? (byte)1 : (byte)0;
        frame[2] = (byte)beatNumber;
        Put(frame, 3, late);
        Put(frame, 5, right);
        Put(frame, 7, early);
        Put(frame, 9, miss);
        return frame;
    }

    private static void Put(byte[] frame, int at, int value)
    {
        var v = (short)Math.Clamp(value, short.MinValue, short.MaxValue);
        frame[at] = (byte)(v & 0xFF);
        frame[at + 1] = (byte)((v >> 8) & 0xFF);
    }
}
