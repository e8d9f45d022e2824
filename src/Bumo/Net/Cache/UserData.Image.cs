using System.Runtime.CompilerServices;
using Stage.UI;

namespace OrvFramework;

public sealed partial class UserData
{
    // The picture and tint each head image had from its template: the default avatar.
    private static readonly ConditionalWeakTable<Image, Tuple<Stage.Assets.Sprite?, Stage.Color>> _defaults = new();

    /// <summary>
    /// Shows the signed-in account's head image in <paramref name="image"/>, fetched anew through the
    /// download cache (its local copy is replaced). Nothing when the account has no head image; the
    /// template's default avatar when the picture cannot be had.
    /// </summary>
    public void SetImage(Image? image)
    {
        var account = AccountEntity;
        if (string.IsNullOrEmpty(account.ImgHead) || image is null || !image) return;
        var fallback = _defaults.GetValue(image, i => Tuple.Create(i.Sprite, i.Color));
        GameEntry.Cache.CacheHeadImage("Head" + account.OpenId, account.ImgHead, sprite =>
        {
            if (!image) return;
            if (sprite is null)
            {
                // A blank square says nothing; the default avatar says "no picture".
                image.Sprite = fallback.Item1;
                image.Color = fallback.Item2;
                return;
            }
            image.Sprite = sprite;
            // A head picture is a photo: the placeholder's icon tint must not darken it.
            image.Color = Stage.Color.White;
        });
    }
}
