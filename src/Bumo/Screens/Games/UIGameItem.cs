using Stage;
using Stage.Assets;
using Stage.UI;

namespace OrvFramework;

/// <summary>One game of the game list: its picture; a tap makes it the current game.</summary>
public sealed class UIGameItem : UIItemBase
{
    public Image? ImgBg;

    /// <summary>The game as the service listed it.</summary>
    public GameItem data;

    /// <summary>What a tap calls after making this game the current one.</summary>
    public BaseAction? callBack;

    public void Init(GameItem item, BaseAction? action)
    {
        data = item;
        callBack = action;
        var id = item.GameId;
        var entity = new AssetEntity { Name = "Game" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), Path = item.GameImg ?? "", Category = AssetCategory.THUMB };
        GameEntry.Cache.CacheAsset(entity, null, result =>
        {
            // A pooled row may show another game by the time the picture arrives.
            if (this && data.GameId == id) ImgBg.SetImage(result as Sprite, true);
        });
    }

    protected override void OnBtnClick(SceneObject go)
    {
        GameEntry.Audio?.PlayEFM(SoundId.BtnClick);
        GameEntry.Data.Cache.CurrGameItem = data;
        callBack?.Invoke();
    }

    protected override void OnDespawn() => callBack = null;

    protected override void OnBeforeDestroy()
    {
        base.OnBeforeDestroy();
        ImgBg = null;
    }
}
