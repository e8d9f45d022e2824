using System.Numerics;
using Stage;
using Stage.Templates;

namespace OrvFramework;

/// <summary>
/// The homework list: the service's homework as pooled rows. A row opens practice in homework
/// mode with the homework's meter, figure and tempo; when that session's record reaches the
/// service the list is asked for again, so a passed homework shows its done mark.
/// </summary>
public sealed class UIWorkForm : UIFormBase
{
    /// <summary>Tip for a homework whose settings the pad cannot play.</summary>
    public const string BadWorkTip = "作业设置有误";

    /// <summary>The rows' parent.</summary>
    public Transform? Container;

    /// <summary>Shown while the service lists no homework ("待生成作业").</summary>
    public SceneObject? GoEmpty;

    private RecordOutbox? _outbox;

    protected override void OnOpen(object? userData)
    {
        if (GameEntry.Data is null) return;
        if (RecordOutbox.Current is { } outbox && outbox != _outbox)
        {
            _outbox = outbox;
            outbox.Delivered += OnRecordDelivered;
        }
        Load();
    }

    /// <summary>Asks the service for the homework list.</summary>
    public void Load() =>
        new GameWorklistProto { UserId = GameEntry.Data.User.AccountId }
            .Send(args => RetValue.Pass(args, value => RetGameWorklistProto.GetEntity(value, OnWorkList)));

    /// <summary>Shows the reply's homework as rows, or the empty state when there is none.</summary>
    public void OnWorkList(RetGameWorklistProto ret)
    {
        if (!this) return;
        var works = ret.WorkCount > 0 ? ret.WorkList ?? [] : [];
        if (GoEmpty) GoEmpty!.SetActive(works.Count == 0);
        ChildDespawn(Container);
        if (works.Count == 0) return;
        GameEntry.Resource.LoadAsset<Template>(ResourceCategory.UIItem, UIItemId.WorkItem, template =>
        {
            if (template is null)
            {
                GameEntry.LogError("item " + UIItemId.WorkItem + " 不存在");
                return;
            }
            if (!this || Container is null || !Container) return;
            foreach (var work in works)
                GameEntry.Pool.SceneObjectSpawn(PoolId.UIItem, template, row =>
                {
                    row.Transform.SetParent(Container, false);
                    row.Transform.LocalScale = Vector3.One;
                    row.Transform.LocalRotation = Quaternion.Identity;
                    row.GetComponent<UIWorkItem>()?.Init(work, OnWorkClick);
                });
        });
    }

    /// <summary>Opens practice in homework mode with the homework's settings; a setting the pad cannot take is refused with a tip.</summary>
    public void OnWorkClick(WorkItem work)
    {
        if (!Enum.IsDefined((Meter)work.WorkBeats) || work.WorkRhythm is < 1 or > 8 || work.WorkBpm is < 30 or > 250)
        {
            GameEntry.LogError("homework {0} has settings the pad cannot play: {1}/4, figure {2}, {3} bpm", work.WorkId, work.WorkBeats, work.WorkRhythm, work.WorkBpm);
            GameEntry.UI.OpenTipForm(BadWorkTip, 1f);
            return;
        }
        var cache = GameEntry.Data.Cache;
        (cache.Meter, cache.Note, cache.Bpm) = ((Meter)work.WorkBeats, (Note)work.WorkRhythm, work.WorkBpm);
        GameEntry.UI.OpenUIForm(UIFormId.UIMetronome, new BaseParams().SetInt(1, work.WorkId, 0, 0, 0));
    }

    private void OnRecordDelivered(RecordLetter letter)
    {
        if (this && letter.Kind == RecordLetterKind.Work && GameEntry.UI.UIManager.IsExists(UIFormId.UIWork)) Load();
    }

    protected override void OnBeforeDestroy()
    {
        if (_outbox) _outbox!.Delivered -= OnRecordDelivered;
        _outbox = null;
        ChildDespawn(Container);
        Container = null;
        GoEmpty = null;
    }
}
