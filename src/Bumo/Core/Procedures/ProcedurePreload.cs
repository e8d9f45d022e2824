using Stage;

namespace OrvFramework;

/// <summary>
/// Preload: loads every data table while a shown progress climbs at 40 percent a second to 99,
/// waits there until the tables are in plus one second, then ends at 100 and changes to log-on.
/// Once the tables are in, the log-on form's template and pictures load meanwhile.
/// </summary>
public sealed class ProcedurePreload : ProcedureBase
{
    /// <summary>Percent per second the shown progress climbs.</summary>
    public const float ClimbPerSecond = 40f;

    private float _targetProgress;
    private float _currProgress;
    private BaseParams? _preloadParams;
    private OnCommonActionHandler? _onOne;
    private OnCommonActionHandler? _onAll;

    /// <summary>The value the shown progress may climb to, in percent.</summary>
    public float mTargetProgress => _targetProgress;

    /// <summary>The shown progress, in percent.</summary>
    public float mCurrProgress => _currProgress;

    public override void OnEnter()
    {
        base.OnEnter();
        _onOne ??= OnLoadOneDataTabelComplete;
        _onAll ??= OnLoadDataTableComplete;
        var bus = GameEntry.Event.CommonEvent;
        bus.AddEventListener(SysEventId.LoadOneDataTabelComplete, _onOne);
        bus.AddEventListener(SysEventId.LoadDataTableComplete, _onAll);
        GameEntry.Log(LogCategory.NORMAL, "预加载开始");
        _preloadParams = (GameEntry.Pool.DequeueClassObject<BaseParams>() ?? new BaseParams()).Reset();
        _currProgress = 0;
        bus.Dispatch(SysEventId.PreloadBegin);
        _targetProgress = 99;
        GameEntry.DataTable.DataTableManager.LoadDataTable();
    }

    public override void OnUpdate()
    {
        if (_preloadParams is null) return;
        var bus = GameEntry.Event.CommonEvent;
        if (_targetProgress >= _currProgress)
        {
            _currProgress += Engine.Current.Time.DeltaTime * ClimbPerSecond;
            _preloadParams.FloatParam1 = _currProgress;
            bus.Dispatch(SysEventId.PreloadUpdate, _preloadParams);
        }
        else if (_currProgress >= 100)
        {
            _currProgress = 100;
            _preloadParams.FloatParam1 = 100;
            bus.Dispatch(SysEventId.PreloadUpdate, _preloadParams);
            GameEntry.Log(LogCategory.NORMAL, "预加载完毕");
            bus.Dispatch(SysEventId.PreloadComplete);
            GameEntry.Pool.EnqueueClassObject(_preloadParams);
            // Cleared before the change so a second update in this frame cannot finish twice.
            _preloadParams = null;
            CurrFsm.ChangeState((byte)ProcedureState.LogOn);
        }
    }

    public override void OnLeave()
    {
        base.OnLeave();
        var bus = GameEntry.Event.CommonEvent;
        bus.RemoveEventListenr(SysEventId.LoadOneDataTabelComplete, _onOne);
        bus.RemoveEventListenr(SysEventId.LoadDataTableComplete, _onAll);
    }

    private void OnLoadOneDataTabelComplete(object? userData)
    {
        GameEntry.Log(LogCategory.RESOURCE, "表格=>{0} 加载完毕", userData);
        var tables = GameEntry.DataTable.DataTableManager;
        tables.CurrLoadTableCount++;
        if (tables.CurrLoadTableCount == tables.TotalTableCount) GameEntry.Event.CommonEvent.Dispatch(SysEventId.LoadDataTableComplete);
    }

    private void OnLoadDataTableComplete(object? userData)
    {
        GameEntry.Log(LogCategory.NORMAL, "加载所有表完毕");
        // The log-on form comes next: its template and pictures load during the climb, not after it.
        if (GameEntry.DataTable.DataTableManager.Sys_UIForm.Get(UIFormId.UILogOn) is { } logOn)
            GameEntry.Resource.PrepareTemplate(ResourceCategory.UIForm, logOn.Name);
        GameEntry.Time.CreateTimeAction().Init(1f, 0f, 0, null, null, () => _targetProgress = 100).Run();
    }
}
