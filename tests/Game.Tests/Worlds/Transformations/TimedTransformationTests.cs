/*
 * Exercises the timed and immediate plays of the scale, colour, cutoff, blend shape, fake shadow
 * and atlas kinds on buildings spawned from JSON in a headless world. A test spawns a building,
 * fetches its component by child name, calls Play and then drives frames by hand with Step. A
 * timed fade takes its first step inside Play, so after n further frames its progress is (n + 1) *
 * frameTime / duration, and the expected in-between values rest on that. Exact end values and post
 * looks come once that progress has run out, or within the call when Play gets true.
 * RunningSequences shows whether anything is still being animated.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;

namespace Game.Tests.Worlds.Transformations;

/// <summary>Timed and immediate plays of the per-frame kinds: exact end values, post looks, Stop.</summary>
public sealed class TimedTransformationTests
{
    /// <summary>
    /// Absorbs the rounding of summed frame times in the in-between values; end values are compared
    /// exactly instead. It has to stay a float: Assert.Equal reads a float third argument as an
    /// absolute tolerance, but an int one, such as the 3 used further down, as a number of decimal
    /// places.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>A model, a hidden flag and a scale kind whose post look shows the flag.</summary>
    private static string ScaleBuilding(string scaleFields, string targets = """[ { "ref": "Model" } ]""") => $$"""
        { "name": "Building", "children": [
          { "name": "Model" },
          { "name": "Model2" },
          { "name": "Model3" },
          { "name": "Flag", "active": false },
          { "name": "Post", "components": [ { "type": "Transformation_EnableObjects", "m_NewObjects": [ { "ref": "Flag" } ] } ] },
          { "name": "Fx", "components": [ { "type": "Transformation_Scale", "m_Transforms": {{targets}}, "m_ToScale": [3, 3, 3],
              "m_HasPostTransfos": true, "m_PostTransfosContainer": { "ref": "Post" }, {{scaleFields}} } ] }
        ] }
        """;

    /// <summary>A black cube "Model" and colour looks beside it: each a name, its colour set (JSON) and its duration.</summary>
    private static string ColourBuilding(params (string Name, string ColorSet, string Duration)[] looks)
    {
        // Renders one look as a child object. Each look refers to the same "Model", so several
        // looks compete for one material. The duration is pasted in as text, which keeps number
        // formatting and culture out of the JSON.
        static string Look((string Name, string ColorSet, string Duration) l) => $$"""
            { "name": "{{l.Name}}", "components": [ { "type": "Transformation_Color", "m_Renderers": [ { "ref": "Model" } ],
                "m_ColorSets": [ {{l.ColorSet}} ], "m_AnimDuration": {{l.Duration}} } ] }
            """;
        // The looks are joined with commas after the "Model" entry, which itself ends in a comma,
        // so at least one look has to be passed to leave no dangling comma.
        return $$"""
            { "name": "Building", "children": [
              { "name": "Model", "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube", "m_Materials": [ { "m_Color": "#000000" } ] } ] },
              {{string.Join(",\n", looks.Select(Look))}}
            ] }
            """;
    }

    /// <summary>Half of the way at t = 1, held after: shows which t each in-between value came from.</summary>
    private const string HalfCurve = """{ "keys": [[0, 0, 0.5, 0.5], [1, 0.5, 0.5, 0.5]] }""";

    /// <summary>
    /// Checks the three axes one by one, since the scales in these tests are uniform and a kind
    /// that wrote only some axes would otherwise slip through.
    /// </summary>
    private static void AssertScale(float expected, Transform t)
    {
        Assert.Equal(expected, t.LocalScale.X, Tolerance);
        Assert.Equal(expected, t.LocalScale.Y, Tolerance);
        Assert.Equal(expected, t.LocalScale.Z, Tolerance);
    }

    /// <summary>
    /// With 0.04 s frames and a 0.1 s duration progress never lands on 1: it goes 0.4, 0.8, 1.2.
    /// That separates the last curve frame from the closing write, which takes a frame of its own.
    /// </summary>
    [Fact]
    public void Timed_scale_writes_the_exact_target_on_the_frame_after_progress_passes_one_then_plays_the_post_look()
    {
        // Going from 1 to 3 under HalfCurve gives 1 + 2 * (0.5 * t), so t = 0.4 yields 1.4 and t =
        // 0.8 yields 1.8.
        using var rig = new TemplateRig(frameTime: 0.04f);
        var root = rig.Spawn(ScaleBuilding($$""" "m_Duration": 0.1, "m_Curve": {{HalfCurve}} """));
        var model = root.Get<Transform>("Model");
        var flag = root.Child("Flag");
        rig.Step();

        root.Get<Transformation_Scale>("Fx").Play(false);
        AssertScale(1.4f, model); // t = 0.4, inside the call
        rig.Step();
        AssertScale(1.8f, model); // t = 0.8
        rig.Step();
        AssertScale(2.0f, model); // t = 1.2: the curve holds 0.5
        // Progress has passed 1 here, yet the post look must still wait for the frame that writes
        // the target.
        Assert.False(flag.ActiveSelf);

        rig.Step();
        // The curve stops at half way, so a scale of 3 can only come from the target being written
        // directly and not from the curve's last value.
        Assert.Equal(new Vector3(3, 3, 3), model.LocalScale);
        Assert.True(flag.ActiveSelf);
        Assert.Equal(0, rig.RunningSequences);
    }

    /// <summary>
    /// No frame is stepped in this test, so whatever it asserts must have happened inside Play.
    /// Both kinds have a duration of 1 s, which an immediate play has to ignore, and the post
    /// colour shows that the immediate flag is handed on to the post look.
    /// </summary>
    [Fact]
    public void Immediate_scale_writes_its_targets_and_its_post_colours_within_the_call()
    {
        using var rig = new TemplateRig();
        var root = rig.Spawn("""
            { "name": "Building", "children": [
              { "name": "Model", "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube", "m_Materials": [ { "m_Color": "#000000" } ] } ] },
              { "name": "Post", "components": [ { "type": "Transformation_Color", "m_Renderers": [ { "ref": "Model" } ],
                  "m_ColorSets": [ { "m_ColorName": "_Color", "m_ToColor": "#FF0000" } ], "m_AnimDuration": 1 } ] },
              { "name": "Fx", "components": [ { "type": "Transformation_Scale", "m_Transforms": [ { "ref": "Model" } ], "m_ToScale": [2, 2, 2],
                  "m_Duration": 1, "m_HasPostTransfos": true, "m_PostTransfosContainer": { "ref": "Post" } } ] }
            ] }
            """);

        root.Get<Transformation_Scale>("Fx").Play(true);

        Assert.Equal(new Vector3(2, 2, 2), root.Get<Transform>("Model").LocalScale);
        Assert.Equal(Color.Red, root.Get<MeshRenderer>("Model").Material.Color);
        // A post look played as timed would have left its one-second fade running here.
        Assert.Equal(0, rig.RunningSequences);
    }

    /// <summary>
    /// Progress is 0.1 in the call and 0.3 after two more frames, so the scale stops at 1 + 2 * 0.3
    /// = 1.6.
    /// </summary>
    [Fact]
    public void Stop_in_the_middle_of_a_scale_leaves_the_partial_scale_and_plays_no_post_look()
    {
        using var rig = new TemplateRig(frameTime: 0.1f);
        var root = rig.Spawn(ScaleBuilding(""" "m_Duration": 1 """));
        var fx = root.Get<Transformation_Scale>("Fx");
        rig.Step();
        fx.Play(false);
        rig.Step(2); // t = 0.3

        fx.Stop();
        // Twenty frames are 2 s, twice the duration: a sequence that survived Stop would have
        // reached 3 and shown the flag by now.
        rig.Step(20);

        AssertScale(1.6f, root.Get<Transform>("Model"));
        Assert.False(root.Child("Flag").ActiveSelf);
        Assert.Equal(0, rig.RunningSequences);
    }

    /// <summary>
    /// Shape 0 lifts the mesh by 2 at full weight, so the highest vertex measures the weight that
    /// really reached the geometry, not just the stored number.
    /// </summary>
    [Fact]
    public void A_blend_shape_moves_the_run_time_mesh_to_its_weight_then_plays_its_post_look()
    {
        using var rig = new TemplateRig(frameTime: 0.1f);
        var root = rig.Spawn("""
            { "name": "Building", "children": [
              { "name": "Model", "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube" },
                  { "type": "BlendShapeRenderer", "m_Renderer": { "ref": "Model", "component": "MeshRenderer" },
                    "m_Shapes": [ { "m_Scale": [1, 1, 1], "m_Offset": [0, 2, 0] }, { "m_Scale": [1, 0.5, 1] } ] } ] },
              { "name": "Flag", "active": false },
              { "name": "Post", "components": [ { "type": "Transformation_EnableObjects", "m_NewObjects": [ { "ref": "Flag" } ] } ] },
              { "name": "Fx", "components": [ { "type": "Transformation_BlendShape", "m_SMRenderers": [ { "ref": "Model" } ],
                  "m_BlendShapeIndex": 0, "m_BlendShapeValue": 1, "m_Duration": 0.4,
                  "m_HasPostTransfos": true, "m_PostTransfosContainer": { "ref": "Post" } } ] }
            ] }
            """);
        var shapes = root.Get<BlendShapeRenderer>("Model");
        // Must be read before Play, while the weight is still zero, because later heights are
        // compared relative to it.
        float baseTop = shapes.BlendedMesh!.Vertices.Max(v => v.Y);
        rig.Step();

        root.Get<Transformation_BlendShape>("Fx").Play(false);
        // 0.1 s of 0.4 s is a quarter, and a quarter of the offset of 2 raises the top by 0.5.
        Assert.Equal(0.25f, shapes.GetBlendShapeWeight(0), 1e-4f); // t = 0.25 inside the call
        Assert.Equal(baseTop + 0.5f, shapes.BlendedMesh.Vertices.Max(v => v.Y), 1e-4f);
        // The second shape must stay untouched; only the index named in the template may move.
        Assert.Equal(0f, shapes.GetBlendShapeWeight(1));
        // Three frames bring progress to 1 and the fourth leaves room for the closing write and
        // the post look.
        rig.Step(4);
        Assert.Equal(1f, shapes.GetBlendShapeWeight(0));
        Assert.Equal(baseTop + 2f, shapes.BlendedMesh.Vertices.Max(v => v.Y), 1e-4f);
        Assert.True(root.Child("Flag").ActiveSelf);
        Assert.Equal(0, rig.RunningSequences);
    }

    /// <summary>
    /// Black to white makes the red channel equal to the progress: 0.1 s of 0.5 s gives 0.2.
    /// </summary>
    [Fact]
    public void Stop_in_the_middle_of_a_colour_fade_keeps_the_colour_it_reached()
    {
        using var rig = new TemplateRig(frameTime: 0.1f);
        var root = rig.Spawn(ColourBuilding(("Fx", """{ "m_ColorName": "_Color", "m_ToColor": "#FFFFFF" }""", "0.5")));
        var fx = root.Get<Transformation_Color>("Fx");
        rig.Step();
        fx.Play(false); // t = 0.2 inside the call

        fx.Stop();
        // Ten frames are 1 s, twice the fade's duration, so a fade that was still alive would have
        // turned the model white.
        rig.Step(10);

        Assert.Equal(0.2f, root.Get<MeshRenderer>("Model").Material.Color.R, 1e-3f);
        Assert.Equal(0, rig.RunningSequences);
    }

    /// <summary>
    /// Both looks write "_Color" of the same material, so a look left running would overwrite the
    /// other one.
    /// </summary>
    [Fact]
    public void A_quick_toggle_between_two_colour_looks_ends_on_the_look_played_last()
    {
        using var rig = new TemplateRig(frameTime: 0.1f);
        var root = rig.Spawn(ColourBuilding(
            ("Alive", """{ "m_ColorName": "_Color", "m_ToColor": "#00FF00" }""", "2"),
            ("Dead", """{ "m_ColorName": "_Color", "m_ToColor": "#FF0000" }""", "0.3")));
        var alive = root.Get<Transformation_Color>("Alive");
        var dead = root.Get<Transformation_Color>("Dead");
        rig.Step();
        alive.Play(false);
        rig.Step();
        // This Stop decides the outcome. The green fade lasts 2 s and the red one 0.3 s, so
        // without it green would go on writing long after red had finished.
        alive.Stop(); // the owner leaves the alive look the way it leaves every look
        dead.Play(false);
        // Forty frames are 4 s, past the end of both fades.
        rig.Step(40);

        Assert.Equal(Color.Red, root.Get<MeshRenderer>("Model").Material.Color);
    }

    /// <summary>
    /// The post look is a ten-second colour fade, so it is still under way at the checks and can be
    /// told apart from an immediate play, which would already show white.
    /// </summary>
    [Fact]
    public void A_timed_scale_of_three_targets_runs_one_sequence_and_plays_its_post_look_once_at_the_end()
    {
        using var rig = new TemplateRig(frameTime: 0.1f);
        var root = rig.Spawn("""
            { "name": "Building", "children": [
              { "name": "A" }, { "name": "B" }, { "name": "C" },
              { "name": "Model", "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube", "m_Materials": [ { "m_Color": "#000000" } ] } ] },
              { "name": "Post", "components": [ { "type": "Transformation_Color", "m_Renderers": [ { "ref": "Model" } ],
                  "m_ColorSets": [ { "m_ColorName": "_Color", "m_ToColor": "#FFFFFF" } ], "m_AnimDuration": 10 } ] },
              { "name": "Fx", "components": [ { "type": "Transformation_Scale", "m_Transforms": [ { "ref": "A" }, { "ref": "B" }, { "ref": "C" } ],
                  "m_ToScale": [2, 2, 2], "m_Duration": 0.3, "m_HasPostTransfos": true, "m_PostTransfosContainer": { "ref": "Post" } } ] }
            ] }
            """);
        rig.Step();

        root.Get<Transformation_Scale>("Fx").Play(false);
        // One sequence drives the three targets together, which gives a single end at which the
        // post look can start.
        Assert.Equal(1, rig.RunningSequences);
        // The 0.3 s scale is over within these five frames, and its post fade has begun.
        rig.Step(5);

        foreach (var name in new[] { "A", "B", "C" }) Assert.Equal(new Vector3(2, 2, 2), root.Get<Transform>(name).LocalScale);
        // Only the post colour fade runs now, and it runs timed: one play, not immediate.
        Assert.Equal(1, rig.RunningSequences);
        // White would mean that the post look had been played as immediate.
        Assert.NotEqual(Color.White, root.Get<MeshRenderer>("Model").Material.Color);
    }

    /// <summary>
    /// With an empty target list nothing is scaled, and the two modes differ: the immediate play
    /// still goes on to its post look, the timed one does not.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_scale_with_no_target_plays_its_post_look_only_when_immediate(bool immediate, bool postPlayed)
    {
        using var rig = new TemplateRig();
        var root = rig.Spawn(ScaleBuilding(""" "m_Duration": 0.5 """, targets: "[]"));
        rig.Step();

        root.Get<Transformation_Scale>("Fx").Play(immediate);
        // Sixty frames are 1 s, twice the duration, so a post look that was merely late would have
        // shown the flag.
        rig.Step(60);

        Assert.Equal(postPlayed, root.Child("Flag").ActiveSelf);
        // "Model" exists in the building but is not listed as a target, so it keeps its scale.
        Assert.Equal(Vector3.One, root.Get<Transform>("Model").LocalScale);
    }

    /// <summary>
    /// Zero would be a division by zero in a progress of elapsed time over duration, and a negative
    /// value would run it backwards. Both must end like a finished play: exact target, post look,
    /// nothing running.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_scale_without_a_positive_duration_ends_on_the_next_frame(float duration)
    {
        using var rig = new TemplateRig();
        // Invariant formatting keeps the number valid JSON whatever the culture of the machine.
        var root = rig.Spawn(ScaleBuilding(FormattableString.Invariant($""" "m_Duration": {duration} """)));
        rig.Step();

        root.Get<Transformation_Scale>("Fx").Play(false);
        rig.Step();

        Assert.Equal(new Vector3(3, 3, 3), root.Get<Transform>("Model").LocalScale);
        Assert.True(root.Child("Flag").ActiveSelf);
        Assert.Equal(0, rig.RunningSequences);
    }

    /// <summary>
    /// FxA names FxB as its post look and FxB names FxA, which closes a loop. An immediate play
    /// follows post looks inside the call, so without a guard against re-entry it would recurse
    /// until the stack overflowed; that Play returns at all is part of the test.
    /// </summary>
    [Fact]
    public void Scale_kinds_whose_post_looks_hold_each_other_or_themselves_play_once_each()
    {
        using var rig = new TemplateRig();
        var root = rig.Spawn("""
            { "name": "Building", "children": [
              { "name": "A" }, { "name": "B" }, { "name": "Flag", "active": false },
              { "name": "FxA", "components": [
                  { "type": "Transformation_Scale", "m_Transforms": [ { "ref": "A" } ], "m_ToScale": [2, 2, 2],
                    "m_HasPostTransfos": true, "m_PostTransfosContainer": { "ref": "FxB" } } ] },
              { "name": "FxB", "components": [
                  { "type": "Transformation_Scale", "m_Transforms": [ { "ref": "B" } ], "m_ToScale": [4, 4, 4],
                    "m_HasPostTransfos": true, "m_PostTransfosContainer": { "ref": "FxA" } },
                  { "type": "Transformation_EnableObjects", "m_NewObjects": [ { "ref": "Flag" } ] } ] }
            ] }
            """);

        root.Get<Transformation_Scale>("FxA").Play(true);

        Assert.Equal(new Vector3(2, 2, 2), root.Get<Transform>("A").LocalScale);
        Assert.Equal(new Vector3(4, 4, 4), root.Get<Transform>("B").LocalScale);
        // The flag belongs to a second component on FxB, so breaking the loop must not skip the
        // other looks on the same container.
        Assert.True(root.Child("Flag").ActiveSelf);
    }

    /// <summary>
    /// Replaying must read the material again for its start colour; reusing the black of the first
    /// play would make the glow jump back.
    /// </summary>
    [Fact]
    public void A_second_colour_play_starts_from_the_colours_the_first_fade_had_reached()
    {
        using var rig = new TemplateRig(frameTime: 0.1f);
        var root = rig.Spawn(ColourBuilding(("Fx", """{ "m_ColorName": "_Glow", "m_ToColor": [1, 1, 1, 1] }""", "1")));
        var fx = root.Get<Transformation_Color>("Fx");
        var material = root.Get<MeshRenderer>("Model").Material;
        // The template sets only the main colour, so the start value of "_Glow" is given here,
        // before the first Play reads it.
        material.SetColor("_Glow", Color.Black);
        rig.Step();
        fx.Play(false);
        // One step in the call and four here make 0.5 of the one-second fade.
        rig.Step(4); // t = 0.5

        fx.Play(false);

        var from = fx.ColorSets[0].m_FromColors[0];
        Assert.Equal(0.5f, from.R, 3);
        Assert.Equal(0.55f, material.GetColor("_Glow").R, 3); // the new fade's first step: 10 % of the way from 0.5
        // Nine more frames would complete the second fade; twelve leave room for its closing
        // write.
        rig.Step(12);
        Assert.Equal(new Color(1, 1, 1, 1), material.GetColor("_Glow"));
    }

    /// <summary>
    /// The curve rises straight from 0 to 2. This separates the curve's value, which is written as
    /// it is, from the end value, which is 1 whatever the curve says.
    /// </summary>
    [Fact]
    public void Colour_cutoff_starts_hidden_writes_the_curve_value_itself_and_ends_at_one()
    {
        using var rig = new TemplateRig(frameTime: 0.1f);
        var root = rig.Spawn("""
            { "name": "Building", "children": [
              { "name": "Model", "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube", "m_Materials": [ { "m_Floats": { "_ColorCutoff": 0.7 } } ] } ] },
              { "name": "Fx", "components": [ { "type": "Transformation_ColorCutoff", "m_Renderers": [ { "ref": "Model" } ],
                  "m_AnimDuration": 1, "m_AnimCurve": { "keys": [[0, 0, 2, 2], [1, 2, 2, 2]] } } ] }
            ] }
            """);
        var material = root.Get<MeshRenderer>("Model").Material;
        // No frame has run and nothing was played, yet the authored 0.7 is already gone: the kind
        // writes 0 while the building is created.
        Assert.Equal(0f, material.GetFloat("_ColorCutoff"));
        rig.Step();

        root.Get<Transformation_ColorCutoff>("Fx").Play(false);
        rig.Step(5); // t = 0.6

        // At t = 0.6 the curve gives 1.2, so a value above 1 must not be clamped on the way.
        Assert.Equal(1.2f, material.GetFloat("_ColorCutoff"), 3);
        // Progress reaches 1 on the fourth of these frames; the others leave room for the closing
        // write of 1.
        rig.Step(6);
        Assert.Equal(1f, material.GetFloat("_ColorCutoff"));
        Assert.Equal(0, rig.RunningSequences);
    }

    /// <summary>
    /// Runs the same template twice in one world: the first building plays to its end, the second
    /// is stopped half way.
    /// </summary>
    [Fact]
    public void Fake_shadow_fades_a_copy_of_its_transition_material_then_wears_its_end_material_and_stop_keeps_the_fade()
    {
        const string Template = """
            { "name": "Building", "children": [
              { "name": "Shadow", "components": [ { "type": "MeshRenderer", "m_Primitive": "Plane", "m_Materials": [ { "m_Shader": "Unlit" } ] } ] },
              { "name": "Fx", "components": [ { "type": "Transformation_FakeShadow", "m_Renderer": { "ref": "Shadow" },
                  "m_TransitionMat": { "m_Shader": "ShadowTransition" }, "m_EndMat": { "m_Shader": "ShadowEnd" },
                  "m_FromValue": 2, "m_ToValue": 4, "m_Duration": 1 } ] }
            ] }
            """;
        using var rig = new TemplateRig(frameTime: 0.25f);
        var root = rig.Spawn(Template);
        var shadow = root.Get<MeshRenderer>("Shadow");
        var fx = root.Get<Transformation_FakeShadow>("Fx");
        rig.Step();

        fx.Play(false);
        Assert.Equal("ShadowTransition", shadow.Material.Shader);
        // A quarter of the way from 2 to 4 is 2.5, written in the call itself, so the transition
        // material is never shown without its first fade value.
        Assert.Equal(2.5f, shadow.Material.GetFloat(Transformation_FakeShadow.c_CutoutFactorName), 3);
        rig.Step(4);
        Assert.Equal("ShadowEnd", shadow.Material.Shader);

        var stopped = rig.Spawn(Template);
        var stoppedShadow = stopped.Get<MeshRenderer>("Shadow");
        stopped.Get<Transformation_FakeShadow>("Fx").Play(false);
        // Progress is now 0.5, which is a factor of 3.
        rig.Step();
        stopped.Get<Transformation_FakeShadow>("Fx").Stop();
        // Eight frames are 2 s, twice the duration. The end material must not appear after Stop,
        // and the factor must stay at 3.
        rig.Step(8);
        Assert.Equal("ShadowTransition", stoppedShadow.Material.Shader);
        Assert.Equal(3f, stoppedShadow.Material.GetFloat(Transformation_FakeShadow.c_CutoutFactorName), 3);
    }

    /// <summary>
    /// Two seconds over four frames give 0.5 s, or five steps of 0.1 s, to each.
    /// </summary>
    [Fact]
    public void An_atlas_of_four_frames_over_two_seconds_shows_each_for_half_a_second_and_ends_after_the_last_wait()
    {
        using var rig = new TemplateRig(frameTime: 0.1f);
        var root = rig.Spawn("""
            { "name": "Building", "children": [
              { "name": "Sign", "components": [ { "type": "MeshRenderer", "m_Primitive": "Quad" } ] },
              { "name": "Fx", "components": [ { "type": "Transformation_AtlasAnim", "m_Renderer": { "ref": "Sign" }, "m_Duration": 2,
                  "m_Frames": [ { "m_Tiling": [0.5, 0.5], "m_Offset": [0, 0] }, { "m_Tiling": [0.5, 0.5], "m_Offset": [0.5, 0] },
                                { "m_Tiling": [0.5, 0.5], "m_Offset": [0, 0.5] }, { "m_Tiling": [0.5, 0.5], "m_Offset": [0.5, 0.5] } ] } ] }
            ] }
            """);
        var material = root.Get<MeshRenderer>("Sign").Material;
        rig.Step();

        root.Get<Transformation_AtlasAnim>("Fx").Play(false);
        // Index 0 is the offset right after Play, so shown[n] is what is visible after n steps,
        // and the changes are due at 5, 10 and 15.
        var shown = new List<Vector2> { material.TextureOffset };
        for (int frame = 1; frame <= 20; frame++)
        {
            rig.Step();
            shown.Add(material.TextureOffset);
            // The last frame is already on show from step 15, but its own wait still counts: the
            // sequence must be alive at step 19 and gone at step 20.
            if (frame == 19) Assert.Equal(1, rig.RunningSequences);
        }

        Assert.Equal(new Vector2(0.5f, 0.5f), material.TextureScale);
        // Checking index 4 as well as 5 pins the change to one exact step instead of merely an
        // order.
        Assert.Equal(new Vector2(0, 0), shown[4]);
        Assert.Equal(new Vector2(0.5f, 0), shown[5]);
        Assert.Equal(new Vector2(0, 0.5f), shown[10]);
        Assert.Equal(new Vector2(0.5f, 0.5f), shown[15]);
        Assert.Equal(new Vector2(0.5f, 0.5f), shown[20]);
        Assert.Equal(0, rig.RunningSequences);
    }

    /// <summary>
    /// "Empty" has no frame list, so even a timed play must start no sequence and leave its
    /// renderer's tiling at one.
    /// </summary>
    [Fact]
    public void An_immediate_atlas_shows_the_last_frame_and_one_without_frames_changes_nothing()
    {
        using var rig = new TemplateRig();
        var root = rig.Spawn("""
            { "name": "Building", "children": [
              { "name": "Sign", "components": [ { "type": "MeshRenderer", "m_Primitive": "Quad" } ] },
              { "name": "Other", "components": [ { "type": "MeshRenderer", "m_Primitive": "Quad" } ] },
              { "name": "Fx", "components": [ { "type": "Transformation_AtlasAnim", "m_Renderer": { "ref": "Sign" }, "m_Duration": 2,
                  "m_Frames": [ { "m_Tiling": [0.5, 1], "m_Offset": [0, 0] }, { "m_Tiling": [0.5, 1], "m_Offset": [0.5, 0] } ] } ] },
              { "name": "Empty", "components": [ { "type": "Transformation_AtlasAnim", "m_Renderer": { "ref": "Other" }, "m_Duration": 2 } ] }
            ] }
            """);

        root.Get<Transformation_AtlasAnim>("Fx").Play(true);
        root.Get<Transformation_AtlasAnim>("Empty").Play(false);

        Assert.Equal(new Vector2(0.5f, 0), root.Get<MeshRenderer>("Sign").Material.TextureOffset);
        Assert.Equal(Vector2.One, root.Get<MeshRenderer>("Other").Material.TextureScale);
        Assert.Equal(0, rig.RunningSequences);
    }
}
