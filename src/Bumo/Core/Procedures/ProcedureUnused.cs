namespace OrvFramework;

/// <summary>Version check; kept in the machine for its key, never entered.</summary>
public sealed class ProcedureCheckVirsion : ProcedureBase;

/// <summary>Scene change; kept in the machine for its key, never entered.</summary>
public sealed class ProcedureChangeScene : ProcedureBase;

/// <summary>Game entry; kept in the machine for its key, never entered.</summary>
public sealed class ProcedureEnterGame : ProcedureBase;
