namespace OrvFramework;

/// <summary>Launch: the first procedure, entered while the procedure machine is built.</summary>
public sealed class ProcedureLaunch : ProcedureBase;
