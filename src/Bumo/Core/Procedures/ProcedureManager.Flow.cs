namespace OrvFramework;

// The launch flow's eight procedures, at the positions of their ProcedureState values.
public sealed partial class ProcedureManager
{
    static partial void AddProcedures(List<ProcedureBase> procedures)
    {
        procedures.Add(new ProcedureLaunch());
        procedures.Add(new ProcedureCheckVirsion());
        procedures.Add(new ProcedurePreload());
        procedures.Add(new ProcedureChangeScene());
        procedures.Add(new ProcedureLogOn());
        procedures.Add(new ProcedureEnterGame());
        procedures.Add(new ProcedureWorldMap());
        procedures.Add(new ProcedureGameLevel());
    }
}
