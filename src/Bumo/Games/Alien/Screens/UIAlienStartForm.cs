using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The title card a level scene opens first: the level's number, then start (a fade to black, the
/// opening dialogue under cover), back to the main menu, the level chooser or the delay calibration.
/// </summary>
public sealed class UIAlienStartForm : UIFormBase
{
    /// <summary>"第 N 关"; optional.</summary>
    public Text? TxtLevel;

    /// <summary>The game's name; optional, keeps the template text when the game has none.</summary>
    public Text? TxtGameName;

    /// <summary>The title of level <paramref name="level"/>: "第 1 关".</summary>
    public static string LevelTitle(int level) => "第 " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " 关";

    protected override void OnOpen(object? userData)
    {
        if (GameEntry.Data?.Cache is not { } cache) return;
        // The row the procedure loaded names the level; before it, the level the game is on.
        TxtLevel.SetText(LevelTitle(cache.CurrGameAlienLevelEntity?.Id ?? cache.CurrGameItem.GameProgress));
        if (!string.IsNullOrEmpty(cache.CurrGameItem.GameName)) TxtGameName.SetText(cache.CurrGameItem.GameName);
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        switch (go.Name)
        {
            case "BtnStart":
                var bag = new BaseParams().Reset();
                bag.ActionParam1 = OnBlack;
                GameEntry.UI.OpenUIForm(UIFormId.UIAlienMask, bag);
                break;
            case "BtnBack": GameEntry.Procedure.ChangeState(ProcedureState.WorldMap); break;
            case "BtnLevels": GameEntry.UI.OpenUIForm(UIFormId.UIAlienLevelList); break;
            case "BtnCalibrate": GameEntry.UI.OpenUIForm(UIFormId.UICalibration); break;
        }
    }

    // The picture is black: the card goes and the dialogue is ready when the black clears.
    private void OnBlack()
    {
        GameEntry.UI.CloseUIForm(this);
        GameEntry.UI.OpenUIForm(UIFormId.UIAlienTalk, new BaseParams().Reset());
    }

    protected override void OnBeforeDestroy()
    {
        TxtLevel = null;
        TxtGameName = null;
    }
}
