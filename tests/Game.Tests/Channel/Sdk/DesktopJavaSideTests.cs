using System.Reflection;
using Platform;
using Qv;

namespace Game.Tests.Channel.Sdk;

public sealed class DesktopJavaSideTests
{
    public static TheoryData<Type> AndroidSides => new()
    {
        typeof(CoreAndroid), typeof(ADAndroid), typeof(TjAndroid), typeof(ToolAndroid), typeof(SocialAndroid), typeof(PayAndroid),
    };

    private static object? Sample(Type t) =>
        t == typeof(string) ? "x" : t.IsValueType ? Activator.CreateInstance(t) : null;

    [Theory]
    [MemberData(nameof(AndroidSides))]
    public void Every_java_method_the_game_names_is_answered_by_the_desktop_side(Type side)
    {
        using var w = new SdkWorld();
        w.Java.AutoReply = false;
        var instance = Activator.CreateInstance(side)!;
        // Calling an iterator method runs none of its body, so methods returning a generic
        // IEnumerator could record no call and are left out.
        var methods = side.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.Name != "init" && m.ReturnType.Name != "IEnumerator`1")
            .ToArray();
        Assert.NotEmpty(methods);
        foreach (var m in methods)
        {
            // The call log keeps growing through the loop, so each method is judged by the
            // difference it makes.
            int before = w.Java.Calls.Count;
            try
            {
                m.Invoke(instance, m.GetParameters().Select(p => Sample(p.ParameterType)).ToArray());
            }
            catch (TargetInvocationException e) when (e.InnerException is JavaException)
            {
                Assert.Fail($"{side.Name}.{m.Name}: {e.InnerException.Message}");
            }
            Assert.True(w.Java.Calls.Count == before + 1, $"{side.Name}.{m.Name} made no single Java call");
        }
    }

    [Fact]
    public void Replies_to_objects_that_do_not_exist_are_dropped_not_thrown()
    {
        using var w = new SdkWorld();
        w.Java.PostReply("NoSuchManager", "VideoCallBack", "{}");
        w.Step();
        Assert.Contains(w.Lines, l => l.Contains("no object named 'NoSuchManager'", StringComparison.Ordinal));
    }

    [Fact]
    public void Scripting_a_reply_for_a_method_without_replies_is_refused()
    {
        using var w = new SdkWorld();
        Assert.Throws<ArgumentException>(() => w.Java.ScriptReply("getAppName", "x"));
    }
}
