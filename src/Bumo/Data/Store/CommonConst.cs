namespace OrvFramework;

/// <summary>Persistent keys and shared messages of the log-on flow.</summary>
public static class CommonConst
{
    /// <summary>Credential key of the remembered phone number.</summary>
    public const string Mobile = "Mobile";

    /// <summary>Credential key of the remembered log-on password (protected storage only).</summary>
    public const string Pwd = "Pwd";

    public const string MobileTip = "手机号格式不正确";

    public const string PwdTip = "请输入密码";
}
