using System.Globalization;
using Stage;
using Stage.Assets;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// One session of the statistics: its rhythm figure's picture, meter, tempo, strokes, seconds and
/// accuracy. A meter or figure the tables do not know shows "-" and no picture rather than failing.
/// </summary>
public sealed class UIStatisticsItem : UIItemBase
{
    public Image? imgRhythm;
    public Text? txtBeats;
    public Text? txtBpm;
    public Text? txtCount;
    public Text? txtTime;
    public Text? txtAccuracy;

    /// <summary>The rhythm figures' pictures by <c>Rhythmic</c> id.</summary>
    public Sprite?[] sprites = [];

    /// <summary>The row record of a listed session.</summary>
    public static StatisticsItemData DataOf(StatistiscRecord r) => new()
    {
        Beats = r.Beats, Bpm = r.Bpm, Rhythm = r.Rhythm,
        Count = (int)Math.Clamp(r.Count, 0, int.MaxValue), Time = (int)Math.Clamp(r.Time, 0, int.MaxValue), Accuracy = r.Accruacy,
    };

    public void Init(StatisticsItemData data)
    {
        var tables = GameEntry.DataTable?.DataTableManager;
        var figure = tables?.Rhythmic.Get(data.Rhythm) is not null && data.Rhythm >= 0 && data.Rhythm < sprites.Length ? sprites[data.Rhythm] : null;
        if (imgRhythm)
        {
            imgRhythm!.Sprite = figure;
            imgRhythm.SceneObject.SetActive(figure is not null);
        }
        txtBeats.SetText(tables?.Beats.Get(data.Beats)?.Name ?? "-");
        txtBpm.SetText(data.Bpm.ToString(CultureInfo.InvariantCulture));
        txtCount.SetText(data.Count.ToString(CultureInfo.InvariantCulture) + "次");
        txtTime.SetText(data.Time.ToString(CultureInfo.InvariantCulture));
        txtAccuracy.SetText(data.Accuracy.ToString(CultureInfo.InvariantCulture) + "%");
    }

    protected override void OnBtnClick(SceneObject go) { }

    protected override void OnDespawn() { }

    protected override void OnBeforeDestroy()
    {
        base.OnBeforeDestroy();
        imgRhythm = null;
        txtBeats = txtBpm = txtCount = txtTime = txtAccuracy = null;
        sprites = [];
    }
}
