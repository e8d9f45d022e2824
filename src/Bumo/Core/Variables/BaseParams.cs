namespace OrvFramework;

/// <summary>
/// A reusable parameter bag: five slots each of int, ulong, float, string and callback. Bags come
/// from the class-object pool as they were left, so takers <see cref="Reset"/> before filling.
/// </summary>
public sealed class BaseParams
{
    public int IntParam1, IntParam2, IntParam3, IntParam4, IntParam5;
    public ulong ULongParam1, ULongParam2, ULongParam3, ULongParam4, ULongParam5;
    public float FloatParam1, FloatParam2, FloatParam3, FloatParam4, FloatParam5;
    public string? StringParam1, StringParam2, StringParam3, StringParam4, StringParam5;
    public BaseAction? ActionParam1, ActionParam2, ActionParam3, ActionParam4, ActionParam5;

    public BaseParams SetInt(int p1, int p2, int p3, int p4, int p5)
    {
        (IntParam1, IntParam2, IntParam3, IntParam4, IntParam5) = (p1, p2, p3, p4, p5);
        return this;
    }

    public BaseParams SetULong(ulong p1, ulong p2, ulong p3, ulong p4, ulong p5)
    {
        (ULongParam1, ULongParam2, ULongParam3, ULongParam4, ULongParam5) = (p1, p2, p3, p4, p5);
        return this;
    }

    public BaseParams SetFloat(float p1, float p2, float p3, float p4, float p5)
    {
        (FloatParam1, FloatParam2, FloatParam3, FloatParam4, FloatParam5) = (p1, p2, p3, p4, p5);
        return this;
    }

    public BaseParams SetString(string? p1, string? p2, string? p3, string? p4, string? p5)
    {
        (StringParam1, StringParam2, StringParam3, StringParam4, StringParam5) = (p1, p2, p3, p4, p5);
        return this;
    }

    public BaseParams SetAction(BaseAction? p1, BaseAction? p2, BaseAction? p3, BaseAction? p4, BaseAction? p5)
    {
        (ActionParam1, ActionParam2, ActionParam3, ActionParam4, ActionParam5) = (p1, p2, p3, p4, p5);
        return this;
    }

    /// <summary>Sets all 25 slots to zero or null.</summary>
    public BaseParams Reset() => SetInt(0, 0, 0, 0, 0).SetULong(0, 0, 0, 0, 0).SetFloat(0, 0, 0, 0, 0)
        .SetString(null, null, null, null, null).SetAction(null, null, null, null, null);
}
