/*
 * Copies a GameObject tree in two passes. CopyTree makes the objects and components and records
 * each source with its copy in a map; only then does Clone copy the serialized fields, so that a
 * reference to any copied part of the tree, even a later one, can be swapped for its copy.
 * TemplateBuilder.Create then runs creation on the finished tree.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Copies a live tree through its serialized fields; references inside the tree point to the copy.</summary>
internal static class ObjectCloner
{
    public static GameObject Clone(World world, GameObject source, Transform? parent,
        System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(world, source, parent, map);
        foreach (var (src, dst) in map.ToArray())
        {
            if (src is Component sc && sc is not Transform) CopyFields(sc, (Component)dst, map);
        }
        // Placed before creation, so creation hooks see where the copy stands.
        if (position.HasValue) copy.Transform.Position = position.Value;
        if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
        TemplateBuilder.Create(copy);
        return copy;
    }

    private static GameObject CopyTree(World world, GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(world, src.Name, building: true);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Layer = src.Layer;
        go.SetActiveSilently(src.ActiveSelf, parent?.GameObject.ActiveInHierarchy ?? true);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            go.AttachComponent(nc);
            if (c is Behaviour b) ((Behaviour)nc).Enabled = b.Enabled;
            map[c] = nc;
        }
        foreach (var child in src.Transform.Children) CopyTree(world, child.GameObject, go.Transform, map);
        return go;
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        // Fields without [Serialized] are not copied and keep what the constructor of the new
        // instance set.
        foreach (var f in FieldReader.SerializedFields(src.GetType()).Values)
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    private static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string or IAsset: return v;
            // An object outside the tree has no map entry, so copy and source share it: a list
            // [inside, outside] becomes [copy of inside, outside].
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
        }
        var t = v.GetType();
        // Structs such as Vector3, with no [Serialized] fields, need no further work, since
        // SetValue stores them by value. A struct that has such fields may hold references and
        // goes on to the record branch below.
        if (t.IsPrimitive || t.IsEnum || t.IsValueType && FieldReader.SerializedFields(t).Count == 0) return v;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (v is IList list && t.IsGenericType)
        {
            var copy = (IList)Activator.CreateInstance(t)!;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (FieldReader.SerializedFields(t).Count > 0)
        {
            // Records are not entered in the map, so one that two fields share becomes two
            // separate copies.
            var copy = Activator.CreateInstance(t, nonPublic: true)!;
            CopyFields(v, copy, map);
            return copy;
        }
        return v;
    }
}
