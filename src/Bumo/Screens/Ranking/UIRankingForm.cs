using System.Globalization;
using System.Numerics;
using Stage;
using Stage.Templates;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The ranking: the top practisers by practice time as rows, and above them the user's own head
/// picture, place and practice time. Each opening asks the service again.
/// </summary>
public sealed class UIRankingForm : UIFormBase
{
    /// <summary>How many places the screen asks for.</summary>
    public const int Count = 30;

    public Image? imgHead;

    /// <summary>The user's practice time once the reply places them; their points until then.</summary>
    public Text? txtTotal;

    /// <summary>The user's place; keeps the template text when the reply does not list them.</summary>
    public Text? txtRanking;

    /// <summary>The rows' parent.</summary>
    public Transform? rankingView;

    protected override void OnOpen(object? userData)
    {
        if (GameEntry.Data is not { } data) return;
        var account = data.User.AccountEntity;
        txtTotal.SetText(account.Score.ToString(CultureInfo.InvariantCulture));
        data.User.SetImage(imgHead);
        new RankingUserProto { UserId = data.User.AccountId, Count = Count }
            .Send(args => RetValue.Pass(args, value => RetRankingUserProto.GetEntity(value, OnRanking)));
    }

    /// <summary>Shows the reply's places as rows and the user's own in the header; nothing for an empty reply.</summary>
    public void OnRanking(RetRankingUserProto ret)
    {
        if (!this || ret.RankingCount <= 0 || ret.CurrRankingList is not { Count: > 0 } places) return;
        ChildDespawn(rankingView);
        GameEntry.Resource.LoadAsset<Template>(ResourceCategory.UIItem, UIItemId.RankingItem, template =>
        {
            if (template is null)
            {
                GameEntry.LogError("item " + UIItemId.RankingItem + " 不存在");
                return;
            }
            if (!this || rankingView is null || !rankingView) return;
            var me = GameEntry.Data.User.AccountEntity.OpenId;
            foreach (var place in places)
                GameEntry.Pool.SceneObjectSpawn(PoolId.UIItem, template, row =>
                {
                    row.Transform.SetParent(rankingView, false);
                    row.Transform.LocalScale = Vector3.One;
                    if (!string.IsNullOrEmpty(me) && place.OpenId == me) ShowMine(place);
                    row.GetComponent<UIRankingItem>()?.Init(place);
                });
        });
    }

    private void ShowMine(RankingItem place)
    {
        txtRanking.SetText(PlaceText(place.Ranking));
        txtTotal.SetText(TimeUtil.ToTimeString(place.Time));
    }

    /// <summary>"第5名" for a place, "未上榜" for 0 (the service's mark for a user outside the top).</summary>
    public static string PlaceText(int ranking) =>
        ranking == 0 ? "未上榜" : "第" + ranking.ToString(CultureInfo.InvariantCulture) + "名";

    protected override void OnBeforeDestroy()
    {
        ChildDespawn(rankingView);
        rankingView = null;
        imgHead = null;
        txtTotal = txtRanking = null;
    }
}
