using System.Collections.Concurrent;
using System.Reflection;

namespace Harrowmeade.Platform;

/// <summary>
/// Lower values run first within every callback; equal values keep creation order.
/// Needed where one component must be ready before others read it (a store before its profiles).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;

    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    internal static int Of(Type type) =>
        Cache.GetOrAdd(type, static t => t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0);
}
