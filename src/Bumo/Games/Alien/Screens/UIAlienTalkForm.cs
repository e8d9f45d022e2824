using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The level's dialogue. Opening mode: the level's lines one by one in the speakers' bubbles, the
/// press after the last one starts the level. Closing mode (bag <c>IntParam1</c> = 1, result in
/// <c>IntParam2</c>): the result card with the grade and the closing text; the record goes to the service.
/// </summary>
public sealed partial class UIAlienTalkForm : UIFormBase
{
    /// <summary>Seconds over which an opening line is typed.</summary>
    public const float LineSeconds = 0.5f;

    /// <summary>The speakers' portraits; not driven by the form.</summary>
    public SceneObject?[] ImgAliens = [];

    /// <summary>One speech text per speaker, indexed by speaker number.</summary>
    public Text?[] TxtTalks = [];

    /// <summary>One speech bubble per speaker, indexed by speaker number.</summary>
    public SceneObject?[] GoTalks = [];

    public SceneObject? ImgTalkBg;

    /// <summary>The result card of the closing mode.</summary>
    public SceneObject? ImgEvaluation;

    /// <summary>The grade word.</summary>
    public Text? TxtScore;

    /// <summary>The closing text.</summary>
    public Text? TxtEvaluation;

    /// <summary>Next line of the opening dialogue.</summary>
    public int talkIndex;

    /// <summary>Closing mode.</summary>
    public bool isEnd;

    /// <summary>Level result 0, 1 or 2.</summary>
    public int score;

    /// <summary>Speaker of each opening line.</summary>
    public List<int> orderLst = [];

    /// <summary>Opening lines.</summary>
    public List<string> talkStart = [];

    /// <summary>Closing texts by result.</summary>
    public List<string> talkEnd = [];

    protected override void OnOpen(object? userData)
    {
        // The template also loads outside the app (asset checks), with no level and no service.
        if (GameEntry.Data is null) return;
        var bag = userData as BaseParams;
        isEnd = bag?.IntParam1 == 1;
        score = bag?.IntParam2 ?? 0;
        var level = GameEntry.Data.Cache.CurrLevel;
        orderLst = level?.Order ?? [];
        talkStart = level?.TalkStart ?? [];
        talkEnd = level?.TalkEnd ?? [];
        talkIndex = 0;
        if (isEnd) ShowResult();
        else ShowDialogue();
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        switch (go.Name)
        {
            case "BtnTalk": UpdateTalk(); break;
            case "BtnExit": GameEntry.Procedure.ChangeState(ProcedureState.WorldMap); break;
            case "BtnGoOn": GoOn(); break;
        }
    }

    /// <summary>Closing mode: reports the record. Opening mode: shows the next line, or after the last one closes the form and starts the level.</summary>
    public void UpdateTalk()
    {
        if (isEnd)
        {
            Report();
            return;
        }
        // A line whose speaker has no bubble, or that has no text, is a data error of the level row.
        while (talkIndex < orderLst.Count && !IsShowable(talkIndex)) talkIndex++;
        if (talkIndex < orderLst.Count)
        {
            GoTalks.SetActive(false);
            var speaker = orderLst[talkIndex];
            GoTalks[speaker]!.SetActive(true);
            TxtTalks[speaker].SetText(talkStart[talkIndex], true, LineSeconds);
            talkIndex++;
            return;
        }
        GameEntry.UI.CloseUIForm(this);
        GameEntry.Event.CommonEvent.Dispatch(GameEventId.GameAlienLevelStart);
    }

    private bool IsShowable(int line)
    {
        var speaker = orderLst[line];
        return line < talkStart.Count && speaker >= 0 && speaker < GoTalks.Length && speaker < TxtTalks.Length
            && GoTalks[speaker] is { } bubble && bubble && TxtTalks[speaker] is { } text && text;
    }

    private void ShowDialogue()
    {
        ImgEvaluation?.SetActive(false);
        ImgTalkBg?.SetActive(true);
        UpdateTalk();
    }

    protected override void OnBeforeDestroy()
    {
        ImgAliens.SetNull();
        TxtTalks.SetNull();
        GoTalks.SetNull();
        ImgTalkBg = ImgEvaluation = null;
        TxtScore = TxtEvaluation = null;
        ImgGrade = null;
        GradeSprites.SetNull();
    }
}
