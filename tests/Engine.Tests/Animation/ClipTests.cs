/*
 * Checks curve evaluation and the clip player that writes curves onto objects. Curves are
 * evaluated directly against worked values. The player is tested in two ways: by setting a state's
 * time and calling Sample without running a frame, and by calling Play and letting host frames of
 * 1/60 s move the time. FakePanel stands in for a UI component, giving the tracks properties, a
 * material and blend shapes to write to.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Tests.Core;

namespace LetterTrail.Engine.Tests.Animation;

/// <summary>
/// Tracks reach these members through strings such as "FakePanel.color.g", so renaming the class or
/// a member breaks the clips without a compile error.
/// </summary>
public class FakePanel : Behaviour
{
    public float alpha { get; set; } = 1f;
    public Vector2 anchoredPosition { get; set; }
    public Color color { get; set; } = Color.white;
    public Material material { get; set; } = new("mat", "Wipe", new[] { "_Cutoff" });
    /// <summary>
    /// Keeps the last weight written for each shape name, so the test can read back what a
    /// blendShape track passed on.
    /// </summary>
    public readonly Dictionary<string, float> Shapes = new();
    public void SetBlendShapeWeight(string name, float w) => Shapes[name] = w;
}

public class ClipTests : EngineTest
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 10f)]
    public void Linear_curves_interpolate_and_hold_their_ends(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 10).Evaluate(t), 4);

    [Fact]
    public void Hermite_curves_follow_tangents()
    {
        var flat = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        // With zero tangents the curve is 3t² - 2t³: 0.5 at the middle and about 0.156 at t =
        // 0.25, below the straight line.
        Assert.Equal(0.5f, flat.Evaluate(0.5f), 4);
        Assert.True(flat.Evaluate(0.25f) < 0.25f); // flat tangents ease in
        // The last argument is the tangent leaving the key. A slope of 4 adds 4 × 0.1406 at t =
        // 0.25, which lifts the value to about 0.72.
        var steep = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 1, 0, 0));
        Assert.True(steep.Evaluate(0.25f) > 0.5f);
    }

    [Fact]
    public void Clip_player_samples_ui_material_blend_shape_and_active_tracks_at_an_explicit_time()
    {
        var go = new GameObject("Panel");
        var panel = go.AddComponent<FakePanel>();
        var child = GameObject.Create("Badge", go.transform);
        child.SetActive(false);
        var clip = new AnimationClip("ScreenMenuOn", 0.5f)
            .SetCurve("", "localScale.x", AnimationCurve.Linear(0, 0, 0.5f, 1))
            .SetCurve("", "FakePanel.alpha", AnimationCurve.Linear(0, 0, 0.5f, 1))
            .SetCurve("", "FakePanel.anchoredPosition.y", AnimationCurve.Linear(0, -100, 0.5f, 0))
            .SetCurve("", "FakePanel.color.g", AnimationCurve.Linear(0, 0, 0.5f, 1))
            .SetCurve("", "material._Cutoff", AnimationCurve.Linear(0, 1, 0.5f, -1))
            .SetCurve("", "blendShape.FACE_Blink", AnimationCurve.Linear(0, 0, 0.5f, 100))
            .SetCurve("Badge", "active", AnimationCurve.Constant(1f));
        // The full name is needed because inside this namespace a bare Animation means the
        // namespace itself, not the component.
        var player = go.AddComponent<LetterTrail.Engine.Animation>();
        player.AddClip(clip, clip.name);
        var state = player["ScreenMenuOn"]!;
        state.enabled = true;
        // Halfway through the 0.5 s clip, so each linear track must give the middle of its two
        // ends: -100 to 0 gives -50, and 1 to -1 gives 0.
        state.time = 0.25f;
        player.Sample();
        Assert.Equal(0.5f, go.transform.localScale.X, 4);
        Assert.Equal(0.5f, panel.alpha, 4);
        Assert.Equal(-50f, panel.anchoredPosition.Y, 4);
        Assert.Equal(0.5f, panel.color.g, 4);
        Assert.Equal(0f, panel.material.GetFloat("_Cutoff"), 4);
        Assert.Equal(50f, panel.Shapes["FACE_Blink"], 4);
        Assert.True(child.activeSelf);
        state.time = 9f; // past the end: the end pose
        player.Sample();
        Assert.Equal(1f, panel.alpha);
    }

    [Fact]
    public void Clip_player_advances_only_enabled_states_and_stops_at_the_end_pose()
    {
        var go = new GameObject("Panel");
        var player = go.AddComponent<LetterTrail.Engine.Animation>();
        player.AddClip(new AnimationClip("ScreenMenuOff", 0.5f).SetCurve("", "localScale.y", AnimationCurve.Linear(0, 1, 0.5f, 0)), "ScreenMenuOff");
        player.AddClip(new AnimationClip("ScreenMenuOn", 0.5f).SetCurve("", "localScale.y", AnimationCurve.Linear(0, 0, 0.5f, 1)), "ScreenMenuOn");
        // Nothing has been played yet, so these frames must leave the time at 0.
        Host.Frames(10);
        Assert.Equal(0f, player["ScreenMenuOn"]!.time);
        Assert.True(player.Play("ScreenMenuOff"));
        Host.Frames(15);
        Assert.Equal(0.5f, go.transform.localScale.Y, 3);
        // With the 15 frames before, this makes 35 frames or 0.583 s, past the clip's 0.5 s. The
        // player has stopped by itself, and the scale stays at the last key instead of returning
        // to 1.
        Host.Frames(20);
        Assert.False(player.isPlaying);
        Assert.Equal(0f, go.transform.localScale.Y);
        Assert.False(player.Play("Missing"));
    }

    [Fact]
    public void A_track_without_a_target_is_warned_about_and_ignored()
    {
        var go = new GameObject("Panel");
        var player = go.AddComponent<LetterTrail.Engine.Animation>();
        player.AddClip(new AnimationClip("c", 1f).SetCurve("Nowhere", "localScale.x", AnimationCurve.Constant(2f)), "c");
        player.Play("c");
        Host.Frames(2);
        Assert.True(Logs.Contains(LogLevel.Warning, "Nowhere"));
        // The curve would have set x to 2, so an unchanged scale shows that the track did not fall
        // back to the player's own object.
        Assert.Equal(Vector3.One, go.transform.localScale);
    }
}
