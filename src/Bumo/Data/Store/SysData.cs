using Stage;

namespace OrvFramework;

/// <summary>System data: the server time, the channel configuration and the system-code texts.</summary>
public sealed class SysData
{
    /// <summary>Text of a system code missing from the table.</summary>
    public const string UnknownCodeText = "操作失败";

    private readonly IClock _sinceStart;

    /// <summary>A store whose clock is <paramref name="sinceStart"/> (real seconds since the app started).</summary>
    public SysData(ushort channelId, ushort innerVersion, IClock sinceStart)
    {
        _sinceStart = sinceStart;
        CurrChannelConfig = new ChannelConfigEntity { ChannelId = channelId, InnerVersion = innerVersion };
    }

    /// <summary>Server time (Unix seconds) from the launch reply.</summary>
    public long ServerTime;

    public ChannelConfigEntity CurrChannelConfig { get; }

    /// <summary><see cref="ServerTime"/> plus the whole seconds since the app started.</summary>
    public long CurrServerTime => ServerTime + (long)Math.Truncate(_sinceStart.CurrentTime);

    /// <summary>The message of <paramref name="sysCode"/> from <c>Sys_Code</c>; "操作失败" (and an error log line) when the code is missing.</summary>
    public string GetSysCodeContent(int sysCode)
    {
        var row = GameEntry.DataTable?.DataTableManager?.Sys_Code.Get(sysCode);
        if (row is not null) return row.Dese;
        GameEntry.LogError("系统码{0}不存在", sysCode);
        return UnknownCodeText;
    }

    public void Dispose() { }
}

/// <summary>The channel configuration: build settings copied at start and what the launch reply delivers.</summary>
public sealed class ChannelConfigEntity
{
    public ushort ChannelId;
    public ushort InnerVersion;
    public long ServerTime;

    /// <summary>Resource version (not filled by the app).</summary>
    public string? SourceVersion;

    /// <summary>Base address of downloadable resources, from the launch reply.</summary>
    public string? SourceUrl;

    /// <summary>Address of a recharge page (not filled by the app).</summary>
    public string? RechargeUrl;

    public string? TDAppId;
    public bool IsOpenTD;

    /// <summary>Payment server number (not filled by the app).</summary>
    public ushort PayServerNo;

    /// <summary>The address resources are fetched from: <see cref="SourceUrl"/>.</summary>
    public string? RealSourceUrl => SourceUrl;
}
