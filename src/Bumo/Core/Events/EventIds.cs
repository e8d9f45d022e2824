namespace OrvFramework;

/// <summary>Framework event ids of the common bus.</summary>
public static class SysEventId
{
    public const ushort FingerDown = 1003;
    public const ushort FingerUp = 1004;
    public const ushort FingerDragBegin = 1005;
    public const ushort FingerDragMove = 1006;
    public const ushort FingerDragEnd = 1007;
    /// <summary>Payload: a <c>VarInt</c> holding the hash code of the target toggle's scene object.</summary>
    public const ushort ToggleCallBack = 1008;

    /// <summary>The device link dropped from the device's side; payload: the device address as a string.</summary>
    public const ushort BluetoothLinkLost = 1301;

    /// <summary>The lost link is up again (its subscription follows); payload: the device address as a string.</summary>
    public const ushort BluetoothLinkRestored = 1302;

    /// <summary>A connection is up, chosen or restored (at its first characteristic); payload: the device address as a string.</summary>
    public const ushort BluetoothLinkUp = 1303;
    /// <summary>Payload: a <c>VarFloat</c> holding the progress in percent.</summary>
    public const ushort LoadingProgressChange = 1101;
    public const ushort LoadDataTableComplete = 1102;
    /// <summary>Payload: the table's name.</summary>
    public const ushort LoadOneDataTabelComplete = 1103;
    /// <summary>Shares its value with <see cref="CheckVersionBeginDownload"/>: a listener for one hears the other.</summary>
    public const ushort LaunchError = 1201;
    public const ushort CheckVersionBeginDownload = 1201;
    public const ushort CheckVersionDownloadUpdate = 1202;
    public const ushort CheckVersionDownloadComplete = 1203;
    public const ushort PreloadBegin = 1204;
    /// <summary>Payload: a <c>BaseParams</c> with the progress in percent in <c>FloatParam1</c>.</summary>
    public const ushort PreloadUpdate = 1205;
    public const ushort PreloadComplete = 1206;
    public const ushort CloseCheckVersionUI = 1207;
}

/// <summary>UI event ids of the common bus.</summary>
public static class UIEventId
{
    public const ushort BindSuccess = 2001;
    public const ushort PageClick = 2002;
    public const ushort PageComplete = 2003;
    /// <summary>The signed-in account's nickname or head picture changed; no payload (read <c>UserData.AccountEntity</c>).</summary>
    public const ushort ProfileChanged = 2004;
}

/// <summary>Game event ids of the common bus (there is no 3004 and no 3103).</summary>
public static class GameEventId
{
    public const ushort GamePause = 3001;
    public const ushort GamePursue = 3002;
    public const ushort GameEnd = 3003;
    public const ushort GameTips = 3005;
    public const ushort GameBtnDrum = 3006;
    public const ushort GameAlienLevelEnter = 3101;
    public const ushort GameAlienLevelStart = 3102;
    public const ushort GameAlienLevelCheckNoteHit = 3104;
    /// <summary>Payload: a <c>BaseParams</c> whose <c>IntParam1</c> is the hit level (0 or more).</summary>
    public const ushort GameAlienLevelShowTip = 3105;
    public const ushort GameAlienLevelHideTip = 3106;
    public const ushort GameAlienLevelPredatorMove = 3107;
}

/// <summary>
/// Keys of the Bluetooth bus: a received frame travels under its first byte (its frame type),
/// whatever its value; <see cref="MetronomeSetAck"/> lies above every byte so it never meets one.
/// </summary>
public static class BluetoothEventId
{
    public const ushort ErrorMessageFrame = 203;
    public const ushort SettingMetronomeFrame = 207;
    public const ushort ControlFrame = 208;
    public const ushort BeatFrame = 209;
    public const ushort MetronomeFrame = 210;
    public const ushort RespondFrame = 211;
    /// <summary>Local: a metronome setting was accepted by the device and stored; no payload.</summary>
    public const ushort MetronomeSetAck = 6666;
}
