/*
 * Maps a type to the handler that stores it. Get answers from the shared dictionary without
 * locking; on a miss it takes the lock, builds the type and whatever it refers to in a private
 * dictionary, completes the records, then publishes the results. Resolve and Build call each other
 * to walk element and field types. A null handler is a cached answer too, meaning the type is not
 * stored.
 */
using System.Collections.Concurrent;

namespace Huebook.Engine.Json;

/// <summary>Finds or builds the handler of a type once; later look-ups are a dictionary read.</summary>
internal static class HandlerCache
{
    private static readonly ConcurrentDictionary<Type, JsonHandler?> handlers = new();
    private static readonly object buildLock = new();

    /// <summary>
    /// These types must be present before any build: Build would refuse int as a primitive and
    /// string as a framework type.
    /// </summary>
    static HandlerCache()
    {
        Add(new BooleanHandler());
        Add(new SByteHandler());
        Add(new ByteHandler());
        Add(new Int16Handler());
        Add(new UInt16Handler());
        Add(new Int32Handler());
        Add(new UInt32Handler());
        Add(new Int64Handler());
        Add(new UInt64Handler());
        Add(new SingleHandler());
        Add(new DoubleHandler());
        Add(new StringHandler());
        Add(new Vector2Handler());
        Add(new Vector3Handler());
        Add(new Vector4Handler());
        Add(new QuaternionHandler());
        Add(new ColorHandler());
        Add(new Color32Handler());
        Add(new RectHandler());
    }

    private static void Add(JsonHandler handler) => handlers[handler.Type] = handler;

    /// <summary>The handler of <paramref name="type"/>, or null when values of that type are not stored.</summary>
    public static JsonHandler? Get(Type type)
    {
        if (handlers.TryGetValue(type, out var handler)) return handler;
        lock (buildLock)
        {
            // Another thread may have built the type while this one waited for the lock.
            if (handlers.TryGetValue(type, out handler)) return handler;
            // Handlers under construction are published together once all of them are complete,
            // so other threads never see a half-built record handler.
            var building = new Dictionary<Type, JsonHandler?>();
            var records = new List<IRecordHandler>();
            handler = Build(type, building, records);
            // Complete runs only after the whole type graph has been walked. It must not resolve
            // new types, since adding to records during this loop would throw. If anything throws
            // before publishing, the shared dictionary is left untouched.
            foreach (var record in records) record.Complete();
            foreach (var (t, h) in building) handlers[t] = h;
            return handler;
        }
    }

    /// <summary>
    /// Gives null both for types that are not stored and for stored types that are not records,
    /// such as int.
    /// </summary>
    public static IRecordHandler? GetRecord(Type type) => Get(type) as IRecordHandler;

    /// <summary>
    /// Looks among the published handlers first, then those of this build, where a record still
    /// being initialized can be found. That ends the recursion for a class Node with a Node[]
    /// field: the array handler receives Node's unfinished handler.
    /// </summary>
    private static JsonHandler? Resolve(Type type, Dictionary<Type, JsonHandler?> building, List<IRecordHandler> records)
    {
        if (handlers.TryGetValue(type, out var handler)) return handler;
        if (building.TryGetValue(type, out handler)) return handler;
        return Build(type, building, records);
    }

    /// <summary>
    /// Records its result in building on every path, null included. The caller must hold buildLock
    /// and have checked that the type is not known yet.
    /// </summary>
    private static JsonHandler? Build(Type type, Dictionary<Type, JsonHandler?> building, List<IRecordHandler> records)
    {
        if (type.IsEnum)
        {
            var e = (JsonHandler)Activator.CreateInstance(typeof(EnumHandler<>).MakeGenericType(type))!;
            building[type] = e;
            return e;
        }
        if (type.IsArray)
        {
            // Only one-dimensional arrays are stored. A null element handler makes the whole array
            // unstorable, so an array of delegates gives null too.
            var element = type.GetArrayRank() == 1 ? Resolve(type.GetElementType()!, building, records) : null;
            var a = element is null ? null : (JsonHandler)Activator.CreateInstance(typeof(ArrayHandler<>).MakeGenericType(element.Type), element)!;
            building[type] = a;
            return a;
        }
        // Matches List<T> itself, not classes derived from it, which go on to the record test.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = Resolve(type.GetGenericArguments()[0], building, records);
            var l = element is null ? null : (JsonHandler)Activator.CreateInstance(typeof(ListHandler<>).MakeGenericType(element.Type), element)!;
            building[type] = l;
            return l;
        }
        if (!IsRecordType(type))
        {
            building[type] = null;
            return null;
        }
        var handler = (JsonHandler)Activator.CreateInstance(typeof(RecordHandler<>).MakeGenericType(type))!;
        building[type] = handler; // registered before its fields, so a type may refer to itself
        records.Add((IRecordHandler)handler);
        ((IRecordHandler)handler).Initialize(t => Resolve(t, building, records));
        return handler;
    }

    /// <summary>
    /// Accepts concrete classes and structs outside the framework namespaces. Primitives without a
    /// registered handler, such as char, end here as not stored.
    /// </summary>
    private static bool IsRecordType(Type type)
    {
        if (type.IsPrimitive || type.IsPointer || type.IsByRef || type.IsByRefLike || type.IsInterface || type.IsAbstract) return false;
        if (type.IsGenericTypeDefinition || type.ContainsGenericParameters) return false;
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        if (!type.IsClass && !type.IsValueType) return false;
        // Framework types (dictionaries, sets, streams, Nullable<T>, ...) have no stored form; the ones that
        // do are registered above.
        return !IsFrameworkType(type);
    }

    internal static bool IsFrameworkType(Type type)
    {
        var ns = type.Namespace;
        // The dot keeps the match to whole namespace parts: "System.Text" counts, "Systems" does
        // not. A type without a namespace is not a framework type.
        return ns is not null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)
            || ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal));
    }
}
