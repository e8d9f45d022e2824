using Stage;
using Stage.Assets;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// One goods of the store: picture, name, description, price and the owned mark. A tap buys it
/// through the form when the points suffice; owned goods and goods beyond the points send nothing.
/// </summary>
public sealed class UIGoodsItem : UIItemBase
{
    public Text? TxtName;
    public Text? TxtDesc;
    public Text? TxtPrice;
    public Image? ImgGoods;

    /// <summary>The owned mark.</summary>
    public SceneObject? GoOwned;

    /// <summary>The goods as the service listed it (ownership follows a purchase).</summary>
    public CargoItem item;

    /// <summary>What a tap on affordable goods calls, with the cargo id.</summary>
    public BaseAction<int>? onClick;

    public void Init(CargoItem cargo, BaseAction<int>? click)
    {
        item = cargo;
        onClick = click;
        TxtName.SetText(cargo.CargoName);
        TxtDesc.SetText(cargo.CargoDesc);
        TxtPrice.SetText(cargo.CargoPrice);
        GoOwned?.SetActive(cargo.CargoOwned);
        ShowPicture(cargo);
    }

    /// <summary>Shows the goods as owned, as a purchase reply says.</summary>
    public void MarkOwned()
    {
        item.CargoOwned = true;
        GoOwned?.SetActive(true);
    }

    protected override void OnBtnClick(SceneObject go)
    {
        GameEntry.Audio?.PlayEFM(SoundId.BtnClick);
        if (item.CargoOwned) GameEntry.UI.OpenTipForm("已拥有", 1f);
        else if (GameEntry.Data.User.AccountEntity.Score >= item.CargoPrice) onClick?.Invoke(item.CargoId);
        else GameEntry.UI.OpenTipForm("学分不足", 1f);
    }

    protected override void OnDespawn() { }

    protected override void OnBeforeDestroy()
    {
        base.OnBeforeDestroy();
        onClick = null;
        TxtName = TxtDesc = TxtPrice = null;
        ImgGoods = null;
        GoOwned = null;
    }

    // The frame under the picture holds the placeholder; the picture shows only once it has arrived,
    // so a row never shows an empty or broken picture.
    private void ShowPicture(CargoItem cargo)
    {
        if (ImgGoods is null || !ImgGoods) return;
        ImgGoods.SceneObject.SetActive(false);
        if (string.IsNullOrEmpty(cargo.CargoImg)) return;
        var (id, img) = (cargo.CargoId, cargo.CargoImg);
        var name = string.IsNullOrEmpty(cargo.CargoName) ? "Cargo" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) : cargo.CargoName;
        var entity = new AssetEntity { Name = name, Path = cargo.CargoImg, Category = AssetCategory.THUMB };
        GameEntry.Cache.CacheAsset(entity, null, result =>
        {
            // A pooled or reused row may show other goods by the time the picture arrives.
            if (!this || item.CargoId != id || item.CargoImg != img || result is not Sprite sprite || ImgGoods is null || !ImgGoods) return;
            ImgGoods.Sprite = sprite;
            ImgGoods.SceneObject.SetActive(true);
        });
    }
}
