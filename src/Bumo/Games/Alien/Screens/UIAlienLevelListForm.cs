using System.Numerics;
using Stage;
using Stage.Templates;

namespace OrvFramework;

/// <summary>
/// The level chooser: one row per level the service knows for the current game; levels passed and
/// the next one to play can be chosen, later ones are locked. Choosing sets the game's progress and
/// loads that level (from the title card) or enters the game at it (from the game list).
/// </summary>
public sealed class UIAlienLevelListForm : UIFormBase
{
    /// <summary>The row template's name in the item folder.</summary>
    public const string LevelItem = "UIAlienLevelItem";

    /// <summary>The rows' parent.</summary>
    public Transform? Container;

    protected override void OnOpen(object? userData)
    {
        if (GameEntry.Data is not { } data) return;
        new GameDetailProto { UserId = data.User.AccountId, GameId = data.Cache.CurrGameItem.GameId }
            .Send(args => RetValue.Pass(args, value => RetGameDetailProto.GetEntity(value, OnDetail)));
    }

    private void OnDetail(RetGameDetailProto ret)
    {
        if (!this || ret.LevelCount <= 0 || ret.LevelList is not { } levels) return;
        ChildDespawn(Container);
        GameEntry.Resource.LoadAsset<Template>(ResourceCategory.UIItem, LevelItem, template =>
        {
            if (template is null)
            {
                GameEntry.LogError("item " + LevelItem + " 不存在");
                return;
            }
            if (!this || Container is null || !Container) return;
            var progress = GameEntry.Data.Cache.CurrGameItem.GameProgress;
            foreach (var level in levels)
                GameEntry.Pool.SceneObjectSpawn(PoolId.UIItem, template, row =>
                {
                    row.Transform.SetParent(Container, false);
                    row.Transform.LocalScale = Vector3.One;
                    row.Transform.LocalRotation = Quaternion.Identity;
                    row.GetComponent<UIAlienLevelItem>()?.Init(level, IsOpen(level, progress), Choose);
                });
        });
    }

    /// <summary>
    /// Whether <paramref name="level"/> may be chosen at progress <paramref name="progress"/>: passed or
    /// not beyond the next one to play, and known to this build's level table.
    /// </summary>
    public static bool IsOpen(LevelItem level, int progress) =>
        (level.LevelPass || level.LevelId <= progress)
        && GameEntry.DataTable?.DataTableManager.AlienLevel.Get(level.LevelId) is not null;

    /// <summary>Makes <paramref name="levelId"/> the game's progress and goes to it.</summary>
    public void Choose(int levelId)
    {
        var cache = GameEntry.Data.Cache;
        var item = cache.CurrGameItem;
        item.GameProgress = levelId;
        cache.CurrGameItem = item;
        if (GameEntry.Procedure.CurrProcedureState == ProcedureState.GameLevel)
        {
            GameEntry.UI.CloseUIForm(this);
            // The next level scene opens its own title card; this one must be gone by then.
            GameEntry.UI.CloseUIForm(UIFormId.UIAlienStart);
            GameEntry.Event.CommonEvent.Dispatch(GameEventId.GameAlienLevelEnter);
        }
        else
        {
            cache.CurrGameType = GameType.Alien;
            GameEntry.Procedure.ChangeState(ProcedureState.GameLevel);
        }
    }

    protected override void OnBeforeDestroy()
    {
        ChildDespawn(Container);
        Container = null;
    }
}
