using Stage;

namespace OrvFramework;

/// <summary>One layer of forms, set in the launch scene: its id, the drawing order of its bottom and the node its forms go under.</summary>
public sealed class UIGroup
{
    /// <summary>Group id, referred to by the form table's <c>UIGroupId</c>.</summary>
    public byte Id;

    /// <summary>Drawing order of the group's bottom; each open form of the group sits 10 above the one before.</summary>
    public ushort BaseOrder;

    /// <summary>Parent of the group's forms; a form is stretched to fill it.</summary>
    public Transform? Group;
}
