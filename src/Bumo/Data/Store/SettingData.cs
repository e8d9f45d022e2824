using System.Globalization;
using Stage.Platform;

namespace OrvFramework;

/// <summary>The user's persisted settings: "mute", and the home background "bg" and role "role".</summary>
public sealed class SettingData
{
    public const string MuteKey = "mute";
    public const string BgKey = "bg";
    public const string RoleKey = "role";
    public const string AgreeKey = "agree";
    public const string InputOffsetKey = "input_offset";

    private readonly Settings _settings;
    private bool _mute;

    /// <summary>Reads "mute" (muted only when it is 1) and "bg" (as text) from <paramref name="settings"/>.</summary>
    public SettingData(Settings settings)
    {
        _settings = settings;
        if (settings.HasKey(MuteKey)) _mute = settings.GetInt(MuteKey) == 1;
        if (settings.HasKey(BgKey)) Bg = ReadAsText(BgKey);
    }

    /// <summary>The user's consent to the agreement and privacy policy, given on the log-on screen; persisted as "agree" 1 or 0.</summary>
    public bool Agree
    {
        get => _settings.GetInt(AgreeKey) == 1;
        set => _settings.SetInt(AgreeKey, value ? 1 : 0);
    }

    /// <summary>Background music muted; setting it persists "mute" as 1 or 0 and mutes or unmutes the background player.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            _settings.SetInt(MuteKey, value ? 1 : 0);
            GameEntry.Audio?.AudioManager.SetBgMute(value);
        }
    }

    /// <summary>The persisted "bg" value as text, read when the store was made; null when none was stored.</summary>
    public string? Bg;

    /// <summary>True when a home background has been stored.</summary>
    public bool HasBgId => _settings.HasKey(BgKey);

    /// <summary>The stored home background (0 when none); setting it persists "bg".</summary>
    public int BgId
    {
        get => _settings.GetInt(BgKey);
        set => _settings.SetInt(BgKey, value);
    }

    /// <summary>
    /// Milliseconds from a stroke on the pad to its arrival in the app (the rhythm game's input
    /// latency, measured by the calibration screen or set by hand); 0 until one is stored.
    /// Setting it persists "input_offset"; values outside -500..500 ms are clamped.
    /// </summary>
    public float InputOffsetMs
    {
        get => float.IsFinite(_settings.GetFloat(InputOffsetKey)) ? Math.Clamp(_settings.GetFloat(InputOffsetKey), -MaxInputOffsetMs, MaxInputOffsetMs) : 0f;
        set => _settings.SetFloat(InputOffsetKey, float.IsFinite(value) ? Math.Clamp(value, -MaxInputOffsetMs, MaxInputOffsetMs) : 0f);
    }

    /// <summary>The largest input offset, either way, in milliseconds.</summary>
    public const float MaxInputOffsetMs = 500f;

    /// <summary>Forgets the stored input offset, so judgement uses 0 again.</summary>
    public void ResetInputOffset() => _settings.DeleteKey(InputOffsetKey);

    /// <summary>True when a home role has been stored.</summary>
    public bool HasRoleId => _settings.HasKey(RoleKey);

    /// <summary>The stored home role (0 when none); setting it persists "role".</summary>
    public int RoleId
    {
        get => _settings.GetInt(RoleKey);
        set => _settings.SetInt(RoleKey, value);
    }

    public void Dispose() { }

    // "bg" is written as an int; its text form is the number, whatever kind the file holds.
    private string ReadAsText(string key)
    {
        const int NotAnInt = int.MinValue;
        var number = _settings.GetInt(key, NotAnInt);
        if (number != NotAnInt) return number.ToString(CultureInfo.InvariantCulture);
        var real = _settings.GetFloat(key, float.NaN);
        return float.IsNaN(real) ? _settings.GetString(key) : real.ToString(CultureInfo.InvariantCulture);
    }
}
