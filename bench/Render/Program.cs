/*
 * Parses the options, then either hands over to GameScene or StartUp, or compares two ways of
 * drawing a generated grid. For each object count it builds a world, opens a host window, and
 * times the engine through host.Step and the baseline through BareLoop in alternating rounds,
 * reporting medians. BareLoop copies its draw data out of the world when constructed, so the scene
 * must be complete and the window open by then. It draws in the host's window and has to be
 * disposed before the host closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Color = Engine.Color;
using Material = Engine.Material;

namespace Render.Bench;

/// <summary>
/// Frames per second of the engine's renderer (a world of lit primitives, through World and DesktopHost) against a
/// bare Raylib loop drawing the same meshes with the same shader, both uncapped, in the same window.
/// Run under a display: xvfb-run -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Render
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        int frames = 300, warmup = 300, rounds = 3;
        int[] counts = { 200, 2000 };
        bool msaa = false;
        // Options are read left to right, and --game and --startup return at once, so --msaa
        // counts for them only when it stands before them. With "--msaa --game 2 --frames 600",
        // GameScene receives "2", "--frames" and "600".
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                // At least one round is forced, because Median indexes into its list and would
                // throw on an empty one.
                case "--rounds": rounds = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--counts": counts = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--msaa": msaa = true; break;
                case "--game": return GameScene.Run(msaa, args.Skip(i + 1).ToArray());
                case "--startup": return StartUp.Run(msaa);
                default:
                    Console.Error.WriteLine($"unknown option {args[i]} (use --frames N --warmup N --rounds N --counts 200,2000 --msaa; or [--msaa] --game [LEVEL...]; or [--msaa] --startup)");
                    return 64;
            }
        }
        if (!DisplayProbe.TryFindDisplay(out var problem))
        {
            Console.Error.WriteLine(problem);
            return DisplayProbe.NoDisplayExitCode;
        }

        Console.WriteLine($"Render bench: median of {rounds} rounds of {frames} frames after {warmup} warm-up frames each, 540×960, MSAA {(msaa ? "on" : "off")}, uncapped");
        var results = new List<(int Count, double Ours, double Bare)>();
        foreach (int count in counts)
        {
            Log.Sink = new MemoryLogSink();
            using var world = new World(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "render-bench") });
            // Zero means no frame cap; with a cap the result would show the cap instead of the
            // renderer's speed.
            world.Time.TargetFrameRate = 0;
            BuildScene(world, count);
            var host = new DesktopHost(world, new DesktopHostOptions { Antialiasing = msaa, AntialiasingOnSoftwareGL = msaa, Resizable = false, Title = "Render bench" });
            host.Open();
            try
            {
                // The software renderer warms up for a while (it compiles shader variants lazily), and whatever
                // runs first pays for it: alternate the two and keep each one's median round.
                using var bareLoop = new BareLoop(world);
                var oursRounds = new List<double>();
                var bareRounds = new List<double>();
                MeasureOurs(host, warmup, out _);
                bareLoop.Measure(warmup);
                for (int round = 0; round < rounds; round++)
                {
                    bareRounds.Add(bareLoop.Measure(frames));
                    oursRounds.Add(MeasureOurs(host, frames, out _));
                }
                // Allocation is measured over 100 extra frames, apart from the fps rounds, and
                // counts this thread alone. The printed draw count comes from the last of these
                // frames.
                long before = GC.GetAllocatedBytesForCurrentThread();
                MeasureOurs(host, 100, out var stats);
                double allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 100.0;
                double ours = Median(oursRounds), bare = Median(bareRounds);
                results.Add((count, ours, bare));
                // A bare/ours ratio above 1 means the engine is slower: 300 fps bare against 200
                // fps ours prints 1.50.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{count,6} objects: ours {ours,8:F1} fps   bare Raylib {bare,8:F1} fps   bare/ours {bare / ours:F2}   ({stats.MeshDraws} draws, {allocated:F0} bytes allocated per frame)"));
            }
            finally
            {
                host.Close();
            }
        }
        return 0;
    }

    /// <summary>A camera over a grid of alternating cubes and spheres under a sun, with fog.</summary>
    private static void BuildScene(World world, int count)
    {
        var settings = RenderScene.Of(world).Settings;
        settings.Fog = true;
        settings.FogColor = new Color(0.62f, 0.72f, 0.82f);
        settings.FogStartDistance = 30f;
        settings.FogEndDistance = 120f;

        // The smallest square that holds count objects: 200 gives a side of 15 and an extent of
        // 30, with the last used row partly filled. Camera height, distance and far plane scale
        // with the extent, so larger grids stay in view.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        float spacing = 2f;
        float extent = side * spacing;
        // GameObject takes no world argument, so these calls rely on the world created just before
        // being the current one.
        var camGo = new GameObject("Camera");
        camGo.Transform.Position = new Vector3(0, extent * 0.55f, -extent * 0.6f);
        camGo.Transform.LookAt(new Vector3(0, 0, extent * 0.15f));
        var cam = camGo.AddComponent<Camera>();
        // Matching the fog colour lets distant objects fade into the background without a visible
        // edge.
        cam.BackgroundColor = settings.FogColor;
        cam.FarClipPlane = extent * 3f;
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();

        var grid = new GameObject("Grid");
        for (int i = 0; i < count; i++)
        {
            // Row-major cell, centred on the origin below: with side 15, object 17 is x 2, z 1 and
            // lands at (-11, 0.5, -13).
            int x = i % side, z = i / side;
            var go = new GameObject(i.ToString(CultureInfo.InvariantCulture));
            go.Transform.SetParent(grid.Transform, false);
            go.Transform.LocalPosition = new Vector3((x - side / 2f) * spacing, 0.5f, (z - side / 2f) * spacing);
            // Evaluated as (i * 7) % 90, so the angle stays within 0 to 89 degrees: object 13
            // turns by 1.
            go.Transform.LocalEulerAngles = new Vector3(0, i * 7 % 90, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.Primitive = i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Sphere;
            r.Material = new Material("Standard", Palette(i));
        }
    }

    private static Color Palette(int i) => (i % 5) switch
    {
        0 => new Color(0.88f, 0.25f, 0.25f),
        1 => new Color(0.25f, 0.5f, 0.88f),
        2 => new Color(0.88f, 0.75f, 0.25f),
        3 => new Color(0.4f, 0.8f, 0.4f),
        _ => new Color(0.75f, 0.4f, 0.88f),
    };

    /// <summary>
    /// Returns the mean rate over the run, so 300 frames in 1.5 s give 200. The stats are those of
    /// the final frame, not a sum.
    /// </summary>
    private static double MeasureOurs(DesktopHost host, int frames, out RenderStats stats)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step();
        sw.Stop();
        stats = host.Renderer.Stats;
        return frames / sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Sorts the caller's list in place. An even count yields the upper of the two middle values:
    /// 10, 20, 30, 40 gives 30.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The same meshes, matrices, colours and shader, drawn by a plain loop with nothing else going on.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly LitShader m_Shader = new();
        private readonly GpuMeshCache m_Meshes = new();
        /// <summary>
        /// Parallel arrays: index i in all four describes the same renderer.
        /// </summary>
        private readonly Raylib_cs.Mesh[] m_Parts;
        private readonly Matrix4x4[] m_Models;
        private readonly Raylib_cs.Color[] m_Colors;
        private readonly SurfaceShading[] m_Shading;
        private readonly Matrix4x4 m_Projection, m_View;
        private readonly Vector3 m_LightDir, m_LightColor, m_Ambient, m_Eye, m_Forward, m_Fog;
        private readonly Vector4 m_FogColor;
        private readonly Raylib_cs.Color m_Clear;

        /// <summary>
        /// Takes a snapshot, so later changes to the scene do not reach the baseline. The world
        /// needs a main camera and a main light, which BuildScene adds.
        /// </summary>
        public BareLoop(World world)
        {
            var scene = RenderScene.Of(world);
            var cam = scene.MainCamera!;
            var renderers = scene.Renderers;
            int n = renderers.Count;
            m_Parts = new Raylib_cs.Mesh[n];
            m_Models = new Matrix4x4[n];
            m_Colors = new Raylib_cs.Color[n];
            m_Shading = new SurfaceShading[n];
            for (int i = 0; i < n; i++)
            {
                var entry = m_Meshes.Get(renderers[i].Mesh!);
                // Part 0 is the one part drawn, so the comparison holds for scenes whose meshes
                // have a single part.
                m_Parts[i] = entry.Parts[0];
                m_Shading[i] = entry.Flat[0] ? SurfaceShading.LitPerVertex : SurfaceShading.LitPerPixel;
                m_Models[i] = RaylibConvert.Model(renderers[i].Transform.LocalToWorld);
                m_Colors[i] = RaylibConvert.Color(renderers[i].Material.Color);
            }
            // Matrices, positions and directions all go through RaylibConvert; mixing in an
            // unconverted one would put light, eye and geometry in different conventions.
            m_Projection = RaylibConvert.Projection(cam.ProjectionMatrix);
            m_View = RaylibConvert.View(cam.WorldToCameraMatrix);
            var settings = scene.Settings;
            var light = scene.MainLight!;
            m_LightDir = RaylibConvert.Point(light.Direction);
            m_LightColor = RaylibConvert.Rgb(light.Color) * light.Intensity;
            m_Ambient = RaylibConvert.Rgb(settings.AmbientColor);
            m_Eye = RaylibConvert.Point(cam.Transform.Position);
            m_Forward = RaylibConvert.Point(cam.Transform.Forward);
            m_FogColor = RaylibConvert.Rgba(settings.FogColor);
            m_Fog = new Vector3(settings.FogStartDistance, settings.FogEndDistance, 1f);
            m_Clear = RaylibConvert.Color(cam.BackgroundColor);
        }

        public double Measure(int frames)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Frame();
            sw.Stop();
            return frames / sw.Elapsed.TotalSeconds;
        }

        private void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(m_Clear);
            // Flushes pending batched geometry before the matrices change, since rlgl draws a
            // batch with the matrices current at the flush.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Saves the projection for the PopMatrix after the loop, which must run in Projection
            // mode again to restore the right matrix.
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(m_Projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(m_View);
            m_Shader.SetFrame(m_LightDir, m_LightColor, m_Ambient, m_Eye, m_Forward, m_FogColor, m_Fog);
            Rlgl.EnableDepthTest();
            // In rlgl 0 culls front faces and 1 back faces. This state outlives the frame and the
            // host draws in the same context, so it is set back to 1 after the loop.
            Rlgl.SetCullFace(0);
            // One draw call per object, with no culling, sorting or batching on the CPU. Prepare
            // runs as an argument, so each object's shading and colour are set just before its
            // DrawMesh.
            for (int i = 0; i < m_Parts.Length; i++)
                Raylib.DrawMesh(m_Parts[i], m_Shader.Prepare(m_Shading[i], m_Colors[i], default, Vector2.Zero, Vector2.One), m_Models[i]);
            Rlgl.SetCullFace(1);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            // Presents the frame inside the timed loop, so the baseline pays for the buffer swap
            // too.
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            m_Meshes.Dispose();
            m_Shader.Dispose();
        }
    }
}
