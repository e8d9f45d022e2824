/*
 * Finds by reflection which per-frame hooks a behaviour type overrides and which start order its
 * attribute gives. Both answers depend on the type alone, so they are cached per type and shared
 * by all engines in the process. Compute builds the mask by asking Overrides about each hook.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Stage;

/// <summary>Which per-frame hooks a behaviour type overrides, so the loop lists only those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    /// <summary>
    /// Values are single bits so they combine: FixedUpdate with LateUpdate gives 5.
    /// </summary>
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> _cache = new();

    private static readonly ConcurrentDictionary<Type, int> _orders = new();

    public static HookMask For(Type type) => _cache.GetOrAdd(type, Compute);

    /// <summary>The type's start order from <see cref="ExecutionOrderAttribute"/>, 0 when unset.</summary>
    public static int StartOrder(Type type) =>
        _orders.GetOrAdd(type, static t => t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) mask |= HookMask.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.Update))) mask |= HookMask.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) mask |= HookMask.LateUpdate;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Behaviour's own virtual, so a same-named method declared
        // with "new" doesn't count, while an override inherited from an intermediate class does.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
