using System.Collections;
using System.Globalization;
using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The loading form: a progress line fed by <see cref="SysEventId.LoadingProgressChange"/>, and a
/// count-up routine (<see cref="Loading"/>) that runs 0% to 100% a step a frame and then starts the game level.
/// </summary>
public sealed class UILoadingForm : UIFormBase
{
    /// <summary>Build index of the scene the count-up loads before the game level.</summary>
    public const int GameSceneIndex = 2;

    public Text? TxtProgress;

    /// <summary>The count of the form's own routine, from 0.</summary>
    public float progress;

    private OnCommonActionHandler? _onProgress;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _onProgress = OnLoadingProgressChange;
        GameEntry.Event?.CommonEvent.AddEventListener(SysEventId.LoadingProgressChange, _onProgress);
    }

    protected override void OnClose()
    {
        base.OnClose();
        StopAllCoroutines();
    }

    protected override void OnBeforeDestroy()
    {
        base.OnBeforeDestroy();
        TxtProgress = null;
        GameEntry.Event?.CommonEvent.RemoveEventListenr(SysEventId.LoadingProgressChange, _onProgress);
    }

    private void OnLoadingProgressChange(object? userData)
    {
        if (userData is VarFloat value) TxtProgress.SetText(value.Value.ToString("F2", CultureInfo.InvariantCulture) + "%");
    }

    /// <summary>The count-up: at each end of frame shows <see cref="progress"/> then adds one; past 100 loads scene 2 additively and changes to the game level.</summary>
    public IEnumerator Loading()
    {
        while (true)
        {
            yield return new WaitForEndOfFrame();
            TxtProgress.SetText(progress.ToString(CultureInfo.InvariantCulture) + "%");
            progress++;
            if (progress > 100) break;
        }
        var scenes = Engine.Current.Scenes;
        // Without a game scene in the build the level still starts; the scene manager logs the gap.
        if (GameSceneIndex < scenes.BuildCount) scenes.LoadSceneAsync(GameSceneIndex);
        else GameEntry.LogError("the game scene {0} is not in the build list", GameSceneIndex);
        GameEntry.Procedure.ChangeState(ProcedureState.GameLevel);
    }
}
