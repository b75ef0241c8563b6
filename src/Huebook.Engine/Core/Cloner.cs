/*
 * Clones a scene object in two passes. CopyTree first duplicates the objects and components,
 * recording each original and its copy in a map and a list of pairs; RemapFields then walks the
 * copied components' fields and uses the map to redirect references. The order matters: a field
 * may refer to an object that is copied later, so no remapping starts before the map is complete.
 * After that come the OnCloned hooks, then attachment to a parent or scene, and last the refresh
 * of the active state, all while activation is deferred.
 */
using System.Collections;
using System.Reflection;

namespace Huebook.Engine.Core;

/// <summary>
/// Copies an object tree with its components. Fields that point into the copied tree are pointed at the
/// copies; lists and arrays are copied; serialisable data records are copied deeply; everything else
/// (assets, delegates, other objects) is shared, as with any template.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection results per component type, read and written only under the lock in FieldsOf. The
    /// arrays are handed out directly, so callers must not change them.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays)
        => Clone(original, parent, worldPositionStays, out _);

    /// <summary>
    /// The map leads from each copied object and component, transforms included, to its copy. It
    /// compares by reference, so an Equals override on an engine object cannot merge two entries.
    /// </summary>
    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays, out Dictionary<EngineObject, EngineObject> map)
    {
        if (original.IsDestroyed) throw new InvalidOperationException("Cannot clone a destroyed object.");
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component original, Component copy)>();
        // Paired with the call in the finally block, so deferral also ends when copying throws.
        Runtime.BeginDeferredActivation();
        try
        {
            var root = CopyTree(original, null, map, pairs, template: parent?.SceneObject.IsTemplate ?? false);
            // One cache serves all pairs: two components that hold the same list in the original
            // tree hold one common copy in the clone, not two.
            var copyCache = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            foreach (var (orig, copy) in pairs) RemapFields(copy, map, copyCache);
            // A separate loop, so that each hook sees every component of the clone already
            // remapped. A hook that throws is logged and the remaining hooks still run.
            foreach (var (orig, copy) in pairs)
            {
                try
                {
                    copy.OnCloned(orig);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }

            Matrix4x4Holder world = new(original.Transform);
            if (parent is not null)
            {
                parent.AttachCloneChild(root.Transform);
                root.SetSceneRecursive(parent.SceneObject.scene);
                root.isTemplate = parent.SceneObject.IsTemplate;
            }
            else
            {
                var scene = SceneManager.SceneForNewObjects();
                scene.AddRoot(root);
                root.SetSceneRecursive(scene);
            }
            root.Transform.MarkDirty();
            // Runs after attachment because ApplyTo divides by the new parent's scale. When the
            // flag is false, the local values are not adjusted here.
            if (worldPositionStays) world.ApplyTo(root.Transform);
            root.RefreshActiveTree();
            return root;
        }
        finally
        {
            Runtime.EndDeferredActivation();
        }
    }

    private readonly struct Matrix4x4Holder
    {
        private readonly System.Numerics.Vector3 position;
        private readonly System.Numerics.Quaternion rotation;
        private readonly System.Numerics.Vector3 scale;

        public Matrix4x4Holder(Transform t)
        {
            position = t.Position;
            rotation = t.Rotation;
            scale = t.LossyScale;
        }

        public void ApplyTo(Transform t)
        {
            t.Position = position;
            t.Rotation = rotation;
            // Local scale is world scale divided by the parent's, per axis: world 6 under a parent
            // of 2 gives 3. Without a parent the divisor is one.
            var ps = t.Parent?.LossyScale ?? System.Numerics.Vector3.One;
            t.LocalScale = new System.Numerics.Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }

        /// <summary>
        /// A parent flattened to zero on an axis gives 0 instead of infinity or NaN, which would
        /// spoil the transform.
        /// </summary>
        private static float Div(float a, float b) => b == 0 ? 0 : a / b;
    }

    /// <summary>
    /// Copies the object, then its children recursively, so a parent's pairs come before those of
    /// its children and its hooks run first. The root is called with a null parent; Clone attaches
    /// it once the fields are remapped.
    /// </summary>
    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs, bool template)
    {
        var t = (Transform)src.Transform.CloneRaw();
        ResetComponent(t);
        t.ResetForClone();
        var copy = new SceneObject(src.Name, null, t, template: true) // detached until the whole tree exists
        {
            Layer = src.Layer,
            Tag = src.Tag,
        };
        copy.isTemplate = template;
        if (!src.ActiveSelf) copy.SetActiveSelfSilently(false);
        map[src] = copy;
        map[src.Transform] = t;
        pairs.Add((src.Transform, t));
        foreach (var c in src.components)
        {
            // The transform was copied above. Destroyed components get no map entry, so a field
            // that refers to one keeps the original reference.
            if (c is Transform || c.destroyed) continue;
            var cc = c.CloneRaw();
            ResetComponent(cc);
            cc.owner = copy;
            copy.components.Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        if (parent is not null) parent.AttachCloneChild(t);
        foreach (var child in src.Transform.children)
        {
            CopyTree(child.SceneObject, t, map, pairs, template);
        }
        return copy;
    }

    private static void ResetComponent(Component c)
    {
        c.ResetEngineState();
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // Walks up the base types with DeclaredOnly because reflection does not return a base
            // class's private fields when asked for the derived type. The walk stops at Component,
            // whose own fields are not remapped.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                if (t == typeof(Transform)) break; // transform state is copied by the engine itself
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Numbers, enums, strings and structs without references have nothing to
                    // redirect, so they are left out of the cached list.
                    if (fi.FieldType.IsPrimitive || fi.FieldType.IsEnum || fi.FieldType == typeof(string)) continue;
                    if (fi.FieldType.IsValueType && !ContainsReferences(fi.FieldType)) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            fieldCache[type] = f;
            return f;
        }
    }

    /// <summary>
    /// Looks through nested structs: a Vector3 of floats gives false, a struct with a string or
    /// array field gives true.
    /// </summary>
    private static bool ContainsReferences(Type t) => !t.IsPrimitive && !t.IsEnum && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType || ContainsReferences(f.FieldType));

    private static void RemapFields(object target, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copies)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            if (f.IsInitOnly && f.FieldType.IsValueType) continue;
            var value = f.GetValue(target);
            if (value is null) continue;
            var mapped = Remap(value, map, copies);
            // Writes only when the reference changed. Readonly reference fields are written too,
            // so a readonly list field also gets its own copy.
            if (!ReferenceEquals(mapped, value)) f.SetValue(target, mapped);
        }
    }

    private static object Remap(object value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copies)
    {
        switch (value)
        {
            case EngineObject eo:
                // An engine object outside the copied tree has no entry and stays shared. This
                // case comes first, so engine objects never reach the record copying below.
                return map.TryGetValue(eo, out var m) ? m : eo;
            case string or Delegate:
                return value;
        }
        var type = value.GetType();
        if (copies.TryGetValue(value, out var done)) return done;
        // Only one-dimensional arrays are copied; those of higher rank fall through to the end and
        // stay shared.
        if (value is Array arr && arr.Rank == 1)
        {
            var copy = (Array)arr.Clone();
            // Registered before the elements are visited, so a structure that refers back to
            // itself finds this copy instead of recursing without end. Lists and records below do
            // the same.
            copies[value] = copy;
            if (!type.GetElementType()!.IsValueType || ContainsReferences(type.GetElementType()!))
            {
                for (int i = 0; i < copy.Length; i++)
                {
                    var v = copy.GetValue(i);
                    if (v is not null) copy.SetValue(Remap(v, map, copies), i);
                }
            }
            return copy;
        }
        // Matches List<> exactly. Dictionaries, sets and classes derived from List<> are returned
        // as they are, so original and clone share them.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            copies[value] = copy;
            var et = type.GetGenericArguments()[0];
            bool deep = !et.IsValueType || ContainsReferences(et);
            foreach (var v in src) copy.Add(deep && v is not null ? Remap(v, map, copies) : v);
            return copy;
        }
        if (type.IsValueType)
        {
            // Copy of a struct holding references: remap the fields of the boxed copy.
            var boxed = value;
            RemapPlain(boxed, map, copies);
            return boxed;
        }
        // The attribute must be on the type itself, since inherited ones are not considered. The
        // public parameterless constructor is only a condition: the copy is made memberwise and no
        // constructor runs.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = CloneObject(value);
            copies[value] = copy;
            RemapPlain(copy, map, copies);
            return copy;
        }
        return value;
    }

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It copies one level only; RemapPlain
    /// then handles the references inside.
    /// </summary>
    private static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object CloneObject(object o) => memberwiseClone.Invoke(o, null)!;

    private static void RemapPlain(object target, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copies)
    {
        foreach (var f in target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
            var v = f.GetValue(target);
            if (v is null) continue;
            var mapped = Remap(v, map, copies);
            if (!ReferenceEquals(mapped, v)) f.SetValue(target, mapped);
        }
    }
}
