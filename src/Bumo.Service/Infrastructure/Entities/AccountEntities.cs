namespace Bumo.Service.Infrastructure.Entities;

/// <summary>A registered user. Times are Unix seconds.</summary>
public sealed class Account
{
    public int Id { get; set; }
    /// <summary>Public number shown to other users; random so ids cannot be walked.</summary>
    public int OpenId { get; set; }
    public string Mobile { get; set; } = "";
    public string PasswordHash { get; set; } = "";
    public string NickName { get; set; } = "";
    public string ImgHead { get; set; } = "";
    public int Score { get; set; }
    public int ChannelId { get; set; }
    public int CurrentBgId { get; set; }
    public int CurrentPetId { get; set; }
    public long CreatedAt { get; set; }
    /// <summary>Seconds of practice and homework over all the account's sessions (see <c>PracticeTotals</c>).</summary>
    public long PracticeTime { get; set; }
}

/// <summary>A log-on credential handed out in place of the password; only its SHA-256 is kept, and the device's.</summary>
public sealed class CredentialToken
{
    public int Id { get; set; }
    public int AccountId { get; set; }
    public string DeviceId { get; set; } = "";
    public string TokenHash { get; set; } = "";
    public long CreatedAt { get; set; }
    public long ExpiresAt { get; set; }
}

/// <summary>The account a device is logged on as; one per device, keyed by the SHA-256 of its identifier.</summary>
public sealed class DeviceSession
{
    public string DeviceId { get; set; } = "";
    public int AccountId { get; set; }
    public long CreatedAt { get; set; }
    public long ExpiresAt { get; set; }
    /// <summary>Last request of the device, to within an hour; long unused sessions end.</summary>
    public long LastUsedAt { get; set; }
}

public enum SmsPurpose
{
    Register = 1,
    Reset = 2,
}

public enum SmsCodeState
{
    Active = 0,
    Used = 1,
    Replaced = 2,
    Exhausted = 3,
}

/// <summary>One SMS code sent to a number; the rows also count sends for the limits (per number, per client address, in all).</summary>
public sealed class SmsCode
{
    public int Id { get; set; }
    public string Mobile { get; set; } = "";
    /// <summary>Who asked for it: the client address, an IPv6 one cut to its /64 (see <c>ClientAddresses</c>).</summary>
    public string ClientAddress { get; set; } = "";
    public SmsPurpose Purpose { get; set; }
    public string Salt { get; set; } = "";
    public string CodeHash { get; set; } = "";
    public long SentAt { get; set; }
    public long ExpiresAt { get; set; }
    public int Tries { get; set; }
    public SmsCodeState State { get; set; }
}

/// <summary>Log-on failures of one phone number (known or not, so the wait gives nothing away).</summary>
public sealed class LogonThrottle
{
    public string Mobile { get; set; } = "";
    public int Failures { get; set; }
    public long LastFailureAt { get; set; }
    public long BlockedUntil { get; set; }
}

/// <summary>An activation code that comes with a pad; binding it to an account unlocks the locked music.</summary>
public sealed class BindCode
{
    public string Code { get; set; } = "";
    public int? AccountId { get; set; }
    public long BoundAt { get; set; }
}
