using System.Numerics;
using Stage;
using Stage.Templates;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The game list: the service's games as picture rows, the chosen one's name, description and
/// progress beside them. Each opening asks the service again, so the progress is the service's.
/// </summary>
public sealed class UIGameListForm : UIFormBase
{
    /// <summary>The rows' parent.</summary>
    public Transform? Container;

    public Text? TxtGameName;
    public Text? TxtGameDesc;

    /// <summary>The chosen game's progress, a plain number.</summary>
    public Text? TxtGameProgress;

    protected override void OnOpen(object? userData)
    {
        if (GameEntry.Data is not { } data) return;
        new GameListProto { UserId = data.User.AccountId }
            .Send(args => RetValue.Pass(args, value => RetGameListProto.GetEntity(value, OnGameList)));
    }

    /// <summary>Shows the reply's games as rows and selects the first one; nothing for an empty list.</summary>
    public void OnGameList(RetGameListProto ret)
    {
        if (!this || ret.GameCount <= 0 || ret.GameList is not { Count: > 0 } games) return;
        ChildDespawn(Container);
        GameEntry.Resource.LoadAsset<Template>(ResourceCategory.UIItem, UIItemId.GameItem, template =>
        {
            if (template is null)
            {
                GameEntry.LogError("item UIGameItem 不存在");
                return;
            }
            if (!this || Container is null || !Container) return;
            foreach (var game in games)
                GameEntry.Pool.SceneObjectSpawn(PoolId.UIItem, template, row =>
                {
                    row.Transform.SetParent(Container, false);
                    row.Transform.LocalScale = Vector3.One;
                    row.Transform.LocalRotation = Quaternion.Identity;
                    row.GetComponent<UIGameItem>()?.Init(game, OnGameItemClick);
                });
            GameEntry.Data.Cache.CurrGameItem = games[0];
            OnGameItemClick();
        });
    }

    /// <summary>Shows the current game's details and makes its id the game type.</summary>
    public void OnGameItemClick()
    {
        var cache = GameEntry.Data.Cache;
        var game = cache.CurrGameItem;
        cache.CurrGameType = (GameType)game.GameId;
        TxtGameName.SetText(game.GameName);
        TxtGameDesc.SetText(game.GameDesc);
        TxtGameProgress.SetText(game.GameProgress.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        // Before the service has named a game there is nothing to start or choose from.
        if (GameEntry.Data.Cache.CurrGameType == GameType.None) return;
        switch (go.Name)
        {
            case "BtnStart": GameEntry.Procedure.ChangeState(ProcedureState.GameLevel); break;
            case "BtnLevels": GameEntry.UI.OpenUIForm(UIFormId.UIAlienLevelList); break;
        }
    }

    protected override void OnBeforeDestroy()
    {
        ChildDespawn(Container);
        Container = null;
        TxtGameName = TxtGameDesc = TxtGameProgress = null;
    }
}
