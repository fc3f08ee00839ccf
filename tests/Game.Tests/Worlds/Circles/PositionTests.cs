/*
 * Checks which ground positions the circle manager counts as covered. The table drives the range
 * form through a world of one active, one passive and one inactive circle plus a player, the
 * second test passes an explicit list, and the third moves a circle without refreshing it. Each
 * test gets a fresh CircleWorld, so circles never leak between cases.
 */
using System.Numerics;

namespace Game.Tests.Worlds.Circles;

public sealed class PositionTests : IDisposable
{
    private readonly CircleWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    public static TheoryData<float, float, float, float, bool> Cases => new()
    {
        // x, y, z of the position, range, inside
        { 4.99f, 0f, 0f, 0f, true },
        { 5f, 0f, 0f, 0f, false },          // on the edge: strictly below only
        { 0f, 0f, -5f, 0f, false },
        { 3f, 0f, 4f, 0.001f, true },
        { 6f, 0f, 0f, 1.5f, true },
        { 6f, 0f, 0f, 1f, false },
        { 2.9f, 0f, 0f, -2f, true },        // a negative range asks for that deep inside
        { 3f, 0f, 0f, -2f, false },
        { 0f, 100f, 4.9f, 0f, true },       // heights are ignored
        { 30f, 0f, 0f, 5f, true },          // the passive worker circle at (30, 0, 0)
        { 0f, 0f, 30f, 0f, true },          // the inactive bubble at (0, 0, 30)
        { -30f, 0f, 0f, 0f, false },        // only the player's circle covers it
    };

    /// <summary>
    /// The circle sits at height 12 while most points lie at height 0, so each row also relies on
    /// height being ignored. Row four: (3, 4) is 5 away and 5 &lt; 5 + 0.001, so it is inside.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_position_is_inside_below_radius_plus_range_of_any_world_circle(float x, float y, float z, float range, bool inside)
    {
        m_World.AddCircle("Bubble", new Vector3(0f, 12f, 0f), 5f);
        m_World.AddCircle("PassiveBubble", new Vector3(30f, 0f, 0f), 2f, passive: true);
        m_World.AddCircle("Sleeping", new Vector3(0f, 0f, 30f), 3f).SetActive(false);
        m_World.AddPlayer(new Vector3(-30f, 0f, 0f), 4f);

        Assert.Equal(inside, m_World.Manager.IsPositionInside(new Vector3(x, y, z), range));
    }

    [Fact]
    public void The_list_form_answers_strictly_inside_one_of_the_given_circles()
    {
        var a = m_World.AddCircle("A", new Vector3(0f, 0f, 0f), 2f);
        var b = m_World.AddCircle("B", new Vector3(10f, 0f, 0f), 2f);
        var list = new List<Circle> { a, b };

        Assert.True(m_World.Manager.IsPositionInside(list, new Vector3(11.9f, 0f, 0f)));
        Assert.False(m_World.Manager.IsPositionInside(list, new Vector3(12f, 0f, 0f)));
        // B does cover this point, but only the circles in the list passed in count.
        Assert.False(m_World.Manager.IsPositionInside(new List<Circle> { a }, new Vector3(10f, 0f, 0f)));
    }

    [Fact]
    public void Circles_are_tested_where_they_were_at_their_last_refresh()
    {
        var circle = m_World.AddCircle("Bubble", Vector3.Zero, 3f);
        // Moving the transform alone leaves the tested centre at the origin until Refresh is
        // called.
        circle.Transform.Position = new Vector3(20f, 0f, 0f);

        Assert.True(m_World.Manager.IsPositionInside(Vector3.Zero, 0f));
        Assert.False(m_World.Manager.IsPositionInside(new Vector3(20f, 0f, 0f), 0f));

        circle.Refresh(3f);
        Assert.True(m_World.Manager.IsPositionInside(new Vector3(20f, 0f, 0f), 0f));
    }
}
