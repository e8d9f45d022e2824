namespace OrvFramework;

/// <summary>The kinds of goods, as the store list message's <c>Type</c>.</summary>
public enum GoodsType
{
    Real = 1,
    Unreal = 2,
}
