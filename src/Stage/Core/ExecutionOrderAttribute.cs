namespace Stage;

/// <summary>
/// Orders the Start hooks of behaviours that wake in the same frame: lower runs first, 0 is the
/// default, ties keep enabling order. Per-frame hooks keep enabling order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
