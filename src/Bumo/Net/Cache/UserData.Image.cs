using Stage.UI;

namespace OrvFramework;

public sealed partial class UserData
{
    /// <summary>
    /// Shows the signed-in account's head image in <paramref name="image"/>, fetched anew through the
    /// download cache (its local copy is replaced). Nothing when the account has no head image;
    /// the image is cleared when the picture cannot be had.
    /// </summary>
    public void SetImage(Image? image)
    {
        var account = AccountEntity;
        if (string.IsNullOrEmpty(account.ImgHead)) return;
        GameEntry.Cache.CacheHeadImage("Head" + account.OpenId, account.ImgHead, sprite =>
        {
            image.SetImage(sprite);
            // A head picture is a photo: the placeholder's icon tint must not darken it.
            if (sprite is not null && image) image!.Color = Stage.Color.White;
        });
    }
}
