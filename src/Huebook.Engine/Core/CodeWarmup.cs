using System.Reflection;
using System.Runtime.CompilerServices;

namespace Huebook.Engine.Core;

/// <summary>
/// Compiles methods before their first call, on a worker: a path the user takes once (the first tap on a
/// picture) then does not stop the frame for the compiler. Class constructors are left to their first use, so
/// no type's static state is touched from the worker.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The engine's types a tap on a picture goes through: input, UI hit tests, collider queries, colour writes, particles.</summary>
    public static IReadOnlyList<Type> TapPath { get; } =
    [
        typeof(Input.Input), typeof(Hosts.EngineHost), typeof(Hosts.ScriptedInput), typeof(Hosts.PointerInjector),
        typeof(UI.Events.UiInput), typeof(UI.Events.PointerEventData), typeof(UI.Events.RaycastResult), typeof(UI.Selectable), typeof(UI.Toast),
        typeof(Physics2D.Physics2D), typeof(Physics2D.ColliderGrid), typeof(Physics2D.PolygonMath), typeof(Physics2D.Collider2D), typeof(Physics2D.PolygonCollider2D),
        typeof(Rendering.Camera), typeof(Rendering.StaticBatcher), typeof(Rendering.RenderStats), typeof(Rendering.ParticleEmitter),
        typeof(Web.Crc32), typeof(Color), typeof(GameStopwatch),
        // Instantiations over value types are compiled for each: the fingers held down, a region's outline.
        typeof(Dictionary<int, System.Numerics.Vector2>), typeof(ReadOnlySpan<System.Numerics.Vector2>),
    ];

    /// <summary>Compiles every method the types (and the types nested in them) declare, on a worker.</summary>
    public static Task<int> PrepareAsync(IEnumerable<Type> types)
    {
        var list = types.ToList();
        return Task.Run(() =>
        {
            int prepared = 0;
            foreach (var type in list) prepared += Prepare(type);
            return prepared;
        });
    }

    /// <summary>Compiles the methods the type and its nested types declare; returns how many were compiled.</summary>
    public static int Prepare(Type type)
    {
        if (type.ContainsGenericParameters) return 0;
        var instantiation = type.IsGenericType ? type.GetGenericArguments().Select(t => t.TypeHandle).ToArray() : null;
        int prepared = 0;
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) continue;
            if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0 || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                prepared++;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
            {
                // A method the runtime will not compile ahead is compiled on its first call, as before.
            }
        }
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) prepared += Prepare(nested);
        return prepared;
    }
}
