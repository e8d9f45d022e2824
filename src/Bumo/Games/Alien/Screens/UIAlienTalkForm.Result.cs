using Stage.Assets;
using Stage.UI;

namespace OrvFramework;

public sealed partial class UIAlienTalkForm
{
    /// <summary>Seconds over which the closing text is typed.</summary>
    public const float ClosingSeconds = 1f;

    /// <summary>The result picture; optional.</summary>
    public Image? ImgGrade;

    /// <summary>Result pictures by result 0, 1, 2.</summary>
    public Sprite?[] GradeSprites = [];

    /// <summary>The level's points, then the account's points and the next level from the service's reply; optional.</summary>
    public Text? TxtRecord;

    /// <summary>Record reports sent whose reply has not been handled yet.</summary>
    public int pendingReports;

    // "BtnGoOn" waits for the service's answer, which names the next level.
    private bool _goOnWaiting;
    private string _points = "";

    /// <summary>The grade word of <paramref name="result"/>: "优秀", "平凡", "不合格"; null outside 0..2.</summary>
    public static string? GradeWord(int result) => result switch
    {
        2 => "优秀",
        1 => "平凡",
        0 => "不合格",
        _ => null,
    };

    private void ShowResult()
    {
        _goOnWaiting = false;
        ImgTalkBg?.SetActive(false);
        GoTalks.SetActive(false);
        TxtEvaluation.SetText(score >= 0 && score < talkEnd.Count ? talkEnd[score] : "", true, ClosingSeconds);
        if (GradeWord(score) is { } word) TxtScore.SetText(word);
        if (score >= 0 && score < GradeSprites.Length) ImgGrade.SetImage(GradeSprites[score]);
        _points = AlienGameManager.Instance?.level is { } level ? $"得分 {level.Score} / {level.NoteCount * AlienLevel.PointsFor(2)}" : "";
        TxtRecord.SetText(_points);
        ImgEvaluation?.SetActive(true);
        // The record goes out once by itself; a press of "BtnTalk" may send it again.
        Report();
    }

    /// <summary>Sends the level's record; a successful reply sets the account's points and the game's progress.</summary>
    private void Report()
    {
        var cache = GameEntry.Data.Cache;
        pendingReports++;
        new GameRecordaddProto
        {
            UserId = GameEntry.Data.User.AccountId,
            GameId = cache.CurrGameItem.GameId,
            LevelId = cache.CurrGameItem.GameProgress,
            LevelScore = score,
            LevelPass = score > 0,
        }.Send(args =>
        {
            RetValue.Pass(args, value => RetGameRecordaddProto.GetEntity(value, OnRecord));
            ReportDone();
        });
    }

    private void OnRecord(RetGameRecordaddProto ret)
    {
        // A refusal leaves points and progress alone, so the same level is played again.
        if (!ret.IsSuccess)
        {
            GameEntry.UI.OpenTipFormBySysCode(ret.MsgCode, 1f);
            return;
        }
        GameEntry.Data.User.AccountEntity.Score = ret.Score;
        var cache = GameEntry.Data.Cache;
        var item = cache.CurrGameItem;
        item.GameProgress = ret.GameProgress;
        cache.CurrGameItem = item;
        if (this) TxtRecord.SetText($"{_points}    积分 {ret.Score}    下一关 第 {ret.GameProgress} 关".Trim());
    }

    private void ReportDone()
    {
        if (pendingReports > 0) pendingReports--;
        if (_goOnWaiting && pendingReports == 0 && this) EnterNextLevel();
    }

    private void GoOn()
    {
        if (pendingReports > 0) _goOnWaiting = true;
        else EnterNextLevel();
    }

    private void EnterNextLevel()
    {
        _goOnWaiting = false;
        // The card must not stay over the next level's title card.
        GameEntry.UI.CloseUIForm(this);
        // In a level the commander runs out of the picture first and asks for the next level when gone.
        GameEntry.Event.CommonEvent.Dispatch(AlienGameManager.Instance is not null ? GameEventId.GameAlienLevelPredatorMove : GameEventId.GameAlienLevelEnter);
    }
}
