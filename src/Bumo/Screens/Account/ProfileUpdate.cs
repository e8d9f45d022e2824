namespace OrvFramework;

/// <summary>The nickname and head-picture change of the user-information screen's editors.</summary>
public static class ProfileUpdate
{
    /// <summary>The service's longest nickname, in characters.</summary>
    public const int NickLimit = 20;

    public const string NickTip = "请输入用户名";
    public const string SavedTip = "修改成功";

    /// <summary>
    /// Sends <see cref="UserUpdateinfoProto"/>; an empty <paramref name="imgHead"/> keeps the picture.
    /// On success the reply fills the account, <see cref="UIEventId.ProfileChanged"/> goes out, then
    /// <paramref name="onSaved"/> runs and "修改成功" shows; a refusal is a system-code tip.
    /// </summary>
    public static void Send(string nickName, string imgHead, BaseAction? onSaved) =>
        new UserUpdateinfoProto { UserId = GameEntry.Data.User.AccountId, NickName = nickName, ImgHead = imgHead }
            .Send(args => RetValue.Pass(args, value => RetUserUpdateinfoProto.GetEntity(value, ret => OnReply(ret, nickName, onSaved))));

    private static void OnReply(RetUserUpdateinfoProto ret, string sentNick, BaseAction? onSaved)
    {
        if (!ret.IsSuccess)
        {
            GameEntry.UI.OpenTipFormBySysCode(ret.MsgCode, 1f);
            return;
        }
        // Signed out while the reply was on its way: nothing left to update.
        if (GameEntry.Data.User.AccountId == 0) return;
        var account = GameEntry.Data.User.AccountEntity;
        account.NickName = ret.NickName is { Length: > 0 } nick ? nick : sentNick;
        if (ret.ImgHead is { Length: > 0 } img) account.ImgHead = img;
        // A successful reply carries the whole profile (a missing member fails its reading).
        account.Score = ret.Score;
        if (ret.Mobile is { Length: > 0 } mobile) account.Mobile = mobile;
        GameEntry.Event.CommonEvent.Dispatch(UIEventId.ProfileChanged);
        onSaved?.Invoke();
        GameEntry.UI.OpenTipForm(SavedTip, 1f);
    }
}
