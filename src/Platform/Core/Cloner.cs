/*
 * Builds a copy of a game object tree in two passes that share one map from each source object to
 * its copy. CreateTree first makes the objects and components and fills the map; CopyFields then
 * uses reflection to carry field values over, and CopyValue looks each reference up in that map.
 * The map must hold the whole tree before any field is copied, or a reference to a part not yet
 * built would keep pointing at the source. Field lists are worked out once per type and cached in
 * static dictionaries.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Copies a hierarchy with its components. Public and [SerializeField] fields are copied; references into the
/// copied hierarchy point to the copies; nested plain records, arrays and lists are deep-copied; shared assets and
/// outside objects stay shared; delegates and other private state start fresh.
/// </summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> componentFields = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> recordFields = new();
    /// <summary>
    /// Found by its name as a string, so renaming that private field in Behaviour breaks cloning
    /// without a compile error.
    /// </summary>
    static readonly FieldInfo behaviourEnabled = typeof(Behaviour).GetField("enabled", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"cannot instantiate {original.GetType().Name}"),
        };
        if (!original.IsAlive) throw new ArgumentException("cannot instantiate a destroyed object");

        // Keys compare by reference, so two distinct records that are equal by value still get
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject clone;
        using (Runtime.BeginConstruction())
        {
            clone = CreateTree(sourceRoot, map);
            // Iterates over a snapshot because CopyFields adds arrays, lists and records to the
            // map as it goes, and adding to a dictionary while enumerating it throws.
            foreach (var (source, copy) in map.ToArray())
                if (source is Component sc && sc is not Transform) CopyFields(sc, (Component)copy, map);
            if (parent is not null) clone.Transform.SetParent(parent, false);
            // Applied only when both values are given; a position without a rotation is ignored.
            if (position is Vector3 p && rotation is Quaternion r) clone.Transform.SetPositionAndRotation(p, r);
        }
        // The caller gets the counterpart of what it passed in: for a component, its copy on the
        // cloned object, although the whole object was cloned.
        return (T)map[original];
    }

    static GameObject CreateTree(GameObject source, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            if (c is Transform || c.DestroyRequested) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Written straight to the field because the Enabled setter would also notify the
            // runtime. CopyFields can't carry it, since AuthoredFields stops below Behaviour.
            if (c is Behaviour b) behaviourEnabled.SetValue(cc, b.Enabled);
            copy.AddComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.ChildList)
        {
            if (child.GameObject.DestroyRequested) continue;
            var childCopy = CreateTree(child.GameObject, map);
            childCopy.Transform.SetParent(copy.Transform, false);
        }
        copy.SetActive(source.ActiveSelf);
        return copy;
    }

    static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var f in componentFields.GetOrAdd(source.GetType(), AuthoredFields))
            f.SetValue(target, CopyValue(f.GetValue(source), f.FieldType, map));
    }

    /// <summary>Public or [SerializeField] instance fields declared below the engine's base classes.</summary>
    static FieldInfo[] AuthoredFields(Type type)
    {
        var list = new List<FieldInfo>();
        // Climbs the base types one at a time because reflection doesn't return a base class's
        // private fields from the derived type.
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields keep what the new component's constructor gave them.
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Unlike AuthoredFields, this takes private and readonly fields too, because a record is
    /// created without running its constructor and nothing else would fill them.
    /// </summary>
    static FieldInfo[] AllFields(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute)) && !typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
        return list.ToArray();
    }

    static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or ISharedAsset or Delegate or Type:
                return value;
            case EngineObject obj:
                // An object missing from the map lies outside the copied tree, so the reference is
                // kept as it is.
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        // Two fields that share one list in the source also share one list in the clone.
        if (map.TryGetValue(value, out var done)) return done;

        if (value is Array array)
        {
            var element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            // Registered before its elements are copied, so an array that contains itself through
            // some record resolves to this copy instead of recursing forever.
            map[value] = copy;
            if (element.IsValueType) Array.Copy(array, copy, array.Length);
            else for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), element, map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var source = (IList)value;
            // The argument is only the capacity; the list starts empty and is filled by Add.
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = copy;
            foreach (var item in source) copy.Add(CopyValue(item, element, map));
            return copy;
        }
        if (type.Namespace is { } ns && ns.StartsWith("System", StringComparison.Ordinal))
            return value;   // framework objects (random generators, collections we do not own) are shared

        // A plain configuration record: a fresh instance with every field copied.
        var record = RuntimeHelpers.GetUninitializedObject(type);
        // No constructor runs, so the type needs no parameterless one; fields AllFields leaves
        // out, such as delegates, stay at their defaults.
        map[value] = record;
        foreach (var f in recordFields.GetOrAdd(type, AllFields))
            f.SetValue(record, CopyValue(f.GetValue(value), f.FieldType, map));
        return record;
    }
}
