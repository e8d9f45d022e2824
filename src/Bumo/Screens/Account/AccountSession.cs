namespace OrvFramework;

/// <summary>What every account screen does on entering and leaving the logged-on state.</summary>
public static class AccountSession
{
    /// <summary>Fills <see cref="UserData"/> from a log-on or registration reply.</summary>
    public static void Fill(int userId, string? openId, string? mobile, string? nickName, string? imgHead, int score)
    {
        var user = GameEntry.Data.User;
        user.AccountId = userId;
        var account = user.AccountEntity;
        account.Id = userId;
        account.OpenId = openId ?? "";
        account.Mobile = mobile ?? "";
        account.NickName = nickName ?? "";
        account.ImgHead = imgHead ?? "";
        account.Score = score;
    }

    /// <summary>Moves on to the main menu at once and shows <paramref name="tip"/> over it for one second.</summary>
    public static void EnterWorld(string tip)
    {
        // Not on the tip's completion: a tip can be replaced or closed early, and the account is
        // logged on either way. The tip comes after the change, whose leaving closes every form.
        GameEntry.Procedure.ChangeState(ProcedureState.WorldMap);
        GameEntry.UI.OpenTipForm(tip, 1f);
    }

    /// <summary>Back to logged off: the run's data and both saved credentials go, the log-on procedure shows the log-on screen.</summary>
    public static void Leave()
    {
        GameEntry.Data.Cache.Clear();
        GameEntry.Data.User.Clear();
        GameEntry.Data.Credentials.Delete();
        GameEntry.Procedure.ChangeState(ProcedureState.LogOn);
    }
}
