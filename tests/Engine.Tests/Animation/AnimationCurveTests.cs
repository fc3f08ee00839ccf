/*
 * Checks AnimationCurve as a cubic Hermite curve through keys, first with curves built in code and
 * then with curves read from scene files. For the files, a TestWorld holds a scene written as
 * JSON, and loading it fills the serialized fields of CurveHolder. xUnit creates the test class
 * anew for each case, so each has its own world, which Dispose closes.
 */
using Engine;
using Engine.Tests.Core;
using Engine.Tests.Core.Support;

namespace Engine.Tests.Animation;

/// <summary>
/// The scene texts below name this class by its full type name and its fields by their exact names,
/// so a rename here must be made there too.
/// </summary>
public sealed class CurveHolder : Behaviour
{
    [Serialized] public AnimationCurve m_Curve = new();
    [Serialized] public List<AnimationCurve> m_More = new();
}

public sealed class AnimationCurveTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Flat tangents reduce the curve to 3s² - 2s³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// Times outside the keys get the value of the nearest end.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Flat_tangents_ease_in_and_out_and_the_ends_are_held(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(time), 5);

    /// <summary>
    /// The slope is (18 - 10) / 4 = 2, so time 2.5 gives 10 + 5 = 15. The span of 4 shows that
    /// tangents are scaled by the segment's length; a span of 1 would hide it.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 12f)]
    [InlineData(2.5f, 15f)]
    [InlineData(4f, 18f)]
    public void Tangents_along_the_line_give_the_line_over_any_span(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 10, 4, 18).Evaluate(time), 4);

    /// <summary>
    /// Keyframe takes time, value, in tangent and out tangent, in that order.
    /// </summary>
    [Fact]
    public void Tangents_are_slopes_per_unit_of_time_and_each_segment_uses_its_own_keys()
    {
        // Leaving (0, 0) with slope 2 toward (2, 2) arriving flat, then flat to (3, 0) arriving with slope -6.
        var curve = new AnimationCurve(new Keyframe(2, 2, 0, 0), new Keyframe(0, 0, 0, 2), new Keyframe(3, 0, -6, 0));
        // The keys were passed as 2, 0, 3 and come back sorted by time.
        Assert.Equal(new[] { 0f, 2f, 3f }, curve.Keys.Select(k => k.Time));
        // h10 * span * m0 + h01 * v1 at s = 0.5: 0.125 * 2 * 2 + 0.5 * 2.
        Assert.Equal(1.5f, curve.Evaluate(1f), 5);
        // h00 * v0 + h11 * span * m1 at s = 0.5: 0.5 * 2 + (-0.125) * 1 * (-6).
        Assert.Equal(1.75f, curve.Evaluate(2.5f), 5);
        // Slope near the start is the out tangent.
        Assert.Equal(2f, (curve.Evaluate(0.001f) - curve.Evaluate(0f)) / 0.001f, 2);
    }

    [Fact]
    public void Degenerate_curves_answer_without_surprises()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        // The tangents of 3 have no effect: a lone key gives its value at any time, with no slope
        // beyond it.
        var single = new AnimationCurve(new Keyframe(1, 7, 3, 3));
        Assert.Equal(7f, single.Evaluate(-5f));
        Assert.Equal(7f, single.Evaluate(1f));
        Assert.Equal(7f, single.Evaluate(9f));
        // NaN does not pass through to the result. The 0 is also this curve's first value.
        Assert.Equal(0f, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(float.NaN));

        // Two keys at one time make a jump, and the later one holds from that time on.
        var step = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 0), new Keyframe(1, 5), new Keyframe(2, 5));
        Assert.Equal(0f, step.Evaluate(0.999f), 4);
        Assert.Equal(5f, step.Evaluate(1f));
        Assert.Equal(5f, step.Evaluate(1.5f));
        var startJump = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0, 2), new Keyframe(1, 2));
        // At the shared time the later key wins, while times before it hold the first key's value.
        // Both depend on sorting that keeps keys of equal time in the order given.
        Assert.Equal(2f, startJump.Evaluate(0f));
        Assert.Equal(1f, startJump.Evaluate(-1f));

        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(float.NaN, 0)));
    }

    [Fact]
    public void Files_give_keys_in_any_order_with_or_without_tangents_and_copies_evaluate_alike()
    {
        m_World.WriteAsset("Scenes/S", """
            { "objects": [ { "name": "A", "components": [ {
              "type": "Engine.Tests.Animation.CurveHolder",
              "m_Curve": { "keys": [[1, 1], [0, 0, 0, 0]] },
              "m_More": [ { "keys": [[0, 0, 1, 1], [1, 1, 1, 1]] }, { "keys": [] } ]
            } ] } ] }
            """);
        m_World.World.Scenes.LoadSceneNow("S");
        var holder = m_World.World.FindObject("A")!.GetComponent<CurveHolder>()!;

        // A key of two numbers gets flat tangents. The middle cannot show this, since a straight
        // line also gives 0.5 there; the sample at 0.25 can.
        Assert.Equal(0.5f, holder.m_Curve.Evaluate(0.5f), 5);
        Assert.Equal(0.15625f, holder.m_Curve.Evaluate(0.25f), 5);
        // Slopes of 1 at both keys make a straight line, so the four-number form really sets the
        // tangents.
        Assert.Equal(0.25f, holder.m_More[0].Evaluate(0.25f), 5);
        Assert.Equal(0, holder.m_More[1].Length);

        var copy = m_World.World.Instantiate(holder.GameObject).GetComponent<CurveHolder>()!;
        Assert.Equal(holder.m_Curve.Keys, copy.m_Curve.Keys);
        Assert.Equal(0.15625f, copy.m_Curve.Evaluate(0.25f), 5);
    }

    /// <summary>
    /// The suffix is what follows the curve's own path in the error. It is empty when the curve as
    /// a whole is at fault, as with a bare array or absent keys. A key has two or four numbers, so
    /// three are refused, and 1e40 is refused because it exceeds the range of a float.
    /// </summary>
    [Theory]
    [InlineData("[[0, 0], [1, 1]]", "")]
    [InlineData("""{ "keys": [[0, 0]], "loop": true }""", ".loop")]
    [InlineData("""{ }""", "")]
    [InlineData("""{ "keys": 3 }""", ".keys")]
    [InlineData("""{ "keys": [[0, 0], [1, 1, 0]] }""", ".keys[1]")]
    [InlineData("""{ "keys": [[0, 0], [1, "one"]] }""", ".keys[1][1]")]
    [InlineData("""{ "keys": [[0, 0], [1e40, 1]] }""", ".keys[1][0]")]
    public void A_bad_curve_names_the_file_and_the_place(string curve, string suffix)
    {
        // With two dollar signs only doubled braces insert a value, so the JSON's single braces
        // stay as text.
        m_World.WriteAsset("Scenes/S", $$"""{ "objects": [ { "name": "A", "components": [ { "type": "Engine.Tests.Animation.CurveHolder", "m_Curve": {{curve}} } ] } ] }""");
        var e = Assert.Throws<AssetLoadException>(() => m_World.World.Scenes.LoadSceneNow("S"));
        Assert.Equal("assets/Scenes/S.json", e.File);
        Assert.Equal("$.objects[0].components[0].m_Curve" + suffix, e.JsonPath);
    }
}
