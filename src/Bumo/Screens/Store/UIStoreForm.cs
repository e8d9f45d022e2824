using System.Numerics;
using Stage;
using Stage.Templates;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The points store: the account's points, a tab per kind of goods (real, virtual) and at most
/// <see cref="MaxGoods"/> goods of the chosen kind. A purchase updates the points and the bought
/// row's owned mark from the reply; a kind with no goods shows <see cref="GoEmpty"/>.
/// </summary>
public sealed class UIStoreForm : UIFormBase
{
    /// <summary>Rows shown at most, however many goods the reply holds.</summary>
    public const int MaxGoods = 8;

    /// <summary>The account's points.</summary>
    public Text? TxtScore;

    /// <summary>The rows' parent.</summary>
    public Transform? Container;

    /// <summary>The real goods tab's chosen look.</summary>
    public SceneObject? GoReal;

    /// <summary>The virtual goods tab's chosen look.</summary>
    public SceneObject? GoUnreal;

    public TabControl? Tabs;

    /// <summary>The empty state of a kind with no goods; optional.</summary>
    public SceneObject? GoEmpty;

    /// <summary>The kind last asked for; only its reply is shown.</summary>
    public GoodsType CurrType { get; private set; } = GoodsType.Real;

    protected override void OnOpen(object? userData)
    {
        if (GameEntry.Data is not { } data) return;
        TxtScore.SetText(data.User.AccountEntity.Score);
        Tabs?.UpdateTab(1);
        UpdateStore(GoodsType.Real);
    }

    /// <summary>Asks the service for the goods of <paramref name="type"/>.</summary>
    public void UpdateStore(GoodsType type)
    {
        CurrType = type;
        new StoreListProto { UserId = GameEntry.Data.User.AccountId, Type = (int)type }
            .Send(args => RetValue.Pass(args, value => RetStoreListProto.GetEntity(value, ret => OnStoreList(ret, type))));
    }

    /// <summary>
    /// Shows the reply's first <see cref="MaxGoods"/> goods. A reply for a kind no longer chosen is
    /// dropped; an empty one takes the other kind's rows away and shows the empty state.
    /// </summary>
    public void OnStoreList(RetStoreListProto ret, GoodsType type)
    {
        if (!this || type != CurrType) return;
        if (ret.CargoCount <= 0 || ret.CargoList is not { Count: > 0 } goods)
        {
            RemoveAllChild(Container);
            GoEmpty?.SetActive(true);
            return;
        }
        GoEmpty?.SetActive(false);
        RemoveAllChild(Container);
        GameEntry.Resource.LoadAsset<Template>(ResourceCategory.UIItem, UIItemId.GoodsItem, template =>
        {
            if (template is null)
            {
                GameEntry.LogError("item UIGoodsItem 不存在");
                return;
            }
            // Another kind may have been chosen while the template loaded.
            if (!this || type != CurrType || Container is null || !Container) return;
            foreach (var cargo in goods.Take(MaxGoods))
            {
                var row = template.Instantiate(Container);
                row.Transform.LocalScale = Vector3.One;
                row.Transform.LocalRotation = Quaternion.Identity;
                row.GetComponent<UIGoodsItem>()?.Init(cargo, OnGoodsClick);
            }
        });
    }

    /// <summary>Buys goods <paramref name="id"/>; the reply's points and the owned mark are shown at once.</summary>
    public void OnGoodsClick(int id)
    {
        new StoreBuyProto { UserId = GameEntry.Data.User.AccountId, CargoId = id }
            .Send(args => RetValue.Pass(args, value => RetStoreBuyProto.GetEntity(value, ret => OnBuy(ret, id))));
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        switch (go.Name)
        {
            case "BtnReal": UpdateStore(GoodsType.Real); break;
            case "BtnUnreal": UpdateStore(GoodsType.Unreal); break;
            case "BtnRecord": GameEntry.UI.OpenDialogForm(DialogFormType.Normal, "暂无记录", "提示", ShowReal); break;
        }
    }

    protected override void OnBeforeDestroy()
    {
        TxtScore = null;
        Container = null;
        GoReal = GoUnreal = GoEmpty = null;
        Tabs = null;
    }

    private void OnBuy(RetStoreBuyProto ret, int id)
    {
        if (!ret.IsSuccess)
        {
            GameEntry.UI.OpenTipFormBySysCode(ret.MsgCode, 1f);
            return;
        }
        GameEntry.Data.User.AccountEntity.Score = ret.Score;
        if (this)
        {
            TxtScore.SetText(ret.Score);
            foreach (var row in Rows())
                if (row.item.CargoId == id) row.MarkOwned();
        }
        GameEntry.UI.OpenTipForm("购买成功!", 1f);
    }

    // The record dialog's confirm goes back to the real goods; their list is asked for again
    // unless it is what shows, so the tab and the rows agree.
    private void ShowReal()
    {
        if (!this) return;
        Tabs?.UpdateTab(1);
        GoReal?.SetActive(true);
        GoUnreal?.SetActive(false);
        if (CurrType != GoodsType.Real) UpdateStore(GoodsType.Real);
    }

    private IEnumerable<UIGoodsItem> Rows() =>
        Container is null || !Container ? [] : Container.SceneObject.GetComponentsInChildren<UIGoodsItem>();
}
