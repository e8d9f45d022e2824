using System.Globalization;
using Stage;
using Stage.Assets;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// One homework: its picture, meter, rhythm figure, tempo and pass mark, and the done mark once
/// passed. A tap on the row hands its homework to the list. Rows are pooled, so every
/// <see cref="Init"/> starts from the template's look.
/// </summary>
public sealed class UIWorkItem : UIItemBase
{
    public Text? TxtBeats;
    public Text? TxtBpm;

    /// <summary>The pass mark, "达标 80%"; empty when the service gives none.</summary>
    public Text? TxtPass;

    /// <summary>The homework's picture, at its own size once downloaded.</summary>
    public Image? ImgBg;

    public Image? ImgRhythm;

    /// <summary>The done mark, shown when the homework is passed.</summary>
    public SceneObject? GoComplete;

    /// <summary>Rhythm-figure pictures by figure id (0..8).</summary>
    public Sprite?[] ImgSprites = [];

    /// <summary>The homework as the service listed it.</summary>
    public WorkItem data;

    /// <summary>What a tap calls with <see cref="data"/>; cleared when the row goes back to the pool.</summary>
    public BaseAction<WorkItem>? callBack;

    private Sprite? _bgSprite;
    private Color _bgColor;

    protected override void OnAwake()
    {
        base.OnAwake();
        if (ImgBg) (_bgSprite, _bgColor) = (ImgBg!.Sprite, ImgBg.Color);
    }

    public void Init(WorkItem item, BaseAction<WorkItem>? action)
    {
        data = item;
        callBack = action;
        TxtBeats.SetText(MeterName(item.WorkBeats));
        TxtBpm.SetText(item.WorkBpm.ToString(CultureInfo.InvariantCulture));
        TxtPass.SetText(item.WorkPassMark > 0 ? "达标 " + item.WorkPassMark.ToString("0.#", CultureInfo.InvariantCulture) + "%" : "");
        if (GoComplete) GoComplete!.SetActive(item.WorkPass);
        // A figure the pictures lack shows none rather than another figure's.
        var figure = item.WorkRhythm >= 0 && item.WorkRhythm < ImgSprites.Length ? ImgSprites[item.WorkRhythm] : null;
        if (ImgRhythm)
        {
            ImgRhythm!.Sprite = figure;
            ImgRhythm.SceneObject.SetActive(figure is not null);
        }
        ShowPicture(item);
    }

    /// <summary>The meter's name from the Beats table ("3/4"); a meter the table lacks as the bare number over 4.</summary>
    public static string MeterName(int beats) =>
        GameEntry.DataTable?.DataTableManager?.Beats.Get(beats)?.Name is { Length: > 0 } name
            ? name
            : beats.ToString(CultureInfo.InvariantCulture) + "/4";

    private void ShowPicture(WorkItem item)
    {
        if (!ImgBg) return;
        // A reused row must not keep the previous homework's picture while this one's loads.
        ImgBg!.Sprite = _bgSprite;
        ImgBg.Color = _bgColor;
        if (string.IsNullOrEmpty(item.WorkBg) || GameEntry.Cache is null) return;
        var id = item.WorkId;
        var entity = new AssetEntity { Name = "Work" + id.ToString(CultureInfo.InvariantCulture), Path = item.WorkBg, Category = AssetCategory.THUMB };
        GameEntry.Cache.CacheAsset(entity, null, result =>
        {
            if (result is not Sprite sprite || !this || !ImgBg || data.WorkId != id) return;
            ImgBg.Color = Color.White;
            ImgBg.SetImage(sprite, true);
        });
    }

    protected override void OnBtnClick(SceneObject go)
    {
        GameEntry.Audio?.PlayEFM(SoundId.BtnClick);
        callBack?.Invoke(data);
    }

    protected override void OnDespawn() => callBack = null;

    protected override void OnBeforeDestroy()
    {
        base.OnBeforeDestroy();
        TxtBeats = TxtBpm = TxtPass = null;
        ImgBg = ImgRhythm = null;
        GoComplete = null;
        ImgSprites = [];
    }
}
