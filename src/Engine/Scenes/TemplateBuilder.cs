/*
 * Turns template and scene JSON into GameObject trees. BuildNode recursively makes objects,
 * components and fields, the SerializationContext then resolves references, and only afterwards
 * does Create run the components' InternalCreate. New objects are noted in m_Built, so Abort can
 * take a failed, rehearsed or unwanted build apart without running hooks. The ahead variants are
 * iterators that build in steps and hand the result to a keeper, to be created later. A successful
 * build does not clear m_Built, so a second build on the same builder would share its list.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds object trees from template JSON. The whole tree is built first (objects, components, fields,
/// references), then every component is created depth first in hierarchy order, so creation hooks see the
/// complete tree.
/// </summary>
internal sealed class TemplateBuilder
{
    /// <summary>
    /// Any other key on a node is an error, so a new key must be added here as well as handled in
    /// BuildNode or ApplyNodeProperties.
    /// </summary>
    private static readonly string[] s_NodeKeys = { "name", "active", "layer", "position", "rotation", "scale", "components", "children", "template", "overrides" };

    private readonly World m_World;
    private readonly AssetDatabase m_Assets;
    private readonly List<GameObject> m_Built = new();
    private int m_Depth;

    public TemplateBuilder(World world)
    {
        m_World = world;
        m_Assets = world.Assets;
    }

    /// <summary>
    /// Builds a template as a new tree and runs creation, <paramref name="beforeCreate"/> first once the tree is in
    /// the world. Throws <see cref="AssetLoadException"/>; nothing is left behind on failure.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3? position, Quaternion? rotation, Transform? parent, Action<GameObject>? beforeCreate = null)
    {
        GameObject root;
        // A tree built ahead has its references resolved and belongs to no scene, so it only has
        // to be added to the world's roots; with a parent given, it is not used.
        if (parent == null && m_World.TakeBuiltAhead(template) is { } ahead)
        {
            m_World.AddRoot(ahead);
            root = ahead;
        }
        else
        {
            var ctx = new SerializationContext(m_Assets, template.File, null);
            try
            {
                root = BuildNode(template.Root, template.File, "$", parent, ctx, isTemplateRoot: true);
                ctx.ResolveReferences();
            }
            catch
            {
                Abort();
                throw;
            }
        }
        // Applied after the build, so it replaces the position from the template's root node, and
        // before Create, so hooks see it.
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        beforeCreate?.Invoke(root);
        Create(root);
        return root;
    }

    /// <summary>Builds a template's tree and throws it away before any creation hook runs.</summary>
    public void Rehearse(Template template)
    {
        try
        {
            var ctx = new SerializationContext(m_Assets, template.File, null);
            BuildNode(template.Root, template.File, "$", null, ctx, isTemplateRoot: true);
            ctx.ResolveReferences();
        }
        finally
        {
            Abort();
        }
    }

    /// <summary>
    /// Builds a template's tree a step at a time (its root, then one of the root's children a step), no hook run and
    /// out of every scene, and hands it to <paramref name="keep"/> when it has at least <paramref name="minObjects"/>
    /// objects; a smaller tree, a failure or an abandoned build leaves nothing behind.
    /// </summary>
    public IEnumerable<bool> BuildAhead(Template template, int minObjects, Action<GameObject> keep)
    {
        // Stays false until the tree has been handed over. The finally block also runs when the
        // caller disposes the iterator early, which is how an abandoned build gets aborted; a
        // caller must either finish or dispose it.
        bool kept = false;
        try
        {
            var ctx = new SerializationContext(m_Assets, template.File, null);
            // Leaves the node's own children to the steps below. If the root node is itself made
            // from a template, that nested template's children are still built within this first
            // step.
            var root = BuildNode(template.Root, template.File, "$", null, ctx, isTemplateRoot: true, withChildren: false);
            // Takes the root out of its scene before the first pause, so the unfinished tree is in
            // no scene's roots while other code runs between steps. Instantiate adds it to the
            // world with AddRoot.
            root.m_Scene?.m_Roots.Remove(root);
            root.m_Scene = null;
            m_World.NoteStructureChanged();
            yield return true;
            foreach (var _ in ChildSteps(root, template.Root, template.File, "$", ctx)) yield return true;
            ctx.ResolveReferences();
            kept = Keep(root, minObjects, keep);
        }
        finally
        {
            if (!kept) Abort();
        }
    }

    /// <summary>Hands a finished build to its keeper when it has enough objects; true when it was kept.</summary>
    private bool Keep<T>(T built, int minObjects, Action<T> keep)
    {
        // Counts nested objects too: with minObjects 50, a build of 49 returns false and the
        // caller's finally block aborts it.
        if (m_Built.Count < minObjects) return false;
        keep(built);
        return true;
    }

    private static JsonElement SceneObjects(JsonElement sceneJson, string file)
    {
        if (sceneJson.ValueKind != JsonValueKind.Object) throw new AssetLoadException(file, "$", "a scene must be a JSON object");
        foreach (var p in sceneJson.EnumerateObject())
            if (p.Name != "objects") throw new AssetLoadException(file, "$." + p.Name, $"unknown scene key '{p.Name}'");
        if (!sceneJson.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new AssetLoadException(file, "$.objects", "a scene lists its root objects in \"objects\"");
        return objects;
    }

    /// <summary>
    /// Builds a scene's root objects a root a step into <paramref name="scene"/>, which stays inactive, no hook run, and
    /// hands them to <paramref name="keep"/> when they have at least <paramref name="minObjects"/> objects; a smaller
    /// build, a failure or an abandoned build leaves nothing behind.
    /// </summary>
    public IEnumerable<bool> BuildSceneAhead(Scene scene, JsonElement sceneJson, string file, int minObjects, Action<List<GameObject>> keep)
    {
        var objects = SceneObjects(sceneJson, file);
        var ctx = new SerializationContext(m_Assets, file, null) { ReferenceScene = scene };
        var roots = new List<GameObject>();
        var scenes = m_World.Scenes;
        bool kept = false;
        try
        {
            int i = 0;
            foreach (var node in objects.EnumerateArray())
            {
                ctx.ReferenceRoot = null;
                // Only for the step: between steps the running scene's own objects go where they always go.
                var running = scenes.BuildingScene;
                scenes.BuildingScene = scene;
                try { roots.Add(BuildNode(node, file, $"$.objects[{i++}]", null, ctx, isTemplateRoot: false, sceneLevel: true)); }
                finally { scenes.BuildingScene = running; }
                yield return true;
            }
            ctx.ReferenceRoot = null;
            // Resolved once, after the last root, so a root may refer to one that comes later in
            // the file.
            ctx.ResolveReferences();
            kept = Keep(roots, minObjects, keep);
        }
        finally
        {
            if (!kept) Abort();
        }
    }

    /// <summary>Creates a scene's roots built ahead, in order.</summary>
    public static void CreateScene(List<GameObject> roots)
    {
        foreach (var r in roots) Create(r);
    }

    /// <summary>Builds a scene's root objects, then creates them all in order; a rehearsal throws them away instead.</summary>
    public void BuildScene(Scene scene, JsonElement sceneJson, string file, bool rehearsal = false)
    {
        var objects = SceneObjects(sceneJson, file);
        var ctx = new SerializationContext(m_Assets, file, null) { ReferenceScene = scene };
        var roots = new List<GameObject>();
        try
        {
            int i = 0;
            foreach (var node in objects.EnumerateArray())
            {
                ctx.ReferenceRoot = null;
                roots.Add(BuildNode(node, file, $"$.objects[{i++}]", null, ctx, isTemplateRoot: false, sceneLevel: true));
            }
            ctx.ReferenceRoot = null;
            ctx.ResolveReferences();
        }
        catch
        {
            Abort();
            throw;
        }
        if (rehearsal)
        {
            Abort();
            return;
        }
        // Starts only when all roots are built and linked, so a hook in the first root can already
        // find the last.
        foreach (var r in roots) Create(r);
    }

    /// <summary>
    /// Undoes a build by setting the destroyed flags directly and unlinking each object from its
    /// parent or its scene's roots. Objects already destroyed are left alone, and m_Scene may be
    /// null for a tree built ahead.
    /// </summary>
    private void Abort()
    {
        foreach (var go in m_Built)
        {
            if (go.IsDestroyed) continue;
            go.IsDestroyed = true;
            go.Transform.IsDestroyed = true;
            foreach (var c in go.Components) c.IsDestroyed = true;
            if (go.Transform.Parent != null) go.Transform.Parent.DetachChildForDestroy(go.Transform);
            else go.m_Scene?.m_Roots.Remove(go);
        }
        m_Built.Clear();
    }

    /// <summary>
    /// Builds one node and, unless withChildren is false, all below it. The order decides what
    /// wins: a nested template is built first, then its overrides, then this node's own keys are
    /// applied, then its components and children are added. If the nested root has position [0, 0,
    /// 0] and this node says [5, 0, 0], the result is [5, 0, 0]. isTemplateRoot marks the node that
    /// reference paths start from; sceneLevel marks a scene root, where paths start with a root's
    /// name instead.
    /// </summary>
    private GameObject BuildNode(JsonElement node, string file, string path, Transform? parent, SerializationContext ctx, bool isTemplateRoot, bool sceneLevel = false, bool withChildren = true)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new AssetLoadException(file, path, "an object node must be a JSON object");
        foreach (var p in node.EnumerateObject())
            if (Array.IndexOf(s_NodeKeys, p.Name) < 0) throw new AssetLoadException(file, path + "." + p.Name, $"unknown object key '{p.Name}'");

        GameObject go;
        if (node.TryGetProperty("template", out var tpl))
        {
            if (tpl.ValueKind != JsonValueKind.String) throw new AssetLoadException(file, path + ".template", "expected a template path");
            // m_Depth counts the templates open around this node: 32 levels are allowed and the
            // 33rd throws, since a template that includes itself would otherwise recurse until the
            // stack overflows.
            if (++m_Depth > 32) throw new AssetLoadException(file, path + ".template", "templates nest too deep (a template includes itself?)");
            Template nested;
            try { nested = m_Assets.Load<Template>(tpl.GetString()!); }
            catch (AssetLoadException e) { throw new AssetLoadException(file, path + ".template", e.Message, e); }
            // The nested file's references resolve from its own root.
            var nestedCtx = new SerializationContext(m_Assets, nested.File, null);
            go = BuildNode(nested.Root, nested.File, "$", parent, nestedCtx, isTemplateRoot: true);
            // Must come before the overrides: a reference from the nested file resolved later
            // would overwrite the value an override had just set.
            nestedCtx.ResolveReferences();
            m_Depth--;
            // A template made from another one: its overrides' references start at this root too.
            if (isTemplateRoot && !sceneLevel) ctx.ReferenceRoot ??= go;
            if (node.TryGetProperty("overrides", out var ov)) ApplyOverrides(go, ov, file, path + ".overrides", ctx);
        }
        else
        {
            if (node.TryGetProperty("overrides", out _)) throw new AssetLoadException(file, path + ".overrides", "\"overrides\" needs a \"template\"");
            go = new GameObject(m_World, "GameObject", building: true);
            m_Built.Add(go);
            if (parent != null) go.Transform.SetParent(parent, false);
        }
        // Set before the components are read, because ReadReference copies the root into each
        // pending entry at that moment. For a scene root it stays null.
        if (isTemplateRoot || sceneLevel) ctx.ReferenceRoot ??= sceneLevel ? null : go;

        ApplyNodeProperties(go, node, file, path);

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new AssetLoadException(file, path + ".components", "expected an array");
            int i = 0;
            foreach (var c in comps.EnumerateArray()) AddComponent(go, c, $"{path}.components[{i++}]", ctx);
        }
        // ChildSteps is an iterator and builds nothing until enumerated; the empty loop runs it to
        // the end.
        if (withChildren)
            foreach (var _ in ChildSteps(go, node, file, path, ctx)) { }
        return go;
    }

    /// <summary>Builds a node's children, one a step.</summary>
    private IEnumerable<bool> ChildSteps(GameObject go, JsonElement node, string file, string path, SerializationContext ctx)
    {
        if (!node.TryGetProperty("children", out var children)) yield break;
        if (children.ValueKind != JsonValueKind.Array) throw new AssetLoadException(file, path + ".children", "expected an array");
        int i = 0;
        foreach (var child in children.EnumerateArray())
        {
            var saved = ctx.ReferenceRoot;
            // The child shares this context, so its references start at the same root. A child
            // made from a template gets a separate context for the nested file, while its
            // overrides use this one.
            BuildNode(child, file, $"{path}.children[{i++}]", go.Transform, ctx, isTemplateRoot: false);
            ctx.ReferenceRoot = saved;
            yield return true;
        }
    }

    private static void ApplyNodeProperties(GameObject go, JsonElement node, string file, string path)
    {
        // Only supplies the file name for errors. The asset database can be null and the assign
        // callbacks empty because vectors and rotations neither load assets nor return Deferred.
        var ctx = new SerializationContext(null!, file, null);
        if (node.TryGetProperty("name", out var name))
            go.Name = name.ValueKind == JsonValueKind.String ? name.GetString()! : throw new AssetLoadException(file, path + ".name", "expected a text");
        if (node.TryGetProperty("active", out var active))
        {
            bool a = active.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw new AssetLoadException(file, path + ".active", "expected a bool") };
            go.SetActiveSilently(a, go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
            // A node made from a template may already have children whose state was worked out
            // from the old value, so the new one is passed down. A fresh node has no children yet.
            RefreshChildrenSilently(go);
        }
        if (node.TryGetProperty("layer", out var layer))
        {
            // Layers are given by name only: a number such as 3 becomes -1 here and gets the same
            // error as an unknown name.
            int l = layer.ValueKind == JsonValueKind.String ? go.World.Layers.IndexOf(layer.GetString()!) : -1;
            if (l < 0) throw new AssetLoadException(file, path + ".layer", $"unknown layer {layer.GetRawText()} (known: {string.Join(", ", go.World.Layers.Names.Where(n => n.Length > 0))})");
            go.Layer = l;
        }
        if (node.TryGetProperty("position", out var pos))
            go.Transform.LocalPosition = (Vector3)FieldReader.ReadValue(typeof(Vector3), pos, path + ".position", ctx, _ => { })!;
        if (node.TryGetProperty("rotation", out var rot))
            go.Transform.LocalRotation = (Quaternion)FieldReader.ReadValue(typeof(Quaternion), rot, path + ".rotation", ctx, _ => { })!;
        if (node.TryGetProperty("scale", out var scale))
        {
            go.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3((float)scale.GetDouble())
                : (Vector3)FieldReader.ReadValue(typeof(Vector3), scale, path + ".scale", ctx, _ => { })!;
        }
    }

    private static void RefreshChildrenSilently(GameObject go)
    {
        foreach (var c in go.Transform.Children)
        {
            // The child keeps its own flag and only its state in the hierarchy is worked out
            // again, before the recursion, since the grandchildren depend on it.
            c.GameObject.SetActiveSilently(c.GameObject.ActiveSelf, go.ActiveInHierarchy);
            RefreshChildrenSilently(c.GameObject);
        }
    }

    private void AddComponent(GameObject go, JsonElement c, string path, SerializationContext ctx)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw ctx.Error(path, "a component needs a \"type\"");
        var type = m_Assets.Types.Resolve(typeEl.GetString()!, ctx.File, path + ".type");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw ctx.Error(path + ".type", $"{type.FullName} is not a component that files may add");
        var comp = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        go.AttachComponent(comp);
        ReadComponentFields(comp, c, path, ctx);
    }

    private static void ReadComponentFields(Component comp, JsonElement c, string path, SerializationContext ctx, bool merge = false)
    {
        if (c.TryGetProperty("enabled", out var en))
        {
            if (comp is not Behaviour b) throw ctx.Error(path + ".enabled", $"{comp.GetType().Name} has no enabled flag");
            b.Enabled = en.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw ctx.Error(path + ".enabled", "expected a bool") };
        }
        if (merge) FieldReader.MergeFields(comp, c, path, ctx, "type", "enabled");
        else FieldReader.ReadFields(comp, c, path, ctx, "type", "enabled");
    }

    /// <summary>
    /// Changes parts of a nested template that is already built. Outer keys are child paths from
    /// its root; inner keys are node properties or component type names. Overrides only alter what
    /// is there: an unknown child or an absent component is an error. References in them go into
    /// the outer context, so their paths start from the including file's root or scene.
    /// </summary>
    private void ApplyOverrides(GameObject root, JsonElement overrides, string file, string path, SerializationContext ctx)
    {
        if (overrides.ValueKind != JsonValueKind.Object) throw new AssetLoadException(file, path, "expected an object of child paths");
        foreach (var entry in overrides.EnumerateObject())
        {
            var target = root.Transform.Find(entry.Name)?.GameObject
                ?? throw new AssetLoadException(file, $"{path}.{entry.Name}", $"the template has no child '{entry.Name}'");
            if (entry.Value.ValueKind != JsonValueKind.Object) throw new AssetLoadException(file, $"{path}.{entry.Name}", "expected an object");
            foreach (var item in entry.Value.EnumerateObject())
            {
                var itemPath = $"{path}.{entry.Name}.{item.Name}";
                switch (item.Name)
                {
                    case "name" or "active" or "layer" or "position" or "rotation" or "scale":
                        // ApplyNodeProperties expects a node, so the single value is wrapped in
                        // one: "active" with false becomes {"active":false}.
                        using (var doc = JsonDocument.Parse($"{{\"{item.Name}\":{item.Value.GetRawText()}}}"))
                            ApplyNodeProperties(target, doc.RootElement.Clone(), file, $"{path}.{entry.Name}");
                        break;
                    default:
                        // Any other key is taken for a component type, so a misspelt property name
                        // is looked up as a type.
                        var type = m_Assets.Types.Resolve(item.Name, file, itemPath);
                        var comp = target.GetComponent(type) ?? throw new AssetLoadException(file, itemPath, $"'{entry.Name}' has no {type.Name} to override");
                        if (item.Value.ValueKind != JsonValueKind.Object) throw new AssetLoadException(file, itemPath, "expected an object of fields");
                        ReadComponentFields(comp, item.Value, itemPath, ctx, merge: true);
                        break;
                }
            }
        }
    }

    /// <summary>Runs creation depth first in hierarchy order, on active and inactive objects alike.</summary>
    internal static void Create(GameObject root)
    {
        // Fixes the order before any hook runs, so objects that hooks add to the tree are not
        // visited here.
        var order = new List<GameObject>();
        Collect(root, order);
        // Cleared on the whole tree first, so that no hook meets an object of this tree still
        // marked as building.
        foreach (var go in order) go.m_Building = false;
        foreach (var go in order)
        {
            // A hook that ran earlier may have destroyed this object.
            if (go.IsDestroyed) continue;
            // The snapshot is needed because a hook may add or remove components, which would
            // break enumeration of the live list; each one is tested for destruction when its turn
            // comes.
            foreach (var c in go.Components.ToArray())
                if (c is not Transform && !c.IsDestroyed) c.InternalCreate();
        }
    }

    /// <summary>
    /// Parent first, then each child with all below it: A with children B and D, and C under B,
    /// gives A, B, C, D.
    /// </summary>
    private static void Collect(GameObject go, List<GameObject> order)
    {
        order.Add(go);
        foreach (var c in go.Transform.Children) Collect(c.GameObject, order);
    }
}
