/*
 * Covers transformations that finish in a single change, and the m_AlwaysImmediate field that
 * makes a timed play immediate. Each test spawns a small building from JSON in a TemplateRig,
 * takes the transformation from its Fx child, calls Play and reads the result from the objects,
 * materials or last animator request. Some kinds already act when they are created, so those tests
 * also check the state between Spawn and Play.
 */
using Game.Tests.Support;
using System.Numerics;
using System.Reflection;
using Engine;

namespace Game.Tests.Worlds.Transformations;

/// <summary>Kinds whose play is a single change, and the always-immediate switch.</summary>
public sealed class InstantTransformationTests
{
    /// <summary>
    /// Wraps the given text in the braces of Fx's single component, so it must hold bare fields,
    /// including the type. Model, Sign, Old and New are there to be the targets of its refs.
    /// </summary>
    private static string WithFx(string fx) => $$"""
        { "name": "Building", "children": [
          { "name": "Model", "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube", "m_Materials": [ { "m_Color": "#000000" } ] } ] },
          { "name": "Sign", "components": [ { "type": "MeshRenderer", "m_Primitive": "Quad" } ] },
          { "name": "Old" },
          { "name": "New" },
          { "name": "Fx", "components": [ { {{fx}} } ] }
        ] }
        """;

    /// <summary>
    /// Pairs each timed kind with whether it honours m_AlwaysImmediate. Each kind gets a duration
    /// of 1, so a timed play leaves a running sequence to count.
    /// </summary>
    public static TheoryData<string, bool> SequenceKinds => new()
    {
        { """ "type": "Transformation_Scale", "m_Transforms": [ { "ref": "Model" } ], "m_ToScale": [2, 2, 2], "m_Duration": 1 """, true },
        { """ "type": "Transformation_Color", "m_Renderers": [ { "ref": "Model" } ], "m_ColorSets": [ { "m_ColorName": "_Color", "m_ToColor": "#FFFFFF" } ], "m_AnimDuration": 1 """, true },
        { """ "type": "Transformation_ColorCutoff", "m_Renderers": [ { "ref": "Model" } ], "m_AnimDuration": 1 """, true },
        { """ "type": "Transformation_AtlasAnim", "m_Renderer": { "ref": "Sign" }, "m_Duration": 1, "m_Frames": [ { "m_Offset": [0.5, 0] }, { "m_Offset": [0, 0.5] } ] """, false },
        { """ "type": "Transformation_FakeShadow", "m_Renderer": { "ref": "Sign" }, "m_TransitionMat": {}, "m_EndMat": {}, "m_Duration": 1 """, false },
    };

    [Theory]
    [MemberData(nameof(SequenceKinds))]
    public void Always_immediate_turns_a_timed_play_into_an_immediate_one_for_the_kinds_that_honour_it(string fx, bool honoured)
    {
        using var rig = new TemplateRig();
        var root = rig.Spawn(WithFx(fx + """, "m_AlwaysImmediate": true """));
        rig.Step();

        // Asks for a timed play, so only the field in the JSON can make it immediate.
        root.Get<Transformation>("Fx").Play(false);

        // An immediate play leaves no sequence running, while a kind that ignores the field starts
        // one.
        Assert.Equal(honoured ? 0 : 1, rig.RunningSequences);
    }

    /// <summary>
    /// Either the argument or the field is enough for an immediate play. Timed means normalized
    /// time 0 at speed 1; immediate means time 1, the end of the state, at speed 0 so that the pose
    /// holds.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Walk", 0f, 1f)]
    [InlineData(true, false, "Walk", 1f, 0f)]
    [InlineData(false, true, "Walk", 1f, 0f)]
    public void Animator_state_plays_from_the_start_when_timed_and_holds_the_last_pose_when_immediate(
        bool immediate, bool alwaysImmediate, string state, float normalizedTime, float speed)
    {
        using var rig = new TemplateRig();
        // The flag is written as lower-case text by hand, because C# would print True or False,
        // which JSON does not accept.
        var root = rig.Spawn(WithFx(FormattableString.Invariant(
            $$""" "type": "Transformation_PlayAnimState", "m_StateName": "{{state}}", "m_AlwaysImmediate": {{(alwaysImmediate ? "true" : "false")}} """)));

        var fx = root.Get<Transformation_PlayAnimState>("Fx");
        fx.Play(immediate);

        // The template gives Fx no animator, so the test compares the request the component
        // recorded instead of a playing state.
        Assert.Equal(AnimatorRequest.State(state, normalizedTime, speed), fx.LastRequest);
    }

