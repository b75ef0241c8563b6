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
        typeof(Rendering.Camera), typeof(Rendering.StaticBatcher), typeof(Rendering.RenderStats), typeof(Rendering.ParticleEmitter), typeof(Rendering.QuadStream),
        typeof(Rendering.ParticleSystemSet), typeof(Rendering.GpuChunk), typeof(Rendering.StaticLayerCache),
        typeof(Web.Crc32), typeof(Color), typeof(GameStopwatch),
        // Instantiations over value types are compiled for each: the fingers held down, a region's outline.
        typeof(Dictionary<int, System.Numerics.Vector2>), typeof(ReadOnlySpan<System.Numerics.Vector2>),
    ];

    /// <summary>Generic methods a tap reaches over value types, each compiled for its own instantiation: arrays growing.</summary>
    public static IReadOnlyList<MethodInfo> TapInstantiations { get; } =
        new[] { typeof(Color32), typeof(System.Numerics.Vector3), typeof(float), typeof(ushort) }
            .Select(t => typeof(Array).GetMethod(nameof(Array.Resize))!.MakeGenericMethod(t)).ToList();

    /// <summary>Compiles every method the types (and the types nested in them) declare, and the methods given, on a worker.</summary>
    public static Task<int> PrepareAsync(IEnumerable<Type> types, IEnumerable<MethodInfo>? methods = null)
    {
        var list = types.ToList();
        var alone = methods?.ToList() ?? [];
        return Task.Run(() =>
        {
            int prepared = 0;
            foreach (var type in list) prepared += Prepare(type);
            foreach (var method in alone)
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                prepared++;
            }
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
            if (method.IsAbstract || method.IsStatic && method.IsConstructor) continue;
            if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0 || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
            try
            {
                if (method.ContainsGenericParameters)
                {
                    // Instantiations over reference types share one body: the one over object serves them all.
                    if (SharedInstantiation((MethodInfo)method) is not { } shared) continue;
                    RuntimeHelpers.PrepareMethod(shared.MethodHandle);
                }
                else if (method.IsVirtual && (method.Attributes & MethodAttributes.NewSlot) != 0 && !type.IsValueType && OpenDelegate((MethodInfo)method) is { } call)
                {
                    // The runtime leaves a new virtual slot (an interface's method, a first virtual) to its first
                    // call when asked for the method alone; through a delegate it compiles it.
                    RuntimeHelpers.PrepareDelegate(call);
                }
                else
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                }
                prepared++;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException or MemberAccessException)
            {
                // A method the runtime will not compile ahead is compiled on its first call, as before.
            }
        }
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) prepared += Prepare(nested);
        return prepared;
    }

    private static MethodInfo? SharedInstantiation(MethodInfo method)
    {
        var parameters = method.GetGenericArguments();
        foreach (var p in parameters)
        {
            var special = p.GenericParameterAttributes & GenericParameterAttributes.SpecialConstraintMask;
            if ((special & (GenericParameterAttributes.NotNullableValueTypeConstraint | GenericParameterAttributes.DefaultConstructorConstraint)) != 0) return null;
            if (p.GetGenericParameterConstraints().Length > 0) return null;
        }
        return method.MakeGenericMethod(parameters.Select(_ => typeof(object)).ToArray());
    }

    // An open-instance delegate over the method, when its signature can be a delegate's.
    private static Delegate? OpenDelegate(MethodInfo method)
    {
        var types = new List<Type> { method.DeclaringType! };
        foreach (var p in method.GetParameters()) types.Add(p.ParameterType);
        types.Add(method.ReturnType);
        if (types.Any(t => t.IsByRefLike || t.IsPointer || t.IsByRef && t.GetElementType()!.IsByRefLike)) return null;
        return Delegate.CreateDelegate(System.Linq.Expressions.Expression.GetDelegateType([.. types]), method, throwOnBindFailure: false);
    }
}
