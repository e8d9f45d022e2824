namespace OrvFramework;

/// <summary>A callback with no arguments; may be null, callers test before calling.</summary>
public delegate void BaseAction();

/// <summary>A callback with one argument.</summary>
public delegate void BaseAction<in T1>(T1 arg1);

/// <summary>A callback with two arguments.</summary>
public delegate void BaseAction<in T1, in T2>(T1 arg1, T2 arg2);

/// <summary>A callback with three arguments.</summary>
public delegate void BaseAction<in T1, in T2, in T3>(T1 arg1, T2 arg2, T3 arg3);
