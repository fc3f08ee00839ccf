/*
 * Draws one world's cameras and overlay canvases through Raylib. The constructor builds the shader
 * and caches and warms them up; after that, Render handles one frame: it collects canvases,
 * refreshes the font, draws the cameras, then the overlays. Within a camera, DrawOpaque splits the
 * visible parts into an opaque and a transparent queue and draws the first, so it must run before
 * DrawTransparent; canvases, particles and lines follow with depth writes off. The queues are
 * fields refilled for each camera, and each DrawCamera puts back the cull face, depth mask and
 * matrices that later drawing relies on.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Draws a world at its render pass: every enabled camera by depth (clearing as it says), the mesh renderers it
/// sees with the lit shader (opaque first, near to far: the small ones merged into a few batches, each large one
/// in its place; then see-through ones from far to near), world-space canvases, particles
/// and lines; then the overlay canvases on top by sorting order. Nothing here allocates per frame once the meshes,
/// pictures and text layouts it meets are cached.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly World m_World;
    private readonly RenderScene m_Scene;
    private readonly LitShader m_Shader;
    private readonly UiRenderer m_Ui;
    /// <summary>
    /// Refilled once a frame by CollectCanvases and shared by all cameras of that frame, unlike the
    /// draw queues below, which DrawOpaque and DrawWorldCanvases empty and refill for each camera.
    /// </summary>
    private readonly List<Canvas> m_Overlay = new();
    private readonly List<Canvas> m_WorldCanvases = new();
    private readonly List<QueuedDraw> m_Transparent = new();
    private readonly List<QueuedDraw> m_Opaque = new();
    private readonly List<WorldCanvasDraw> m_WorldCanvasDraws = new();
    /// <summary>
    /// Stands in for a renderer without materials and for a null entry in its list, so a QueuedDraw
    /// always carries a material.
    /// </summary>
    private readonly Material m_DefaultMaterial = new();
    private readonly MeshBatches m_Batches = new();
    private Texture2D m_ParticleTexture;
    private RenderStats m_Stats;
    private bool m_Disposed;

    private struct QueuedDraw
    {
        /// <summary>
        /// Position in the queue when added. List.Sort is not stable, so the near-to-far comparison
        /// uses this to give parts of equal depth the same order each frame.
        /// </summary>
        public int Order;
        public RlMesh Part;
        public bool Flat;
        public Material Material;
        public Matrix4x4 World;
        /// <summary>
        /// Distance from the eye along the view direction, not the straight-line distance; negative
        /// behind the eye.
        /// </summary>
        public float Depth;
        public bool Mirrored;
        /// <summary>Covers much of the screen: keeps its place among the opaque draws instead of joining a batch.</summary>
        public bool Large;
    }

    private struct WorldCanvasDraw
    {
        public Canvas Canvas;
        public float Depth;
        public int Order;
    }

    /// <summary>
    /// On equal depth the canvas found earlier in the hierarchy comes first, so the later one is
    /// painted over it.
    /// </summary>
    private static readonly Comparison<WorldCanvasDraw> s_CanvasFarToNear = static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);

    private static readonly Comparison<QueuedDraw> s_FarToNear = static (a, b) => b.Depth.CompareTo(a.Depth);
    private static readonly Comparison<QueuedDraw> s_NearToFar = static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order);

    /// <summary>Needs an open window: it compiles the shader and makes textures.</summary>
    public SceneRenderer(World world)
    {
        m_World = world;
        m_Scene = RenderScene.Of(world);
        m_Shader = new LitShader();
        Meshes = new GpuMeshCache();
        Textures = new TextureCache(world.Assets.Root);
        Font = new GameFont(Path.Combine(world.Assets.Root, GameFont.DefaultRelativePath.Replace('/', Path.DirectorySeparatorChar)));
        // The UI renderer is handed the texture cache and the font, so both must exist before it;
        // WarmUp uses all of these and therefore comes last.
        m_Ui = new UiRenderer(Textures, Font);
        // A soft white dot fading to transparent, used by particles without a picture of their
        // own. The image lives in main memory and is freed once its pixels are in the texture.
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.3f, new Rl.Color(255, 255, 255, 255), new Rl.Color(255, 255, 255, 0));
        m_ParticleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        WarmUp();
    }

    /// <summary>
    /// What a first use would cost in the middle of play, paid before the first frame: every picture loaded, the
    /// whole font rasterised once, and every shader variant compiled and drawn once (invisibly) in the states the
    /// frame uses, since a software GL compiles its pixel code per shader and state on the first draw.
    /// </summary>
    private void WarmUp()
    {
        // Called only for its side effect of filling the cache; the returned texture is dropped.
        foreach (var path in Textures.AllPicturePaths()) Textures.Get(path);
        Font.RequireWholeFont();
        Font.Refresh();

        var part = Meshes.Get(Mesh.Primitive(PrimitiveType.Quad)).Parts[0];
        // A zero scale collapses all corners of the quad onto one point, so the draws below cover
        // no pixels yet still go through the shader.
        var nowhere = Matrix4x4.CreateScale(0f);
        var texture = m_ParticleTexture;
        Rlgl.EnableDepthTest();
        m_Shader.BeginPass();
        // Runs each shading kind untextured and textured, first with depth writes on and then off.
        // The default texture has id 0, meaning none.
        foreach (bool depthWrite in new[] { true, false })
        {
            if (depthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            foreach (var shading in Enum.GetValues<SurfaceShading>())
                foreach (bool textured in new[] { false, true })
                    m_Shader.Draw(part, shading, Rl.Color.White, textured ? texture : default, Vector2.Zero, Vector2.One, nowhere);
        }
        Rlgl.EnableDepthMask();
        // Starts the batches from their first buffer. Render calls BeginFrame again, so the
        // buffers taken by this warm-up are reused by the first real frame.
        m_Batches.BeginFrame();
        m_Batches.WarmUp(m_Shader);
        m_Shader.EndPass();
        Rlgl.DisableDepthTest();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Clear colour when no camera is enabled.</summary>
    public Color EmptyColor { get; set; } = new(0.08f, 0.09f, 0.11f);

    public GpuMeshCache Meshes { get; }
    public TextureCache Textures { get; }
    public GameFont Font { get; }
    /// <summary>
    /// Returns a copy of the struct. The overlay, UI and batch-draw figures are filled in only at
    /// the end of Render, so read it between frames.
    /// </summary>
    public RenderStats Stats => m_Stats;

    /// <summary>Set to a list to have it filled, each frame, with the texts drawn on the overlays and those of world canvases in view.</summary>
    public List<DrawnText>? DrawnTexts { get => m_Ui.DrawnTexts; set => m_Ui.DrawnTexts = value; }
    public LitShader Shader => m_Shader;

    /// <summary>The world's render pass (set as <see cref="World.Render"/>).</summary>
    public void Render()
    {
        // Counters add up over all cameras of the frame: a mesh seen by two cameras counts twice.
        m_Stats = default;
        m_Batches.BeginFrame();
        m_Ui.BeginFrame();
        CollectCanvases();
        // The characters of all canvases are gathered before the single Font.Refresh, and that
        // comes before any text is drawn. A canvas added after the refresh could need glyphs the
        // font does not have yet.
        for (int i = 0; i < m_Overlay.Count; i++) m_Ui.CollectCharacters(m_Overlay[i].GameObject);
        for (int i = 0; i < m_WorldCanvases.Count; i++) m_Ui.CollectCharacters(m_WorldCanvases[i].GameObject);
        Font.Refresh();

        var cameras = m_Scene.Cameras;
        // A camera clears according to its own flags; without any camera nothing else would wipe
        // the previous picture from under the overlays.
        if (cameras.Count == 0) Raylib.ClearBackground(RaylibConvert.Color(EmptyColor));
        for (int i = 0; i < cameras.Count; i++) DrawCamera(cameras[i]);

        SortBySortingOrder(m_Overlay);
        // Culling is off only while the overlays are drawn. The flush before it is enabled again
        // matters because Raylib buffers 2D vertices, and buffered ones would otherwise be drawn
        // with culling on.
        Rlgl.DisableBackfaceCulling();
        float height = m_World.Input.ScreenSize.Y;
        for (int i = 0; i < m_Overlay.Count; i++) m_Ui.DrawCanvas(m_Overlay[i], height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        m_Stats.OverlayCanvases = m_Overlay.Count;
        m_Stats.UiGraphics = m_Ui.DrawnGraphics;
        // Draws has counted since BeginFrame, so this is the total over all cameras.
        m_Stats.BatchDrawCalls = m_Batches.Draws;
        Meshes.EndFrame();
    }

    // ---------- cameras ----------

    private void DrawCamera(Camera cam)
    {
        m_Stats.Cameras++;
        // Sends what is still buffered before the clear and the new matrices; otherwise earlier
        // vertices would land after the clear and be placed by this camera.
        Rlgl.DrawRenderBatchActive();
        // Any other flag clears nothing, so the camera draws over both the colour and the depth
        // left before it.
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                var c = RaylibConvert.Color(cam.BackgroundColor);
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.DepthOnly:
                ClearDepth();
                break;
        }

        var camT = cam.Transform;
        // The projection is pushed so that the PopMatrix at the end can restore it for the
        // overlays; the model-view is not saved but reset to identity there.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibConvert.Projection(cam.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibConvert.View(cam.WorldToCameraMatrix));

        var settings = m_Scene.Settings;
        var light = m_Scene.MainLight;
        var eye = camT.Position;
        var forward = camT.Forward;
        // Directions can go through Point as well, since negating z is linear. With no main light
        // the direction falls back to straight down and the colour to black, leaving the ambient
        // light; with fog off the fog vector is all zero.
        m_Shader.SetFrame(
            RaylibConvert.Point(light?.Direction ?? -Vector3.UnitY),
            light != null ? RaylibConvert.Rgb(light.Color) * light.Intensity : Vector3.Zero,
            RaylibConvert.Rgb(settings.AmbientColor),
            RaylibConvert.Point(eye),
            RaylibConvert.Point(forward),
            RaylibConvert.Rgba(settings.FogColor),
            settings.Fog ? new Vector3(settings.FogStartDistance, settings.FogEndDistance, 1f) : Vector3.Zero);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Also fills m_Transparent and begins the shader pass that EndPass closes below, so these
        // three calls depend on their order.
        DrawOpaque(cam, eye, forward);
        DrawTransparent();
        m_Shader.EndPass();
        // DrawPart and the batches change the cull face; this returns it to GL's default, the
        // back.
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();

        // The depth test stays on, so solid geometry still hides canvases, particles and lines,
        // but these do not hide one another through depth.
        Rlgl.DisableDepthMask();
        DrawWorldCanvases(cam, eye, forward);
        DrawParticles(cam, eye, forward, settings);
        DrawLines(cam, eye);
        // Flushed while depth writes are still off, since buffered vertices take the state in
        // force when they are sent.
        Rlgl.DrawRenderBatchActive();
        // Must be on again before the next camera: a GL depth clear obeys the depth mask and would
        // do nothing with it off.
        Rlgl.EnableDepthMask();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawOpaque(Camera cam, Vector3 eye, Vector3 forward)
    {
        m_Transparent.Clear();
        m_Opaque.Clear();
        var renderers = m_Scene.Renderers;
        int mask = cam.CullingMask;
        var frustum = Frustum.Of(cam);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Each layer is one bit of the mask: layer 3 is tested against 8.
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            var mesh = r.Mesh;
            if (mesh == null) continue;
            var m = r.Transform.LocalToWorld;
            var box = WorldBox(mesh.Bounds, m);
            if (!frustum.Intersects(box))
            {
                // Counts whole renderers rejected by the frustum, not their parts; those skipped
                // by layer or for lack of a mesh are not counted.
                m_Stats.Culled++;
                continue;
            }
            // Chosen after culling, and the box stays that of the full mesh, so switching levels
            // does not change visibility, depth or the Large test.
            if (mesh.CoarserLevels.Count > 0) mesh = Coarsest(mesh, m, box, cam, eye, forward);
            var entry = Meshes.Get(mesh);
            var parts = entry.Parts;
            bool mirrored = Determinant3(m) < 0f;
            var materials = r.Materials;
            for (int s = 0; s < parts.Length; s++)
            {
                // A zero id means the part has no vertex array on the GPU, so there is nothing to
                // draw.
                if (parts[s].VaoId == 0) continue;
                // Parts beyond the list reuse its last material: with three parts and two
                // materials, parts 0, 1 and 2 take materials 0, 1 and 1.
                var mat = (materials.Count == 0 ? null : materials[s < materials.Count ? s : materials.Count - 1]) ?? m_DefaultMaterial;
                // Only the material's colour decides this; the alpha of its picture is not looked
                // at. The margin keeps an alpha a rounding error below 1 among the opaque parts.
                bool transparent = mat.Color.A < 0.999f;
                var queue = transparent ? m_Transparent : m_Opaque;
                float depth = Vector3.Dot((transparent ? m.Translation : box.Center) - eye, forward);
                // Large compares the box's diagonal in pixels with a quarter of the screen height.
                // At 1080 pixels, a 60 degree field of view and depth 10, a unit covers about 94
                // pixels, so a diagonal of 3 units gives about 281, over the limit of 270.
                queue.Add(new QueuedDraw
                {
                    Order = queue.Count,
                    Part = parts[s],
                    Flat = entry.Flat[s],
                    Material = mat,
                    World = m,
                    Mirrored = mirrored,
                    // Transparent parts sort by their origin, opaque ones by their box's centre.
                    Depth = depth,
                    Large = !transparent && IsLarge(box, cam, depth),
                });
            }
        }
        // Near to far: a software rasteriser skips shading the pixels the depth test already hides.
        m_Opaque.Sort(s_NearToFar);
        m_Shader.BeginPass();
        // Must come before the first Add, which drops triangles facing away from this viewpoint.
        // It takes the engine's coordinates and flips z itself.
        m_Batches.SetViewpoint(eye, forward, cam.Orthographic);
        for (int i = 0; i < m_Opaque.Count; i++)
        {
            var o = m_Opaque[i];
            if (o.Large)
            {
                // Drawn after what stands nearer, so the depth test spares the pixels those cover.
                FlushBatches();
                DrawPart(o.Part, o.Flat, o.Material, o.World, o.Mirrored);
                continue;
            }
            // Batches carry no texture coordinates, so a textured part is drawn on its own.
            // Pending batches need no flush here: among opaque parts the depth test settles what
            // shows, whatever the order.
            if (o.Material.MainTexture == null && MeshBatches.CanTake(o.Part))
            {
                m_Batches.Add(ShadingOf(o.Material, o.Flat), o.Part, o.World, o.Mirrored, RaylibConvert.Color(o.Material.Color), m_Shader);
                m_Stats.MeshDraws++;
                m_Stats.BatchedParts++;
                // Counts the part's vertices as DrawPart would, including those of triangles that
                // the batch then leaves out.
                m_Stats.Vertices += o.Part.VertexCount;
                continue;
            }
            DrawPart(o.Part, o.Flat, o.Material, o.World, o.Mirrored);
        }
        // Whatever is still waiting has to be drawn before the transparent parts, which blend with
        // the colours already on screen.
        FlushBatches();
    }

    private void FlushBatches() => m_Batches.DrawAll(m_Shader);

    private void DrawTransparent()
    {
        if (m_Transparent.Count == 0) return;
        m_Transparent.Sort(s_FarToNear);
        for (int i = 0; i < m_Transparent.Count; i++)
        {
            var t = m_Transparent[i];
            DrawPart(t.Part, t.Flat, t.Material, t.World, t.Mirrored);
            m_Stats.TransparentDraws++;
        }
    }

    private void DrawPart(RlMesh part, bool flat, Material mat, in Matrix4x4 localToWorld, bool mirrored)
    {
        // Front faces wind clockwise on screen, the opposite of OpenGL's default: cull GL's "front".
        Rlgl.SetCullFace(mirrored ? 1 : 0);
        // ShadingOf picks the shader variant, and Model turns the engine's matrix into Raylib's
        // handedness and layout. A batched part gets the same flip inside MeshBatches.Add instead.
        m_Shader.Draw(part, ShadingOf(mat, flat), RaylibConvert.Color(mat.Color), Textures.Get(mat.MainTexture), mat.TextureOffset, mat.TextureScale, RaylibConvert.Model(localToWorld));
        m_Stats.MeshDraws++;
        m_Stats.Vertices += part.VertexCount;
    }

    /// <summary>
    /// The coarsest build of a round primitive that stays within half a pixel of the true shape where it is drawn:
    /// a small sphere costs a software rasteriser its triangles, not its pixels.
    /// </summary>
    internal static Mesh Coarsest(Mesh mesh, in Matrix4x4 m, in Bounds box, Camera cam, Vector3 eye, Vector3 forward)
    {
        // With row vectors, the first three rows are where the mesh's axes end up, so the longest
        // row is the greatest stretch along an axis. Using it for the whole mesh keeps the error
        // estimate on the high side for uneven scales.
        float scale = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        // Depth of the closest point of a sphere around the box, so the error is judged where it
        // would look biggest.
        float nearest = Vector3.Dot(box.Center - eye, forward) - box.Extents.Length();
        // At or behind the near plane the projected size has no useful bound, so the full mesh is
        // kept.
        if (!cam.Orthographic && nearest <= cam.NearClipPlane) return mesh;
        float pixelsPerMeshUnit = scale * PixelsPerUnit(cam, nearest);
        var chosen = mesh;
        var levels = mesh.CoarserLevels;
        // Stops at the first level that is too coarse, so the levels must be ordered by rising
        // error. At 200 pixels per mesh unit, an error of 0.002 gives 0.4 pixels and is taken,
        // while 0.005 gives 1 pixel and ends the search.
        for (int i = 0; i < levels.Count && levels[i].Error * pixelsPerMeshUnit <= 0.5f; i++) chosen = levels[i].Mesh;
        return chosen;
    }

    /// <summary>Screen pixels per world unit at a depth along the view (any depth for an orthographic camera).</summary>
    private static float PixelsPerUnit(Camera cam, float depth) => cam.Orthographic
        ? cam.PixelHeight / (2f * MathF.Max(cam.OrthographicSize, 1e-6f))
        : cam.PixelHeight / (2f * MathF.Max(depth, cam.NearClipPlane) * MathF.Tan(cam.FieldOfView * (MathF.PI / 360f)));

    /// <summary>Whether a box spans a quarter of the screen's height or more: the ground's layers and islands, not the props on them.</summary>
    private static bool IsLarge(in Bounds box, Camera cam, float depth) =>
        2f * box.Extents.Length() * PixelsPerUnit(cam, depth) >= cam.PixelHeight / 4f;

    private static Bounds WorldBox(in Bounds local, in Matrix4x4 m)
    {
        // Taking absolute values gives the axis-aligned box around the turned one without moving
        // eight corners. Extents (1, 1, 1) turned 45 degrees about y become about (1.41, 1, 1.41),
        // so the result can be larger than the mesh but never cuts it.
        var e = local.Extents;
        return new Bounds(Vector3.Transform(local.Center, m), new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z));
    }

    /// <summary>
    /// Unlit wins over flat: the mesh's flat flag only chooses between the two lit kinds.
    /// </summary>
    private static SurfaceShading ShadingOf(Material mat, bool flat) =>
        IsUnlit(mat.Shader) ? SurfaceShading.Unlit : flat ? SurfaceShading.LitPerVertex : SurfaceShading.LitPerPixel;

    /// <summary>
    /// Matches by prefix and ignores case, so "Unlit/Color" and "unlit" both count.
    /// </summary>
    private static bool IsUnlit(string shader) => shader.StartsWith("Unlit", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Determinant of the rotation and scale part, translation left out. Its sign tells whether the
    /// winding is reversed: a scale of (-1, 1, 1) gives -1, while two negative axes give a positive
    /// value and no mirroring.
    /// </summary>
    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    // ---------- world-space canvases, particles, lines ----------

    /// <summary>
    /// Far to near, as the taps find them: canvases write no depth, so a nearer one drawn first would be painted
    /// over by one behind it (a ring on the ground over a button standing above it).
    /// </summary>
    private void DrawWorldCanvases(Camera cam, Vector3 eye, Vector3 forward)
    {
        m_WorldCanvasDraws.Clear();
        for (int i = 0; i < m_WorldCanvases.Count; i++)
        {
            var canvas = m_WorldCanvases[i];
            if ((cam.CullingMask & (1 << canvas.GameObject.Layer)) == 0) continue;
            m_WorldCanvasDraws.Add(new WorldCanvasDraw { Canvas = canvas, Depth = Vector3.Dot(canvas.Transform.Position - eye, forward), Order = i });
        }
        m_WorldCanvasDraws.Sort(s_CanvasFarToNear);
        for (int i = 0; i < m_WorldCanvasDraws.Count; i++)
        {
            var canvas = m_WorldCanvasDraws[i].Canvas;
            // With 0.01 units per pixel, a point 100 pixels right and 50 down ends at (1, -0.5) in
            // the canvas's local space. The scale stands on the left because row vectors meet it
            // first.
            float u = canvas.WorldUnitsPerPixel;
            // Canvas units to the canvas's local space, with Raylib's y-down 2D flipped back up.
            var local = Matrix4x4.CreateScale(u, -u, u) * canvas.Transform.LocalToWorld;
            // Push and pop keep one canvas's matrix from carrying over to the next, and leave the
            // particles and lines with vertices given in world space.
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(RaylibConvert.Model(local));
            m_Ui.DrawWorldCanvas(canvas, cam);
            Rlgl.PopMatrix();
            m_Stats.WorldCanvases++;
        }
    }

    private void DrawParticles(Camera cam, Vector3 eye, Vector3 forward, RenderSettingsState settings)
    {
        var systems = m_Scene.ParticleSystems;
        if (systems.Count == 0) return;
        var right = RaylibConvert.Point(cam.Transform.Right);
        var up = RaylibConvert.Point(cam.Transform.Up);
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0 || (cam.CullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            // Local particles move with their system and need its matrix; the others already hold
            // world positions.
            bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
            var toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
            var tint = ps.Material?.Color ?? Color.White;
            var particles = ps.Particles;
            bool cubes = ps.RenderMode == ParticleRenderMode.Cube;
            var tex = ps.Material?.MainTexture != null ? Textures.Get(ps.Material.MainTexture) : m_ParticleTexture;
            // A picture without a usable texture falls back to the soft dot, as does a missing
            // one.
            if (tex.Id == 0) tex = m_ParticleTexture;
            // Only billboards open a quad block here; cubes are drawn by Raylib's DrawCube, which
            // begins and ends its own.
            if (!cubes)
            {
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Quads);
            }
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var world = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var color = ps.ColorAt(p.NormalizedAge) * tint;
                float fog = settings.FogFactor(Vector3.Dot(world - eye, forward));
                // A factor of 1 leaves the colour as it is and 0 gives the full fog colour. The
                // particle's own alpha is kept, so fog does not make a fading particle solid
                // again.
                if (fog < 1f) color = Color.Lerp(settings.FogColor with { A = color.A }, color, fog);
                var c = RaylibConvert.Color(color);
                float size = ps.SizeAt(p);
                var at = RaylibConvert.Point(world);
                if (cubes)
                {
                    Raylib.DrawCube(at, size, size, size, c);
                    continue;
                }
                // Flushes Raylib's buffer if four more vertices would not fit, so that a quad is
                // not split across two draws.
                Rlgl.CheckRenderBatchLimit(4);
                // Half the size each way along the camera's right and up axes, so the quad faces
                // the camera: size 0.5 reaches 0.25 from the centre.
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Corners run top left, bottom left, bottom right, top right, with the texture's v
                // at 0 along the top.
                Rlgl.TexCoord2f(0, 0); V(at - r + u);
                Rlgl.TexCoord2f(0, 1); V(at - r - u);
                Rlgl.TexCoord2f(1, 1); V(at + r - u);
                Rlgl.TexCoord2f(1, 0); V(at + r + u);
            }
            if (!cubes)
            {
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            m_Stats.Particles += particles.Length;
        }
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private void DrawLines(Camera cam, Vector3 eye)
    {
        var lines = m_Scene.Lines;
        if (lines.Count == 0) return;
        var eyeRl = RaylibConvert.Point(eye);
        for (int l = 0; l < lines.Count; l++)
        {
            var lr = lines[l];
            int n = lr.PositionCount;
            // Fewer than two points make no segment, and one point would also make the n - 1 below
            // a division by zero.
            if (n < 2 || (cam.CullingMask & (1 << lr.GameObject.Layer)) == 0) continue;
            // A loop has one more segment, from the last point back to the first: four points give
            // four segments, or three when open.
            int segments = lr.Loop ? n : n - 1;
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < segments; i++)
            {
                int j = (i + 1) % n;
                var a = RaylibConvert.Point(lr.GetWorldPosition(i));
                var b = RaylibConvert.Point(lr.GetWorldPosition(j));
                // Width and colour run from start to end over the points. In a loop of four, ta
                // takes 0, 1/3, 2/3 and 1; the closing segment has tb forced to 1, as j is 0
                // there, so it keeps the end width and colour instead of running back to the
                // start's.
                float ta = i / (float)(n - 1), tb = lr.Loop && j == 0 ? 1f : j / (float)(n - 1);
                float wa = MathX.LerpUnclamped(lr.StartWidth, lr.EndWidth, ta) * 0.5f;
                float wb = MathX.LerpUnclamped(lr.StartWidth, lr.EndWidth, tb) * 0.5f;
                // Perpendicular both to the segment and to the line from its middle to the eye,
                // which turns the flat ribbon towards the viewer.
                var side = MathX.SafeNormalize(Vector3.Cross(b - a, eyeRl - (a + b) * 0.5f));
                var ca = RaylibConvert.Color(Color.Lerp(lr.StartColor, lr.EndColor, ta));
                var cb = RaylibConvert.Color(Color.Lerp(lr.StartColor, lr.EndColor, tb));
                Rlgl.CheckRenderBatchLimit(4);
                // The corners go round the ribbon's edge, a's two and then b's two in the opposite
                // order; the same order at both ends would cross the quad over itself.
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); V(a - side * wa); V(a + side * wa);
                Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); V(b + side * wb); V(b - side * wb);
                m_Stats.LineSegments++;
            }
            Rlgl.End();
        }
    }

    // ---------- canvases ----------

    private void CollectCanvases()
    {
        m_Overlay.Clear();
        m_WorldCanvases.Clear();
        var roots = m_World.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++) FindCanvases(roots[i]);
        // The persistent scene comes second, so its overlays are drawn above the active scene's
        // where sorting orders are equal.
        roots = m_World.PersistentScene.Roots;
        for (int i = 0; i < roots.Count; i++) FindCanvases(roots[i]);
    }

    private void FindCanvases(GameObject go)
    {
        // Leaves out the whole subtree, not only this object.
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Canvas canvas) continue;
            // A canvas inside another is drawn as part of it.
            if (canvas.Enabled) (canvas.RenderMode == CanvasRenderMode.WorldSpace ? m_WorldCanvases : m_Overlay).Add(canvas);
            // The walk ends at the first canvas whether it is enabled or not, so nothing below a
            // disabled canvas is collected.
            return;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) FindCanvases(children[i].GameObject);
    }

    /// <summary>Stable insertion sort: equal sorting orders keep hierarchy order (and nothing is allocated).</summary>
    private static void SortBySortingOrder(List<Canvas> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            // The strict comparison keeps equals in place: orders 1, 0, 1, 0 become 0, 0, 1, 1
            // with each pair in its former order. Using >= would swap them.
            while (j >= 0 && list[j].SortingOrder > c.SortingOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    /// <summary>
    /// Once set, ClearDepth returns at once, so a failed native call is neither retried nor logged
    /// again. Being static, it holds for all renderers in the process.
    /// </summary>
    private static bool s_DepthClearBroken;

    private static void ClearDepth()
    {
        if (s_DepthClearBroken) return;
        try
        {
            // Clears depth alone and leaves the colours of earlier cameras. The library is bound
            // on the first call, so a missing one shows up as an exception here rather than at
            // startup.
            if (OperatingSystem.IsLinux()) glClear(0x00000100);
            else s_DepthClearBroken = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_DepthClearBroken = true;
            Log.Warning("[Render] Cannot clear the depth buffer alone; depth-only cameras draw over the previous depth");
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);

    public void Dispose()
    {
        // A second call does nothing. The first must come while the window is still open, since
        // textures and buffers are released through its GL context.
        if (m_Disposed) return;
        m_Disposed = true;
        m_Batches.Dispose();
        Meshes.Dispose();
        Textures.Dispose();
        Font.Dispose();
        if (m_ParticleTexture.Id != 0) Raylib.UnloadTexture(m_ParticleTexture);
        m_Shader.Dispose();
    }
}
