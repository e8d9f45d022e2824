namespace OrvFramework;

/// <summary>Log-on: shows the log-on form; leaving closes every form.</summary>
public sealed class ProcedureLogOn : ProcedureBase
{
    public override void OnEnter()
    {
        base.OnEnter();
        GameEntry.Socket?.Link.Stop();
        GameEntry.UI?.OpenUIForm(UIFormId.UILogOn);
    }

    public override void OnLeave()
    {
        base.OnLeave();
        GameEntry.UI?.CloseAllForm();
    }
}

/// <summary>World map: shows the main form; leaving closes every form.</summary>
public sealed class ProcedureWorldMap : ProcedureBase
{
    public override void OnEnter()
    {
        base.OnEnter();
        // Logged on: the game server is for users only.
        GameEntry.Socket?.Link.Start();
        GameEntry.UI?.OpenUIForm(UIFormId.UIMain);
    }

    public override void OnLeave()
    {
        base.OnLeave();
        GameEntry.UI?.CloseAllForm();
    }
}
