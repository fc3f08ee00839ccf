using Engine;

namespace Game.Tests.Support;

/// <summary>Finding things in a test world: children by path, and every live object.</summary>
public static class SceneObjects
{
    public static T Get<T>(this GameObject root, string path) where T : Component
    {
        var t = path.Length == 0 ? root.Transform : root.Transform.Find(path) ?? throw new InvalidOperationException("no child " + path);
        return typeof(T) == typeof(Transform) ? (T)(Component)t : t.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");
    }

    public static GameObject Child(this GameObject root, string path) =>
        (root.Transform.Find(path) ?? throw new InvalidOperationException("no child " + path)).GameObject;

    /// <summary>Every live object of the world, each root followed by its children (a destroyed object hides its own).</summary>
    public static IEnumerable<GameObject> LiveObjects(this World world)
    {
        var pending = new Stack<GameObject>(Enumerable.Reverse(world.AllRoots().ToList()));
        while (pending.Count > 0)
        {
            var go = pending.Pop();
            if (go.IsDestroyed) continue;
            yield return go;
            foreach (var child in Enumerable.Reverse(go.Transform.Children.ToList())) pending.Push(child.GameObject);
        }
    }
}
