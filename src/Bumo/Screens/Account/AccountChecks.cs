using System.Globalization;

namespace OrvFramework;

/// <summary>The input checks of the account screens; each returns the tip of the first failing check, or null when all pass.</summary>
public static class AccountChecks
{
    /// <summary>The number is judged by its length alone: 11 characters or more pass, the service decides the rest.</summary>
    public static bool IsMobile(string? mobile) => (mobile?.Length ?? 0) > 10;

    /// <summary>
    /// Registration: phone, nickname, code, password, repeat, then the typed code: a number, and the
    /// one in <paramref name="code"/> when the SMS reply carried one. A service that keeps its codes
    /// to itself answers 0 and checks the code at registration instead.
    /// </summary>
    public static string? Registration(string phone, string nick, string codeText, string pwd, string verify, int code)
    {
        if (!IsMobile(phone)) return CommonConst.MobileTip;
        if (nick.Length == 0) return "请输入用户名";
        if (PasswordsAfterCode(codeText, pwd, verify) is { } tip) return tip;
        var typed = int.TryParse(codeText, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : (int?)null;
        return typed is not null && (code == 0 || typed == code) ? null : "验证码不正确";
    }

    /// <summary>Password reset: the registration checks without the nickname and without the code comparison.</summary>
    public static string? Reset(string phone, string codeText, string pwd, string verify) =>
        !IsMobile(phone) ? CommonConst.MobileTip : PasswordsAfterCode(codeText, pwd, verify);

    private static string? PasswordsAfterCode(string codeText, string pwd, string verify)
    {
        if (codeText.Length == 0) return "请输入验证码";
        if (pwd.Length == 0) return CommonConst.PwdTip;
        if (pwd.Length < 6) return "请输入6位以上密码";
        if (verify.Length == 0) return "请再次输入密码";
        return string.Equals(pwd, verify, StringComparison.Ordinal) ? null : "两次输入的密码不一致";
    }
}