    /// <summary>
    /// The first row is a timed play and gets the transition trigger; the other two reach the end
    /// trigger, one through the argument and one through the field.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Open")]
    [InlineData(true, false, "Opened")]
    [InlineData(false, true, "Opened")]
    public void Animator_trigger_is_the_transition_one_when_timed_and_the_end_one_when_immediate(bool immediate, bool alwaysImmediate, string trigger)
    {
        using var rig = new TemplateRig();
        var root = rig.Spawn(WithFx(FormattableString.Invariant(
            $$""" "type": "Transformation_PlayAnimTrigger", "m_TransitionTrigger": "Open", "m_EndTrigger": "Opened", "m_AlwaysImmediate": {{(alwaysImmediate ? "true" : "false")}} """)));

        var fx = root.Get<Transformation_PlayAnimTrigger>("Fx");
        fx.Play(immediate);

        Assert.Equal(AnimatorRequest.Trigger(trigger), fx.LastRequest);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void Model_swap_hides_the_new_model_at_creation_and_shows_it_beside_or_instead_of_the_old_one(bool hasOld, bool keepOld, bool oldShown)
    {
        using var rig = new TemplateRig();
        // Without an old model the whole field is left out, so the component has no reference to
        // the Old object.
        string old = hasOld ? """ "m_OldModel": { "ref": "Old" }, """ : "";
        var root = rig.Spawn(WithFx(FormattableString.Invariant(
            $$""" "type": "Transformation_SwapModel", {{old}} "m_NewModel": { "ref": "New" }, "m_KeepOld": {{(keepOld ? "true" : "false")}} """)));
        // The template creates New active, so finding it inactive before Play shows that the
        // component hid it at creation.
        Assert.False(root.Child("New").ActiveSelf);

        root.Get<Transformation_SwapModel>("Fx").Play(false);

        Assert.True(root.Child("New").ActiveSelf);
        // When no old model was given, Old must stay active as an object the swap does not know,
        // and the row's oldShown value is ignored.
        Assert.Equal(hasOld ? oldShown : true, root.Child("Old").ActiveSelf);
    }

    [Fact]
    public void Enable_and_disable_objects_switch_their_lists_and_tolerate_an_absent_list()
    {
        using var rig = new TemplateRig();
        // Ruin starts active and House inactive, so both must change. The last two components have
        // no list at all, and an exception from either would fail the test.
        var root = rig.Spawn("""
            { "name": "Building", "children": [
              { "name": "Ruin" }, { "name": "House", "active": false },
              { "name": "Fx", "components": [
                  { "type": "Transformation_DisableObjects", "m_Objects": [ { "ref": "Ruin" } ] },
                  { "type": "Transformation_EnableObjects", "m_NewObjects": [ { "ref": "House" } ] },
                  { "type": "Transformation_DisableObjects" },
                  { "type": "Transformation_EnableObjects" } ] }
            ] }
            """);

        // Gather collects the transformations on Fx, so the components with and without lists are
        // played in one call.
        TransformationContainer.Play(TransformationContainer.Gather(root.Child("Fx")), false);

        Assert.False(root.Child("Ruin").ActiveSelf);
        Assert.True(root.Child("House").ActiveSelf);
    }

    [Fact]
    public void Shader_parameter_holds_the_old_value_from_creation_and_leaves_renderers_without_the_slot_alone()
    {
        using var rig = new TemplateRig();
        // Index 1 exists on Two but not on One, which has a single material. Both start _Glow at
        // 9, a value the component uses nowhere, so any write to it shows.
        var root = rig.Spawn("""
            { "name": "Building", "children": [
              { "name": "Two", "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube", "m_Materials": [ {}, { "m_Floats": { "_Glow": 9 } } ] } ] },
              { "name": "One", "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube", "m_Materials": [ { "m_Floats": { "_Glow": 9 } } ] } ] },
              { "name": "Fx", "components": [ { "type": "Transformation_ShaderParameter", "m_Renderers": [ { "ref": "Two" }, { "ref": "One" } ],
                  "m_MaterialIndex": 1, "m_ParameterName": "_Glow", "m_OldValue": 0.25, "m_NewValue": 0.75 } ] }
            ] }
            """);
        var two = root.Get<MeshRenderer>("Two");
        // Read before Play: the 9 from the template has already been replaced by the old value.
        Assert.Equal(0.25f, two.Materials[1].GetFloat("_Glow"));

        root.Get<Transformation_ShaderParameter>("Fx").Play(false);

        Assert.Equal(0.75f, two.Materials[1].GetFloat("_Glow"));
        // One's only material sits in slot 0 and keeps its 9, so the component did not fall back
        // to another slot.
        Assert.Equal(9f, root.Get<MeshRenderer>("One").Materials[0].GetFloat("_Glow"));
    }

    [Fact]
    public void Material_swap_changes_only_the_set_slots_and_gives_every_renderer_its_own_copy()
    {
        using var rig = new TemplateRig();
        var root = rig.Spawn("""
            { "name": "Building", "children": [
              { "name": "A", "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube", "m_Materials": [ { "m_Shader": "Roof" }, { "m_Shader": "Wall" } ] } ] },
              { "name": "B", "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube", "m_Materials": [ { "m_Shader": "Roof" }, { "m_Shader": "Wall" } ] } ] },
              { "name": "Fx", "components": [ { "type": "Transformation_SwapMat", "m_Renderers": [ { "ref": "A" }, { "ref": "B" } ],
                  "m_NewMats": [ { "m_Shader": "Unused" }, { "m_Shader": "Glass", "m_Color": "#00FF00" } ] } ] }
            ] }
            """);
        var fx = root.Get<Transformation_SwapMat>("Fx");
        // Files cannot write an empty entry yet; code can.
        var newMats = (List<Material?>)typeof(Transformation_SwapMat).GetField("m_NewMats", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(fx)!;
        // The null entry means slot 0 is to be left alone, so both renderers must still show Roof
        // there and never Unused.
        newMats[0] = null;

        fx.Play(false);

        var a = root.Get<MeshRenderer>("A");
        var b = root.Get<MeshRenderer>("B");
        Assert.Equal(new[] { "Roof", "Glass" }, a.Materials.Select(m => m.Shader));
        Assert.Equal(new[] { "Roof", "Glass" }, b.Materials.Select(m => m.Shader));
        // Painting A's new material red must leave B's green; with one shared material both would
        // turn red.
        a.Materials[1].Color = Color.Red;
        Assert.Equal(Color.Green, b.Materials[1].Color);
    }
}
