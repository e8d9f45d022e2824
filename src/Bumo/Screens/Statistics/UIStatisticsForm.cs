using System.Globalization;
using System.Numerics;
using Stage;
using Stage.Templates;
using Stage.UI;
using Stage.UI.Charts;

namespace OrvFramework;

/// <summary>
/// Practice statistics: the totals, a chart of the accuracy of the latest sessions, a chart of the
/// minutes practised on each of the last days, and one row a session below. Each opening asks the
/// service again; a history without sessions shows the empty state ("暂无记录").
/// </summary>
public sealed class UIStatisticsForm : UIFormBase
{
    /// <summary>Every judged stroke of all sessions.</summary>
    public Text? txtCount;

    /// <summary>The practice time of all sessions.</summary>
    public Text? txtTime;

    /// <summary>The rows' parent.</summary>
    public Transform? statisticsView;

    /// <summary>Shown instead of the rows when there are none.</summary>
    public SceneObject? goEmpty;

    public LineChart? accuracyChart;

    public BarChart? minutesChart;

    /// <summary>Grid lines of the minutes chart above its base line.</summary>
    public const int MinuteTicks = 4;

    protected override void OnOpen(object? userData)
    {
        // Rows and the empty state belong to the reply of this opening, not to the last one.
        ChildDespawn(statisticsView);
        if (goEmpty) goEmpty!.SetActive(false);
        if (GameEntry.Data is not { } data) return;
        new StatisticsRecordProto { UserId = data.User.AccountId, UtcOffset = StatisticsHistory.UtcOffsetMinutes() }
            .Send(args => RetValue.Pass(args, value => RetStatisticsRecordProto.GetEntity(value, OnStatistics)));
    }

    /// <summary>Shows a reply: totals, both charts and the rows; a reply without sessions shows the empty state.</summary>
    public void OnStatistics(RetStatisticsRecordProto ret)
    {
        if (!this) return;
        txtCount.SetText(ret.TotalCount.ToString(CultureInfo.InvariantCulture) + "次");
        txtTime.SetText(TimeUtil.ToTimeString(ret.TotalTime));
        ShowAccuracy(ret.CurrRecordList);
        ShowMinutes(StatisticsHistory.DayMinutes(ret, DateTime.Now));
        ChildDespawn(statisticsView);
        var records = ret.RecordCount > 0 ? ret.CurrRecordList : null;
        if (goEmpty) goEmpty!.SetActive(records is not { Count: > 0 });
        if (records is not { Count: > 0 }) return;
        GameEntry.Resource.LoadAsset<Template>(ResourceCategory.UIItem, UIItemId.StatisticsItem, template =>
        {
            if (template is null)
            {
                GameEntry.LogError("item " + UIItemId.StatisticsItem + " 不存在");
                return;
            }
            if (!this || statisticsView is null || !statisticsView) return;
            foreach (var record in records)
                GameEntry.Pool.SceneObjectSpawn(PoolId.UIItem, template, row =>
                {
                    row.Transform.SetParent(statisticsView, false);
                    row.Transform.LocalScale = Vector3.One;
                    row.GetComponent<UIStatisticsItem>()?.Init(UIStatisticsItem.DataOf(record));
                });
        });
    }

    private void ShowAccuracy(List<StatistiscRecord>? latest)
    {
        if (accuracyChart is not { } chart || !chart) return;
        var values = StatisticsHistory.Accuracies(latest);
        chart.SetValues(values);
        chart.SetYRange(0, 100);
        foreach (var tick in (ReadOnlySpan<int>)[0, 50, 100]) chart.AddYTick(tick, tick.ToString(CultureInfo.InvariantCulture) + "%");
        chart.ClearXLabels();
        var n = values.Length;
        if (n == 0) return;
        // The first, middle and last session's dates: enough to read the span without crowding.
        foreach (var slot in n >= 5 ? [0, n / 2, n - 1] : n > 1 ? [0, n - 1] : (int[])[0])
            chart.AddXLabel(slot, StatisticsHistory.SessionLabel(latest![n - 1 - slot].AddedAt));
    }

    private void ShowMinutes(float[] minutes)
    {
        if (minutesChart is not { } chart || !chart) return;
        var top = minutes.Max();
        chart.SetValues(top > 0 ? minutes : []);
        var step = MathF.Max(1f, ChartScale.NiceStep(top, MinuteTicks));
        chart.SetYRange(0, step * MinuteTicks);
        for (var i = 0; i <= MinuteTicks; i++) chart.AddYTick(step * i, (step * i).ToString("G", CultureInfo.InvariantCulture));
        chart.ClearXLabels();
        var today = DateTime.Now;
        // Every other day back from today, so the labels keep their room.
        for (var slot = StatisticsHistory.Days - 1; slot >= 0; slot -= 2) chart.AddXLabel(slot, StatisticsHistory.DayLabel(slot, today));
    }

    protected override void OnBeforeDestroy()
    {
        ChildDespawn(statisticsView);
        statisticsView = null;
        goEmpty = null;
        txtCount = txtTime = null;
        accuracyChart = null;
        minutesChart = null;
    }
}
