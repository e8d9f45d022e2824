using System.Globalization;
using Stage.UI;

namespace OrvFramework;

/// <summary>The level's heads-up display: level number, score, judged counts and the music's progress, and a way back to the menu.</summary>
public sealed class AlienHud : OrvOtherComponent
{
    public Text? TxtLevel, TxtScore, TxtCounts;

    /// <summary>The music's progress; its size follows the played share.</summary>
    public Scrollbar? Progress;

    public Button? BtnBack;

    private int _shownJudged = -1;

    protected override void OnStart()
    {
        var row = GameEntry.Data?.Cache?.CurrGameAlienLevelEntity;
        TxtLevel?.SetText(row is null ? "" : $"第 {row.Id} 关");
        if (Progress) Progress!.Size = 0f;
        BtnBack?.OnClick.AddListener(() =>
        {
            GameEntry.Audio?.PlayEFM(SoundId.BtnClick);
            GameEntry.Procedure.ChangeState(ProcedureState.WorldMap);
        });
    }

    protected override void Update()
    {
        if (AlienGameManager.Instance is not { level: { } level } manager) return;
        var c = level.GradeCounts;
        if (c[0] + c[1] + c[2] != _shownJudged)
        {
            _shownJudged = c[0] + c[1] + c[2];
            TxtScore?.SetText(level.Score.ToString(CultureInfo.InvariantCulture));
            TxtCounts?.SetText($"<color=#3DD6C6>流批 {c[2]}</color>  <color=#FFB547>不错 {c[1]}</color>  <color=#FF5A6E>辣鸡 {c[0]}</color>");
        }
        if (Progress && manager.IsMusicPlaying) Progress!.Size = Math.Clamp(GameEntry.Audio.BgProgress, 0f, 1f);
    }
}
