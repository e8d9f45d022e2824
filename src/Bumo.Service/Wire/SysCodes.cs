namespace Bumo.Service.Wire;

/// <summary>
/// Refusal codes sent as the envelope's ErrorCode (request refused before its handler) or as an
/// action's MsgCode. The app shows the text of its own system-code table for each; the texts here
/// are the same, kept for the folder README and the console. Never send a code that is not listed.
/// </summary>
public static class SysCodes
{
    public const int BadParameter = 1001;
    public const int BadSign = 1002;
    public const int Expired = 1003;
    public const int TooMany = 1004;
    public const int NotLoggedOn = 1005;
    public const int ServerError = 1006;
    public const int TooLarge = 1007;

    public const int WrongCredentials = 2001;
    public const int MobileTaken = 2002;
    public const int MobileUnknown = 2003;
    public const int LogOnThrottled = 2004;
    public const int MobileInvalid = 2005;
    public const int PwdTooShort = 2006;
    public const int NickInvalid = 2007;
    public const int AccountNotFound = 2008;
    public const int SessionExpired = 2009;
    public const int WrongPwd = 2010;
    public const int BindCodeInvalid = 2011;

    public const int SmsCodeWrong = 3001;
    public const int SmsCodeExpired = 3002;
    public const int SmsCodeUsed = 3003;
    public const int SmsSendTooOften = 3004;
    public const int SmsDailyLimit = 3005;
    public const int SmsTooManyTries = 3006;
    public const int SmsSendFailed = 3007;

    public const int NotEnoughScore = 4001;
    public const int AlreadyOwned = 4002;
    public const int CargoNotFound = 4003;

    public const int GameNotFound = 5001;
    public const int LevelNotFound = 5002;
    public const int MusicNotFound = 5003;
    public const int WorkNotFound = 5004;
    public const int RecordInvalid = 5005;
    public const int MusicLocked = 5006;

    /// <summary>The user-facing text of each code, as the app's table has it.</summary>
    public static readonly IReadOnlyDictionary<int, string> Messages = new Dictionary<int, string>
    {
        [BadParameter] = "请求参数错误，请更新应用后重试",
        [BadSign] = "请求校验失败，请重试",
        [Expired] = "请求已过期，请校准手机时间后重试",
        [TooMany] = "操作过于频繁，请稍后再试",
        [NotLoggedOn] = "请先登录",
        [ServerError] = "服务器繁忙，请稍后再试",
        [TooLarge] = "请求内容过大",
        [WrongCredentials] = "手机号或密码错误",
        [MobileTaken] = "该手机号已注册",
        [MobileUnknown] = "该手机号未注册",
        [LogOnThrottled] = "登录失败次数过多，请稍后再试",
        [MobileInvalid] = "手机号格式不正确",
        [PwdTooShort] = "密码至少需要6位",
        [NickInvalid] = "昵称不能为空或过长",
        [AccountNotFound] = "账号不存在",
        [SessionExpired] = "登录已失效，请重新登录",
        [WrongPwd] = "密码错误",
        [BindCodeInvalid] = "绑定码无效",
        [SmsCodeWrong] = "验证码错误",
        [SmsCodeExpired] = "验证码已过期，请重新获取",
        [SmsCodeUsed] = "验证码已使用，请重新获取",
        [SmsSendTooOften] = "验证码发送过于频繁，请60秒后再试",
        [SmsDailyLimit] = "今日验证码发送次数已达上限",
        [SmsTooManyTries] = "验证码错误次数过多，请重新获取",
        [SmsSendFailed] = "验证码发送失败，请稍后再试",
        [NotEnoughScore] = "学分不足",
        [AlreadyOwned] = "已拥有",
        [CargoNotFound] = "商品不存在",
        [GameNotFound] = "游戏不存在",
        [LevelNotFound] = "关卡不存在",
        [MusicNotFound] = "音乐不存在",
        [WorkNotFound] = "作业不存在",
        [RecordInvalid] = "记录数据无效",
        [MusicLocked] = "请先绑定鼓垫解锁这首音乐",
    };
}

/// <summary>Thrown by the form reader and handlers to refuse a request with a code; never escapes the wire filter.</summary>
public sealed class WireFault(int code) : Exception($"refused with code {code}")
{
    public int Code { get; } = code;
}
