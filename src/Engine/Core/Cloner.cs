/*
 * Copies a scene object, its children and their components in two passes that share one map from
 * originals to copies. CreateTree builds the objects with freshly constructed components, filling
 * the map and a list of component pairs. CopyComponent then sets the fields of each pair through
 * CloneValue, which looks references up in the map. The passes cannot be merged, since a field may
 * point to an object later in the tree.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Nebrix.Engine;

/// <summary>Marks types that clones share instead of copying (textures, sprites, fonts, clips, materials).</summary>
public interface ISharedOnClone { }

/// <summary>
/// A field of runtime bookkeeping (an id, a registry slot, the registry itself): a clone keeps the value its own
/// constructor gave it instead of the original's.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }

/// <summary>
/// Deep copy of an object tree. Field values are copied; references to objects and components inside the
/// copied tree point to their copies, references outside keep pointing where they did; plain data objects
/// and collections are copied, shared assets and framework objects are shared.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static SceneObject Clone(SceneObject original, Transform? parent) => Clone(original, parent, out _);

    public static SceneObject Clone(SceneObject original, Transform? parent, out Dictionary<object, object> map)
    {
        SceneObject.s_copies++;
        // Keys are compared by reference, so two data objects that are Equal still get a copy
        // each.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CreateTree(original, parent, map, pairs);
        foreach (var (from, to) in pairs) CopyComponent(from, to, map);
        copy.RefreshActive();
        return copy;
    }

    static SceneObject CreateTree(SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.World, src.Name, parent, src.Transform is RectTransform)
        {
            Layer = src.Layer,
            Tag = src.Tag,
        };
        // The copy is held inactive while its fields are unset; Clone refreshes the state once
        // they are filled.
        dst._activeInHierarchy = false;
        dst.SetActiveSilently(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        src.Transform.CopyPoseTo(dst.Transform);
        foreach (var c in src._components)
        {
            // The Transform came with the new object. A destroyed component gets no map entry, so
            // fields pointing to it keep the original reference.
            if (c is Transform || c.IsDestroyed) continue;
            // The constructor run here gives NotCloned fields their own values; a type without a
            // public parameterless one makes this throw.
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            dst.AddComponent(nc, runLifecycle: false);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        foreach (var child in src.Transform._children)
            if (!child.SceneObject.IsDestroyed) CreateTree(child.SceneObject, dst.Transform, map, pairs);
        return dst;
    }

    static void CopyComponent(Component from, Component to, Dictionary<object, object> map)
    {
        // FieldsOf stops below Behaviour, so the enabled flag is carried over by hand, without
        // OnEnable or OnDisable.
        if (from is Behaviour fb && to is Behaviour tb) tb.SetEnabledSilently(fb.Enabled);
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, CloneValue(f.GetValue(from), map));
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // GetFields leaves out private fields of base classes, so each level is read by
            // itself. Stopping at the engine bases keeps the owner, lifecycle flags and update
            // slots from being copied.
            for (var type = t; type != null && type != typeof(Behaviour) && type != typeof(Component) && type != typeof(Transform) && type != typeof(object); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsDefined(typeof(NotClonedAttribute), false)) list.Add(f);
            fs = list.ToArray();
            s_fields[t] = fs;
            return fs;
        }
    }

    static object? CloneValue(object? v, Dictionary<object, object> map)
    {
        if (v == null) return null;
        var t = v.GetType();
        if (t.IsValueType || v is string || v is Type || v is ISharedOnClone) return v;
        // Finding earlier copies keeps shared references shared and ends cycles: if A and B point
        // to each other, copying B finds A's copy. The branches below therefore map their copy
        // before filling it.
        if (map.TryGetValue(v, out var mapped)) return mapped;
        switch (v)
        {
            case SceneObject:
            case Component:
                return v; // outside the copied tree
            case Delegate d:
                // A handler bound to an original already in the map is dropped, as the copy would
                // otherwise call into the original.
                return d.Target != null && map.ContainsKey(d.Target) ? null : d;
            case Array a:
            {
                var na = Array.CreateInstance(t.GetElementType()!, a.Length);
                map[v] = na;
                for (int i = 0; i < a.Length; i++) na.SetValue(CloneValue(a.GetValue(i), map), i);
                return na;
            }
            case IList list when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>):
            {
                var nl = (IList)Activator.CreateInstance(t, list.Count)!;
                map[v] = nl;
                foreach (var item in list) nl.Add(CloneValue(item, map));
                return nl;
            }
            case IDictionary dict when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var nd = (IDictionary)Activator.CreateInstance(t)!;
                map[v] = nd;
                foreach (DictionaryEntry e in dict) nd[e.Key] = CloneValue(e.Value, map);
                return nd;
            }
        }
        // Must follow the cases above, since List and Dictionary are framework types too; others,
        // such as HashSet, are shared.
        if (IsFrameworkType(t)) return v;
        // A plain data object of the game or the engine: copy field by field.
        var copy = RuntimeHelpers.GetUninitializedObject(t);
        map[v] = copy;
        // No constructor ran, so NotCloned fields have no value of their own to keep and are
        // copied like the rest.
        for (var type = t; type != null && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(copy, CloneValue(f.GetValue(v), map));
        return copy;
    }

    static bool IsFrameworkType(Type t)
    {
        string? ns = t.Namespace;
        // The dot matters: a namespace like Systems.Game does not match. A type without a
        // namespace counts as data and is copied.
        return ns != null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal));
    }
}
