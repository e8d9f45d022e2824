using System.Globalization;
using Stage;
using Stage.Assets;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// One place of the ranking: a medal for places 1 to 3, the place number from 4 on, the practiser's
/// head picture, nickname and practice time. Rows are pooled, so each <see cref="Init"/> starts from
/// the template's look.
/// </summary>
public sealed class UIRankingItem : UIItemBase
{
    public Text? txtRanking;
    public Text? txtNick;
    public Text? txtTotal;

    /// <summary>The medal; hidden in the template.</summary>
    public Image? imgRanking;

    /// <summary>The head picture: the template's placeholder until the practiser's own picture arrives.</summary>
    public Image? imgHead;

    /// <summary>The medals of places 1, 2 and 3, in that order.</summary>
    public Sprite?[] sprites = [];

    /// <summary>The place as the service listed it.</summary>
    public RankingItem data;

    private string? _rankText;
    private Sprite? _headSprite;
    private Color _headColor;

    protected override void OnAwake()
    {
        base.OnAwake();
        _rankText = txtRanking ? txtRanking!.Content : null;
        if (imgHead) (_headSprite, _headColor) = (imgHead!.Sprite, imgHead.Color);
    }

    public void Init(RankingItem item)
    {
        data = item;
        txtNick.SetText(item.NickName);
        txtTotal.SetText(TimeUtil.ToTimeString(item.Time));
        var medal = item.Ranking is >= 1 and <= 3 && item.Ranking <= sprites.Length ? sprites[item.Ranking - 1] : null;
        txtRanking.SetText(medal is not null ? _rankText : RankText(item.Ranking));
        if (imgRanking)
        {
            imgRanking!.Sprite = medal;
            imgRanking.SceneObject.SetActive(medal is not null);
        }
        ShowHead(item);
    }

    /// <summary>The place in decimal; a user outside the top (place 0) reads "未上榜" rather than a bare 0.</summary>
    public static string RankText(int ranking) =>
        ranking == 0 ? "未上榜" : ranking.ToString(CultureInfo.InvariantCulture);

    private void ShowHead(RankingItem item)
    {
        if (!imgHead) return;
        // A reused row must not keep the previous practiser's picture while this one's loads.
        imgHead!.Sprite = _headSprite;
        imgHead.Color = _headColor;
        if (string.IsNullOrEmpty(item.ImgHead)) return;
        var openId = item.OpenId;
        GameEntry.Cache.CacheHeadImage("Head" + openId, item.ImgHead, sprite =>
        {
            // A failed download keeps the placeholder; a pooled row may show someone else by now.
            if (sprite is null || !this || !imgHead || data.OpenId != openId) return;
            imgHead.Sprite = sprite;
            imgHead.Color = Color.White;
        });
    }

    protected override void OnBtnClick(SceneObject go) { }

    protected override void OnDespawn() { }

    protected override void OnBeforeDestroy()
    {
        base.OnBeforeDestroy();
        txtRanking = txtNick = txtTotal = null;
        imgRanking = imgHead = null;
        sprites = [];
    }
}
