using Engine;

namespace Game;

/// <summary>
/// A look is the list of <see cref="Transformation"/> components on one container object (the object itself,
/// not its children), played and stopped in component order with one immediate flag for the whole look.
/// </summary>
public static class TransformationContainer
{
    /// <summary>The container's transformations in component order; empty when there is no container.</summary>
    public static Transformation[] Gather(GameObject? _Container)
    {
        if (!_Container.IsAlive()) return Array.Empty<Transformation>();
        return _Container!.GetComponents<Transformation>().ToArray();
    }

    /// <summary>
    /// Like <see cref="Gather"/>, without <paramref name="_Owner"/>: a transformation that plays its own
    /// container would play itself forever.
    /// </summary>
    public static List<Transformation> GatherPost(GameObject? _Container, Transformation _Owner)
    {
        var list = new List<Transformation>();
        if (!_Container.IsAlive()) return list;
        foreach (var t in _Container!.GetComponents<Transformation>())
            if (!ReferenceEquals(t, _Owner)) list.Add(t);
        return list;
    }

    public static void Play(IReadOnlyList<Transformation>? _Transfos, bool _Immediate)
    {
        if (_Transfos == null) return;
        for (int i = 0; i < _Transfos.Count; i++)
        {
            var t = _Transfos[i];
            if (t.IsAlive()) t.Play(_Immediate);
        }
    }

    public static void Stop(IReadOnlyList<Transformation>? _Transfos)
    {
        if (_Transfos == null) return;
        for (int i = 0; i < _Transfos.Count; i++)
        {
            var t = _Transfos[i];
            if (t.IsAlive()) t.Stop();
        }
    }
}
