using System.Collections.Concurrent;
using System.Reflection;

namespace Huebook.Engine.Core;

/// <summary>Which handlers a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    // Read for every component made (tens of thousands while a large picture opens): no lock on the way in.
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();
    public bool HasUpdate;
    public bool HasLateUpdate;
    public bool HasStart;

    public static ComponentTypeInfo For(Type type) => cache.GetOrAdd(type, Find);

    private static ComponentTypeInfo Find(Type type) => new()
    {
        HasUpdate = Overrides(type, nameof(Component.Update)),
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate)),
        HasStart = Overrides(type, nameof(Component.Start)),
    };

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
