using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Navigation;

namespace Engine.Desktop;

/// <summary>
/// The first-use costs of play paid a little each frame while the loading screen shows: the game's methods
/// compiled and its native calls linked, its asset files parsed, its <see cref="WarmUpAttribute"/> methods called, then its templates and scenes
/// built once (which loads what they read and runs its constructors) and thrown away, except the big trees (the game
/// scene, the planets), which are kept built so that loading or placing them only runs creation.
/// </summary>
internal sealed class StartWarmUp
{
    private readonly IEnumerator<bool> m_Work;
    private bool m_Done;

    /// <summary>Lists the methods at once (reflection over whole assemblies is one long step), before the first frame.</summary>
    public StartWarmUp(World world)
    {
        var warmUps = new List<MethodInfo>();
        var nativeCalls = new List<MethodInfo>();
        m_Work = Work(world, Methods(world, warmUps, nativeCalls), warmUps, nativeCalls).GetEnumerator();
    }

    public bool IsDone => m_Done;

    /// <summary>Runs pieces of the work until the budget is spent.</summary>
    public void Run(double budgetMs)
    {
        if (m_Done) return;
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs)
        {
            if (m_Work.MoveNext()) continue;
            m_Done = true;
            m_Work.Dispose();
            return;
        }
    }

    /// <summary>Every method to compile, and the <see cref="WarmUpAttribute"/> ones to call.</summary>
    private static List<RuntimeMethodHandle> Methods(World world, List<MethodInfo> warmUps, List<MethodInfo> nativeCalls)
    {
        var handles = new List<RuntimeMethodHandle>();
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // With the outline clipper the navigation build uses: compiling it on first use made that a 45 ms step.
        var assemblies = world.Assets.Types.Assemblies.Append(typeof(StartWarmUp).Assembly)
            .Append(typeof(Clipper2Lib.Clipper64).Assembly).Distinct();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all))
                    if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) nativeCalls.Add(method);
                    else if (!method.IsAbstract && !method.ContainsGenericParameters && (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) == 0
                        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0)
                    {
                        handles.Add(method.MethodHandle);
                        if (method.IsStatic && method.GetParameters().Length == 0 && method.IsDefined(typeof(WarmUpAttribute), false)) warmUps.Add(method);
                    }
                foreach (var ctor in type.GetConstructors(all & ~BindingFlags.Static))
                    handles.Add(ctor.MethodHandle);
            }
        }
        return handles;
    }

    /// <summary>A tree this big (a planet has 700 to 1,200 objects, the game scene more) builds longer than a frame may take: it is kept built.</summary>
    private const int c_KeptObjects = 500;

    /// <summary>A file the game never places may be broken or half-made: placing it reports that, not the warm-up.</summary>
    private static bool Rehearse(Func<bool> rehearsal)
    {
        try { return rehearsal(); }
        catch (Exception e) when (e is AssetLoadException or System.Reflection.TargetInvocationException or MissingMethodException or InvalidOperationException) { return false; }
    }

    /// <summary>A planet's first navigation build costs four times a later one: pay the difference on a made-up ground.</summary>
    private static void RehearseNavigation()
    {
        var ground = new NavigationWorld();
        ground.AddSurface(NavShape.Rectangle(Vector2.Zero, new Vector2(20f, 20f)));
        ground.AddSurface(NavShape.Rectangle(new Vector2(12f, 0f), new Vector2(10f, 4f), 30f));
        ground.AddSurface(NavShape.Circle(new Vector2(-10f, 8f), 5f));
        ground.AddObstacle(NavShape.Rectangle(new Vector2(3f, 3f), new Vector2(2f, 6f), 45f));
        ground.AddObstacle(NavShape.Circle(new Vector2(-4f, -4f), 2f));
        ground.AddObstacle(NavShape.Circle(new Vector2(10f, 10f), 1.5f));
        var path = new NavPath();
        if (ground.SamplePosition(new Vector3(-8f, 0f, -8f), 2f, out var from) && ground.SamplePosition(new Vector3(15f, 0f, 1f), 2f, out var to))
            ground.CalculatePath(from.Position, to.Position, path);
    }

    private static IEnumerable<bool> Work(World world, List<RuntimeMethodHandle> methods, List<MethodInfo> warmUps, List<MethodInfo> nativeCalls)
    {
        var assets = world.Assets;
        if (Directory.Exists(assets.Root))
            foreach (var file in Directory.EnumerateFiles(assets.Root, "*.json", SearchOption.AllDirectories))
            {
                try { assets.Preparse(Path.GetRelativePath(assets.Root, file)); }
                catch (AssetLoadException) { }
                yield return true;
            }
        foreach (var handle in methods)
        {
            try { RuntimeHelpers.PrepareMethod(handle); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or InvalidOperationException) { }
            yield return true;
        }
        // A native call's marshalling code is made on its first call: the first save's folder flush paid 2 ms for it.
        foreach (var call in nativeCalls)
        {
            try { Marshal.Prelink(call); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException or ArgumentException) { }
            yield return true;
        }
        RehearseNavigation();
        yield return true;
        foreach (var warmUp in warmUps)
        {
            Rehearse(() => { warmUp.Invoke(null, null); return true; });
            yield return true;
        }
        // Smallest first: a big template's parts are then rehearsed already, and it builds a child of its root a step,
        // so no single step makes a long frame.
        var templates = Path.Combine(assets.Root, "Templates");
        if (Directory.Exists(templates))
            foreach (var file in Directory.EnumerateFiles(templates, "*.json", SearchOption.AllDirectories).OrderBy(f => new FileInfo(f).Length))
            {
                string path = Path.GetRelativePath(assets.Root, file);
                IEnumerator<bool>? build = null;
                Rehearse(() => assets.IsTemplate(path) && (build = world.BuildAhead(assets.Load<Template>(path), c_KeptObjects).GetEnumerator()) != null);
                if (build != null)
                    using (build)
                        while (Rehearse(build.MoveNext)) yield return true;
                yield return true;
            }
        var scenes = Path.Combine(assets.Root, "Scenes");
        if (Directory.Exists(scenes))
            foreach (var file in Directory.EnumerateFiles(scenes, "*.json").OrderBy(f => new FileInfo(f).Length))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                if (name == world.ActiveScene.Name) continue;
                IEnumerator<bool>? build = null;
                Rehearse(() => (build = world.Scenes.BuildAhead(name, c_KeptObjects).GetEnumerator()) != null);
                if (build != null)
                    using (build)
                        while (Rehearse(build.MoveNext)) yield return true;
                yield return true;
            }
    }
}
