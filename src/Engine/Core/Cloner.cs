/*
 * Duplicates engine objects at run time: whole game object trees, a tree reached through one of
 * its components, or assets that can copy themselves. A tree goes through ordered passes that
 * share one map from source to copy: CopyStructure builds inactive objects and bare components,
 * CopyFields fills them with Remap redirecting references through the map, then OnCloned runs, the
 * root is placed, and activation comes last. The field pass needs the complete map, and hooks such
 * as Awake need the finished fields, so the passes cannot be merged or swapped.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// Deep copy of an object tree for Instantiate: every component's instance fields are copied; references to
/// objects inside the copied tree are re-pointed to their copies, references outside are kept.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Field lists by concrete type, filled on first use by FieldsOf under its lock. The arrays are
    /// handed out uncopied, so callers must only read them.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static Object Instantiate(Object original, Transform? parent, bool worldPositionStays, (Vector3 pos, Quaternion rot)? pose)
    {
        if (original is null || original.m_Destroyed) throw new ArgumentException("The object you want to instantiate is null.");
        switch (original)
        {
            case GameObject go:
                return CloneTree(go, parent, worldPositionStays, pose);
            case Component c:
                var copy = CloneTree(c.gameObject, parent, worldPositionStays, pose);
                // The copy is found by position, so CopyStructure has to add components in the
                // source's order.
                int index = c.gameObject.m_Components.IndexOf(c);
                return copy.m_Components[index];
            case ICloneableAsset asset:
                // Parent and pose play no part for assets. The cast requires CloneAsset to return
                // an engine Object.
                var a = (Object)asset.CloneAsset();
                a.name = original.name + "(Clone)";
                return a;
            default:
                throw new ArgumentException($"'{original.GetType().Name}' cannot be instantiated");
        }
    }

    static GameObject CloneTree(GameObject src, Transform? parent, bool worldPositionStays, (Vector3 pos, Quaternion rot)? pose)
    {
        // Keys match by identity, whatever equality Object itself defines.
        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        // build the copies inactive so that no hook runs before every field is in place
        var root = CopyStructure(src, map, null);
        root.name = src.name + "(Clone)";
        // Runs after the whole tree exists, so a field pointing to a later sibling already finds
        // its copy. Transforms are left out because CopyStructure has set their parent and local
        // pose.
        foreach (var (from, to) in map)
            if (from is Component fc && to is Component tc && fc is not Transform) CopyFields(fc, tc, map);
        foreach (var (from, to) in map)
            if (from is Component && to is Component tc && tc is not Transform) tc.OnCloned();
        // A given pose is in world space and overrides worldPositionStays; it is applied after
        // parenting so that the parent cannot shift it.
        if (pose is { } p)
        {
            root.transform.SetParent(parent, false);
            root.transform.SetPositionAndRotation(p.pos, p.rot);
        }
        else if (parent is not null)
        {
            if (worldPositionStays)
            {
                // keep the original's world pose under the new parent
                root.transform.SetParent(parent, false);
                // The copy was built without a parent and carries only the source's local pose, so
                // the world pose is read from the source. A source at local x 1 under a parent at
                // x 10 gives 11, not 1.
                root.transform.position = src.transform.position;
                root.transform.rotation = src.transform.rotation;
            }
            else root.transform.SetParent(parent, false);
        }
        // Flags are written straight to the fields, so no hooks run here. They must be in place
        // before the root is switched on, because Activation.Activate skips objects whose own flag
        // is off.
        foreach (var (from, to) in map)
            if (from is GameObject fg && to is GameObject tg) tg.m_ActiveSelf = fg.m_ActiveSelf;
        // the root copy was kept inactive while building
        root.m_ActiveSelf = false;
        root.SetActive(src.m_ActiveSelf);
        return root;
    }

    static GameObject CopyStructure(GameObject src, Dictionary<Object, Object> map, Transform? parent)
    {
        var dst = new GameObject(src.name);
        dst.m_ActiveSelf = false;
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.hideFlags = src.hideFlags;
        map[src] = dst;
        map[src.transform] = dst.transform;
        if (parent is not null) dst.transform.SetParent(parent, false);
        dst.transform.CopyLocalPose(src.transform);
        foreach (var c in src.m_Components)
        {
            if (c is Transform || c.m_Destroyed) continue;
            // Runs the parameterless constructor, even a private one, which also creates the
            // readonly helpers CopyFields later leaves alone. A type without such a constructor
            // throws.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.Attach(dst);
            dst.m_Components.Add(copy);
            dst.m_ComponentChanges++;
            copy.OnCreated();
            map[c] = copy;
        }
        foreach (var child in src.transform.m_Children.ToArray())
            CopyStructure(child.gameObject, map, dst.transform);
        return dst;
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Stopping at the engine base classes keeps per-instance state such as m_Awoken,
            // m_Started and the owning object out of the copy. Each level is read separately
            // because reflection does not return a base class's private fields from a derived
            // type.
            for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(MonoBehaviour); cur = cur.BaseType)
                foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    list.Add(fi);
            f = list.ToArray();
            s_fields[t] = f;
            return f;
        }
    }

    static void CopyFields(Component from, Component to, Dictionary<Object, Object> map)
    {
        // Copied by hand, since FieldsOf stops before Behaviour; using the field instead of the
        // property avoids the enable hooks.
        if (from is Behaviour fb && to is Behaviour tb) tb.m_Enabled = fb.m_Enabled;
        if (from is IEngineCloneable ec)
        {
            ec.CopyTo(to, o => o is not null && map.TryGetValue(o, out var m) ? m : o);
            return;
        }
        foreach (var f in FieldsOf(from.GetType()))
        {
            var v = f.GetValue(from);
            // a readonly helper object (a widget's geometry, a component's own timer) stays the copy's own: sharing
            // it would tie the copy's state to the original's
            if (f.IsInitOnly && IsOwnedHelper(v)) continue;
            // Reflection can write readonly instance fields too, so a readonly List still receives
            // its remapped copy.
            f.SetValue(to, Remap(v, f.FieldType, map));
        }
    }

    static bool IsOwnedHelper(object? v) =>
        v is not null && !v.GetType().IsValueType && v is not string && v is not Object && v is not Array && v is not Delegate
        && v is not System.Collections.IList && v is not System.Collections.IDictionary && v is not HashSet<string>;

    /// <summary>
    /// Arrays, lists and dictionaries are rebuilt recursively: [child, outsider, null] becomes
    /// [child's copy, outsider, null]. Rebuilt collections are not entered in the map, so two
    /// fields sharing one list end up with separate lists.
    /// </summary>
    static object? Remap(object? v, Type declared, Dictionary<Object, Object> map)
    {
        switch (v)
        {
            case null:
                return null;
            case Object o:
                return map.TryGetValue(o, out var m) ? m : o;
            case Array arr when arr.GetType().GetElementType() is { } et && !et.IsPrimitive && !et.IsValueType:
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), et, map), i);
                return copy;
            case Array arr:
                return arr.Clone();
            // Only List itself matches; a class derived from it falls through to the default and
            // stays shared.
            case System.Collections.IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var nl = (System.Collections.IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                var elem = v.GetType().GetGenericArguments()[0];
                foreach (var item in list) nl.Add(Remap(item, elem, map));
                return nl;
            case System.Collections.IDictionary dict when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
                var nd = (System.Collections.IDictionary)Activator.CreateInstance(v.GetType())!;
                var valueType = v.GetType().GetGenericArguments()[1];
                foreach (System.Collections.DictionaryEntry de in dict) nd[de.Key] = Remap(de.Value, valueType, map);
                return nd;
            case System.Collections.Generic.HashSet<string> set:
                return new HashSet<string>(set, set.Comparer);
            default:
                return v; // value types, strings and other references are shared as the engine does
        }
    }
}

/// <summary>Assets that Instantiate can copy (materials, meshes, textures).</summary>
public interface ICloneableAsset
{
    object CloneAsset();
}

/// <summary>Engine components that copy themselves for Instantiate instead of the field-by-field copy.</summary>
internal interface IEngineCloneable
{
    /// <summary>
    /// Replaces the reflection copy entirely, so an implementation must carry over all its own
    /// state except the enabled flag, and pass object references through remap, which returns
    /// anything outside the tree unchanged.
    /// </summary>
    void CopyTo(Component target, Func<Object?, Object?> remap);
}
