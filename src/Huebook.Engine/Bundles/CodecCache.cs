/*
 * Finds or builds the codec that stores values of a given type in binary form. Get answers from a
 * shared map that starts with the built-in codecs; for other types, Build picks a codec by the
 * type's shape and Resolve supplies the codecs of its elements and fields. A build works in its
 * own dictionary and reaches the shared map only after its record codecs are initialized and
 * completed, so other threads cannot pick up a half-built one. A null codec means the type cannot
 * be stored, and that answer is cached too.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.Engine.Bundles;

internal static class CodecCache
{
    /// <summary>
    /// Read without a lock; after the static constructor, written only under buildLock.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Codec?> codecs = new();
    private static readonly object buildLock = new();

    static CodecCache()
    {
        Add(new BoolCodec());
        Add(new UnmanagedCodec<sbyte>(Kind.SByte));
        Add(new UnmanagedCodec<byte>(Kind.Byte));
        Add(new UnmanagedCodec<short>(Kind.Int16));
        Add(new UnmanagedCodec<ushort>(Kind.UInt16));
        Add(new UnmanagedCodec<int>(Kind.Int32));
        Add(new UnmanagedCodec<uint>(Kind.UInt32));
        Add(new UnmanagedCodec<long>(Kind.Int64));
        Add(new UnmanagedCodec<ulong>(Kind.UInt64));
        Add(new UnmanagedCodec<float>(Kind.Single));
        Add(new UnmanagedCodec<double>(Kind.Double));
        Add(new StringCodec());
        Add(new UnmanagedCodec<Vector2>(Kind.Vector2));
        Add(new UnmanagedCodec<Vector3>(Kind.Vector3));
        Add(new UnmanagedCodec<Vector4>(Kind.Vector4));
        Add(new UnmanagedCodec<Quaternion>(Kind.Quaternion));
        Add(new UnmanagedCodec<Color>(Kind.Color));
        Add(new UnmanagedCodec<Color32>(Kind.Color32));
        Add(new UnmanagedCodec<Rect>(Kind.Rect));
    }

    private static void Add(Codec codec) => codecs[codec.Type] = codec;

    public static Codec? Get(Type type)
    {
        if (codecs.TryGetValue(type, out var codec)) return codec;
        lock (buildLock)
        {
            // Another thread may have built the type while this one waited for the lock.
            if (codecs.TryGetValue(type, out codec)) return codec;
            var building = new Dictionary<Type, Codec?>();
            var records = new List<Action>();
            codec = Build(type, building, records);
            // Runs after the whole graph is built, because Complete walks the field codecs of
            // other records, and those are empty until Initialize has run.
            foreach (var complete in records) complete();
            foreach (var (t, c) in building) codecs[t] = c;
            return codec;
        }
    }

    /// <summary>
    /// Looks at published codecs first, then at those of this build, so a Node with a
    /// List&lt;Node&gt; field finds its own unfinished codec instead of recursing forever.
    /// </summary>
    private static Codec? Resolve(Type type, Dictionary<Type, Codec?> building, List<Action> records)
    {
        if (codecs.TryGetValue(type, out var codec)) return codec;
        if (building.TryGetValue(type, out codec)) return codec;
        return Build(type, building, records);
    }

    private static Codec? Build(Type type, Dictionary<Type, Codec?> building, List<Action> records)
    {
        Codec? codec = null;
        if (type.IsEnum)
        {
            // The underlying type decides the stored width: a byte enum gets Kind.Byte and takes
            // one byte per value.
            var (kind, underlying) = Type.GetTypeCode(Enum.GetUnderlyingType(type)) switch
            {
                TypeCode.SByte => (Kind.SByte, typeof(sbyte)),
                TypeCode.Byte => (Kind.Byte, typeof(byte)),
                TypeCode.Int16 => (Kind.Int16, typeof(short)),
                TypeCode.UInt16 => (Kind.UInt16, typeof(ushort)),
                TypeCode.UInt32 => (Kind.UInt32, typeof(uint)),
                TypeCode.Int64 => (Kind.Int64, typeof(long)),
                TypeCode.UInt64 => (Kind.UInt64, typeof(ulong)),
                _ => (Kind.Int32, typeof(int)),
            };
            codec = (Codec)Activator.CreateInstance(typeof(EnumCodec<,>).MakeGenericType(type, underlying), kind)!;
        }
        else if (type.IsArray && type.GetArrayRank() == 1)
        {
            // An element type without a codec leaves codec null, so the array cannot be stored
            // either.
            if (Resolve(type.GetElementType()!, building, records) is { } element)
                codec = (Codec)Activator.CreateInstance(typeof(ArrayCodec<>).MakeGenericType(element.Type), element)!;
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (Resolve(type.GetGenericArguments()[0], building, records) is { } element)
                codec = (Codec)Activator.CreateInstance(typeof(ListCodec<>).MakeGenericType(element.Type), element)!;
        }
        else if (HandlerCache.GetRecord(type) is { } handler)
        {
            // The same fields, in the same order, as the JSON form.
            var record = (Codec)Activator.CreateInstance(typeof(RecordCodec<>).MakeGenericType(type))!;
            building[type] = record; // registered before its fields, so a type may refer to itself
            var accesses = new List<FieldAccess>();
            foreach (var binding in handler.Fields)
            {
                var fieldCodec = Resolve(binding.Field.FieldType, building, records);
                // A field without a codec is left out of the accesses, and so out of both the
                // schema and the stored data.
                if (fieldCodec is null) continue;
                accesses.Add(MakeAccess(type, binding, fieldCodec));
            }
            var init = record.GetType().GetMethod(nameof(RecordCodec<int>.Initialize))!;
            init.Invoke(record, [handler, accesses.ToArray()]);
            var complete = record.GetType().GetMethod(nameof(RecordCodec<int>.Complete))!;
            records.Add(() => complete.Invoke(record, null));
            return record;
        }
        building[type] = codec;
        return codec;
    }

    /// <summary>
    /// The field type is known only at run time, so the generic method is closed by reflection once
    /// per field; later reads and writes use the compiled delegates.
    /// </summary>
    private static FieldAccess MakeAccess(Type owner, FieldBinding binding, Codec codec)
    {
        var make = typeof(CodecCache).GetMethod(nameof(MakeTypedAccess), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(binding.Field.FieldType);
        return (FieldAccess)make.Invoke(null, [owner, binding, codec])!;
    }

    private static FieldAccess MakeTypedAccess<TField>(Type owner, FieldBinding binding, Codec codec)
    {
        var field = binding.Field;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(TField), "value");
        // Unbox gives a reference into the box, so setting a field of a struct changes the boxed
        // object itself; Convert would give a copy.
        Expression instance = owner.IsValueType
            ? Expression.Unbox(target, owner)
            : Expression.Convert(target, owner);
        var access = Expression.Field(instance, field);
        var get = Expression.Lambda<Func<object, TField>>(access, target).Compile();
        var set = Expression.Lambda<Action<object, TField>>(
            Expression.Assign(access, value), target, value).Compile();
        return new FieldAccess<TField>(binding, (Codec<TField>)codec, get, set);
    }
}
