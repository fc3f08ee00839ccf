using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Owns the authored walkable surfaces and carving obstacles and answers navigation queries.
/// The mesh is rebuilt only after a change, lazily on the next query (or by <see cref="Rebuild"/>);
/// <see cref="Version"/> moves on with every rebuild so agents can tell when to ask for a new path.
/// Single-threaded: queries share scratch buffers.
/// </summary>
public sealed class NavigationWorld
{
    private readonly List<Entry> _surfaces = new();
    private readonly List<Entry> _obstacles = new();
    private readonly NavPathfinder _pathfinder = new();
    private NavMesh _mesh;
    private int _nextId = 1;
    private bool _dirty;

    public NavigationWorld(float height = 0f)
    {
        if (!float.IsFinite(height))
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "The ground height must be finite.");
        }

        Height = height;
        _mesh = NavMesh.Empty(height);
    }

    /// <summary>World y of the walkable plane; every result carries it.</summary>
    public float Height { get; }

    /// <summary>Changes on each rebuild; 0 before the first.</summary>
    public int Version { get; private set; }

    /// <summary>True when a change waits for the next rebuild.</summary>
    public bool IsDirty => _dirty;

    public int SurfaceCount => _surfaces.Count;

    public int ObstacleCount => _obstacles.Count;

    /// <summary>The current mesh, rebuilt first if anything changed.</summary>
    public NavMesh Mesh
    {
        get
        {
            EnsureBuilt();
            return _mesh;
        }
    }

    public NavSurfaceId AddSurface(NavShape shape, bool enabled = true) =>
        new(Add(_surfaces, shape, enabled));

    public bool RemoveSurface(NavSurfaceId id) => Remove(_surfaces, id.Value);

    /// <summary>Replaces the outline (moving or reshaping it); an equal shape changes nothing.</summary>
    public void UpdateSurface(NavSurfaceId id, NavShape shape) => Update(_surfaces, id.Value, shape);

    public void SetSurfaceEnabled(NavSurfaceId id, bool enabled) => SetEnabled(_surfaces, id.Value, enabled);

    public bool ContainsSurface(NavSurfaceId id) => IndexOf(_surfaces, id.Value) >= 0;

    public NavObstacleId AddObstacle(NavShape shape, bool enabled = true) =>
        new(Add(_obstacles, shape, enabled));

    public bool RemoveObstacle(NavObstacleId id) => Remove(_obstacles, id.Value);

    /// <summary>Replaces the outline (moving or reshaping it); an equal shape changes nothing.</summary>
    public void UpdateObstacle(NavObstacleId id, NavShape shape) => Update(_obstacles, id.Value, shape);

    /// <summary>A disabled obstacle stops carving, such as a repaired bridge or a cleared barricade.</summary>
    public void SetObstacleEnabled(NavObstacleId id, bool enabled) => SetEnabled(_obstacles, id.Value, enabled);

    public bool ContainsObstacle(NavObstacleId id) => IndexOf(_obstacles, id.Value) >= 0;

    /// <summary>Builds the mesh now, whether or not anything changed.</summary>
    public void Rebuild()
    {
        var surfaces = new List<NavShape>(_surfaces.Count);
        foreach (Entry e in _surfaces)
        {
            if (e.Enabled)
            {
                surfaces.Add(e.Shape);
            }
        }

        var obstacles = new List<NavShape>(_obstacles.Count);
        foreach (Entry e in _obstacles)
        {
            if (e.Enabled)
            {
                obstacles.Add(e.Shape);
            }
        }

        _mesh = NavMeshBuilder.Build(surfaces, obstacles, Height);
        _dirty = false;
        Version++;
    }

    /// <summary>Rebuilds only when something changed; true when it did.</summary>
    public bool EnsureBuilt()
    {
        if (!_dirty)
        {
            return false;
        }

        Rebuild();
        return true;
    }

    /// <inheritdoc cref="NavMesh.SamplePosition"/>
    public bool SamplePosition(Vector3 position, float maxDistance, out NavHit hit) =>
        Mesh.SamplePosition(position, maxDistance, out hit);

    /// <summary>
    /// Fills <paramref name="path"/> from <paramref name="from"/> to <paramref name="to"/>, both of which must
    /// lie on the mesh (sample them first). When the end lies on another island the path is
    /// <see cref="NavPathStatus.Partial"/> and ends at the reachable point nearest to it.
    /// Returns false, with an <see cref="NavPathStatus.Invalid"/> path, when there is no path.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return _pathfinder.CalculatePath(Mesh, from, to, path);
    }

    private int Add(List<Entry> entries, NavShape shape, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(shape);
        int id = _nextId++;
        entries.Add(new Entry(id, shape, enabled));
        _dirty |= enabled;
        return id;
    }

    private bool Remove(List<Entry> entries, int id)
    {
        int index = IndexOf(entries, id);
        if (index < 0)
        {
            return false;
        }

        _dirty |= entries[index].Enabled;
        entries.RemoveAt(index);
        return true;
    }

    private void Update(List<Entry> entries, int id, NavShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        Entry entry = Find(entries, id);
        if (entry.Shape.Equals(shape))
        {
            return;
        }

        entry.Shape = shape;
        _dirty |= entry.Enabled;
    }

    private void SetEnabled(List<Entry> entries, int id, bool enabled)
    {
        Entry entry = Find(entries, id);
        if (entry.Enabled == enabled)
        {
            return;
        }

        entry.Enabled = enabled;
        _dirty = true;
    }

    private static Entry Find(List<Entry> entries, int id)
    {
        int index = IndexOf(entries, id);
        if (index < 0)
        {
            throw new ArgumentException($"No navigation shape has id {id}.", nameof(id));
        }

        return entries[index];
    }

    private static int IndexOf(List<Entry> entries, int id)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private sealed class Entry(int id, NavShape shape, bool enabled)
    {
        public int Id { get; } = id;

        public NavShape Shape { get; set; } = shape;

        public bool Enabled { get; set; } = enabled;
    }
}
