/*
 * Checks the GoalView panel on its own: its wording, mission number, replay tap and pulse. The
 * wording is kept state: SetWording stores the text, and later value and icon calls replace
 * placeholders in what is stored, so the order of calls decides the result.
 */
using Engine;

namespace Game.Tests.Missions.Goals;

public sealed class GoalViewTests
{
    /// <summary>
    /// Only the first %n becomes a line break. An escaped backslash-n is converted only if the
    /// wording also holds a %n, which is why the second row stays as it is and the third breaks
    /// three times.
    /// </summary>
    [Theory]
    [InlineData("Go%nthere", "Go\nthere")]
    [InlineData("Keep\\nthis", "Keep\\nthis")]
    [InlineData("A\\nB%nC\\nD", "A\nB\nC\nD")]
    [InlineData("One%ntwo%nthree", "One\ntwo%nthree")]
    public void Set_wording_breaks_the_first_line_marker(string wording, string shown)
    {
        using var w = new GoalsWorld();
        w.Panel!.SetWording(wording);
        Assert.Equal(shown, w.Panel.m_Wording);
    }

    [Fact]
    public void Values_and_icons_fill_one_placeholder_per_call()
    {
        using var w = new GoalsWorld();
        var text = new GameObject("Text").AddComponent<Text>();
        GoalStepBeginTests.SetField(w.Panel!, "m_GoalText", text);

        w.Panel!.SetWording("Bring %v %i and %v more");
        // Fills the first %v and leaves the second for a later call.
        w.Panel.SetWordingValue(5);
        w.Panel.SetWordingIcon("Wood");

        Assert.Equal("Bring 5 <sprite name=\"Wood\"> and %v more", text.Value);
        w.Panel.SetWordingIcon("Gold"); // no "%i" left
        Assert.Equal("Bring 5 <sprite name=\"Wood\"> and %v more", w.Panel.m_Wording);
    }

    [Fact]
    public void Mission_number_reads_as_the_label_and_the_number()
    {
        using var w = new GoalsWorld();
        w.Panel!.SetMissionNb(3);
        Assert.Equal("任务 3", w.Panel.MissionNbText);
    }

    [Fact]
    public void A_tap_without_replay_does_nothing_and_a_replay_tap_marks_the_first_use()
    {
        // The save manager is needed because a replay tap records its first use there.
        using var w = new GoalsWorld(withSaveManager: true);
        int replays = 0;
        w.Panel!.onReplayPanCamera += replay => { Assert.True(replay); replays++; };

        w.Panel.m_CanReplayPanCam = false;
        w.Panel.OnClick();
        Assert.Equal(0, replays);
        Assert.False(w.Save!.GetHasTouchedPanCam());

        w.Panel.m_CanReplayPanCam = true;
        w.Panel.OnClick();
        Assert.Equal(1, replays);
        // A tap uses up the replay, so another tap needs the flag set again.
        Assert.False(w.Panel.m_CanReplayPanCam);
        Assert.True(w.Save.GetHasTouchedPanCam());
    }

    [Fact]
    public void Show_leaves_the_claim_state_and_pulses_only_with_the_switch()
    {
        using var w = new GoalsWorld();
        w.Panel!.ActivateRewardPanel(true);
        w.Panel.Show();
        Assert.False(w.Panel.m_IsOnGetRewardState);
        // The pulsing switch has not been overridden here, so its default is on.
        Assert.True(w.Panel.IsPulsing);
        w.Panel.Hide();
        Assert.False(w.Panel.IsPulsing);

        // The switch is read when the panel shows, so changing it between two calls to Show is
        // enough.
        w.Remote.SetOverride("B_PULSING_VFX_MISSIONS_UI", false);
        w.Panel.Show();
        Assert.False(w.Panel.IsPulsing);
    }
}
