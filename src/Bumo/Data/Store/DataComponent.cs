namespace OrvFramework;

/// <summary>
/// The data component (<c>GameEntry.Data</c>): the runtime stores and the build settings. The
/// session, level, user and setting stores exist from wake, <see cref="Sys"/> from start.
/// </summary>
public sealed class DataComponent : OrvBaseComponent
{
    /// <summary>Distribution channel number; a build setting of the scene.</summary>
    public ushort ChannelId;

    /// <summary>Version text, shown as "V" followed by it; a build setting of the scene.</summary>
    public string AppVersion = "";

    /// <summary>Internal version number sent at launch; a build setting of the scene.</summary>
    public ushort InnerVersion;

    public CacheData Cache { get; private set; } = null!;
    public LevelData Level { get; private set; } = null!;
    public UserData User { get; private set; } = null!;
    public SettingData Setting { get; private set; } = null!;
    public SysData Sys { get; private set; } = null!;

    /// <summary>The remembered log-on credentials (protected storage).</summary>
    public SavedCredentials Credentials { get; private set; } = null!;

    protected override void OnAwake()
    {
        base.OnAwake();
        Cache = new CacheData();
        Level = new LevelData();
        User = new UserData();
        Setting = new SettingData(Engine.Platform.Settings);
        Credentials = new SavedCredentials(Engine.Platform.Credentials);
    }

    protected override void OnStart()
    {
        Sys = new SysData(ChannelId, InnerVersion, Engine.Time.Unscaled);
    }

    /// <summary>Restores the practice defaults and signs the user store out.</summary>
    public override void ShutDown()
    {
        Cache.Clear();
        User.Dispose();
    }
}
