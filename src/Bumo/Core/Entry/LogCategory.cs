namespace OrvFramework;

/// <summary>Category of a log line; every category is always written.</summary>
public enum LogCategory
{
    NORMAL = 0,
    PROCEDURE = 1,
    PROTO = 2,
    RESOURCE = 3,
}
