/*
 * Runs the example avatar scene headless and checks it through the objects a player would touch.
 * Each test builds its own AvatarWorld, finds the live components in it, sets keys, button events
 * or flags, advances frames and compares the state with worked numbers. Input takes effect only as
 * frames run, so the tests step a few frames between changing a key and measuring. The helpers
 * share no state beyond the world passed to them; the mirror and saved-avatar tests first walk the
 * child into the spot, because the interact flag acts only there.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Game.Avatar.Common;
using LetterTrail.Game.Avatar.Example;
using LetterTrail.Game.Scenes.Avatar;

namespace LetterTrail.Game.Tests.AvatarScenes;

/// <summary>The walking child in fixed steps of 0.02 s (one a frame), its controls, the glowing spot and the mirror.</summary>
public class WalkAndMirrorTests
{
    /// <summary>
    /// Ten frames pass before a test sees the world, so its measurements start from a settled
    /// scene. The turning tests pass 1/64 s instead of the default because sums of 1/64 are exact
    /// in binary floating point.
    /// </summary>
    private static AvatarWorld World(float step = 0.02f)
    {
        var w = new AvatarWorld(AvatarExampleScene.Name, step: step);
        w.Host.Frames(10);
        return w;
    }

    /// <summary>Holds the keys of the flags (L, R, U, D, S for sprint) and lets go of the others.</summary>
    private static void Set(AvatarWorld w, string flags)
    {
        // The flag letters are directions, not key names: 'D' is down and holds the S key, while
        // 'S' is sprint and holds left shift. A flag that is absent releases its key, so an empty
        // string lets go of all five.
        foreach (var (flag, key) in new[] { ('L', KeyCode.A), ('R', KeyCode.D), ('U', KeyCode.W), ('D', KeyCode.S), ('S', KeyCode.LeftShift) })
            w.Hold(key, flags.Contains(flag));
    }

    /// <summary>
    /// The expected values are metres per second along x and z. Opposite keys do not cancel: right
    /// beats left and up beats down. A diagonal keeps the full speed on both axes, so "UR" covers
    /// about 2.83 m/s over the ground, and sprint doubles each axis.
    /// </summary>
    [Theory]
    [InlineData("R", 2, 0)]
    [InlineData("L", -2, 0)]
    [InlineData("U", 0, 2)]
    [InlineData("D", 0, -2)]
    [InlineData("LR", 2, 0)]
    [InlineData("UD", 0, 2)]
    [InlineData("UR", 2, 2)]
    [InlineData("US", 0, 4)]
    [InlineData("DLS", -4, -4)]
    public void Walk_run_and_diagonal_speeds_in_fixed_steps(string flags, float vx, float vz)
    {
        using var w = World();
        var c = w.Find<SimpleCharacterController>();
        Set(w, flags);
        // These frames let the keys reach the controller, so the measured stretch holds only
        // steady walking.
        w.Host.Frames(3);
        var p0 = c.transform.position;
        w.Host.Frames(25);
        var d = c.transform.position - p0;
        // 25 frames of 0.02 s are half a second, hence the factor 0.5: "DLS" at -4 on both axes
        // must move the child by (-2, 0, -2).
        Assert.True(AvatarWorld.Close(d, new Vector3(vx, 0, vz) * 0.5f, 1e-3f), flags + " moved " + d);
        Assert.True(c.InFloor);
    }

    [Fact]
    public void Standing_still_does_not_drift()
    {
        using var w = World();
        var c = w.Find<SimpleCharacterController>();
        var p0 = c.transform.position;
        w.Host.RunSeconds(1f);
        Assert.True(AvatarWorld.Close(c.transform.position, p0, 1e-4f), "drifted to " + c.transform.position);
        Assert.Equal(0f, p0.Y, 3);
    }

    [Fact]
    public void A_quarter_turn_takes_a_quarter_second()
    {
        // 1/64 s frames: the turn advances 4/64 a frame and starts from 0 in the frame the input arrives.
        using var w = World(1f / 64f);
        var c = w.Find<SimpleCharacterController>();
        var model = c.moveTransform!;
        Set(w, "R");
        // Half a second is twice the length of a quarter turn, so the child faces right before the
        // turn under test begins.
        w.Host.RunSeconds(0.5f);
        Assert.True(AvatarWorld.Close(model.forward, Vector3.UnitX), "facing " + model.forward);
        Set(w, "U");
        // The controls read the keys after the controller in a frame, so the turn starts a frame later.
        w.Host.Frames(17);
        // Frame 1 only reads the key, frame 2 blends by 0 and frame 17 by 15/16, so the facing is
        // still short of the target. The next frame reaches 16/16.
        Assert.False(AvatarWorld.Close(model.forward, Vector3.UnitZ, 1e-3f), "turned before 0.25 s");
        w.Host.Frame();
        Assert.True(AvatarWorld.Close(model.forward, Vector3.UnitZ, 1e-5f), "facing " + model.forward + " after 0.25 s");
    }

    [Fact]
    public void A_reversal_flips_past_its_midpoint_without_losing_the_facing()
    {
        using var w = World(1f / 64f);
        var c = w.Find<SimpleCharacterController>();
        var model = c.moveTransform!;
        Set(w, "R");
        w.Host.RunSeconds(0.5f);
        Set(w, "L");
        // The same count applies here: frame 2 blends by 0 and frame 10 by 8/16, where two
        // opposite directions cancel. Normalising that zero vector could give NaN, which is why
        // the rotation's parts are checked before the facing.
        for (int frame = 1; frame <= 20; frame++)
        {
            w.Host.Frame();
            var q = model.rotation;
            Assert.False(float.IsNaN(q.X) || float.IsNaN(q.Y) || float.IsNaN(q.Z) || float.IsNaN(q.W), "NaN facing at frame " + frame);
            // Frame 10 blends to exactly nothing: the facing stays until the blend points the other way.
            var expected = frame <= 10 ? Vector3.UnitX : -Vector3.UnitX;
            Assert.True(AvatarWorld.Close(model.forward, expected), "frame " + frame + " faces " + model.forward);
        }
    }

    /// <summary>
    /// The callback runs before its frame, so input sent at index i can already act in the frame
    /// whose height is stored at ys[i].
    /// </summary>
    private static List<float> Heights(AvatarWorld w, SimpleCharacterController c, int frames, Action<int>? each = null)
    {
        var ys = new List<float>();
        for (int i = 0; i < frames; i++) { each?.Invoke(i); w.Host.Frame(); ys.Add(c.transform.position.Y); }
        return ys;
    }

    [Fact]
    public void The_jump_waits_its_delay_pushes_once_and_ignores_a_press_in_the_air()
    {
        using var w = World();
        var c = w.Find<SimpleCharacterController>();
        var jump = w.Find<ControlsHandler>().jumpButton!;
        var ys = Heights(w, c, 90, i =>
        {
            // A press at the start and one at frame 30, in the air.
            if (i == 0 || i == 30) jump.onDown.Invoke();
            if (i == 1 || i == 31) jump.onUp.Invoke();
        });
        // Nothing before the delay of 0.15 s, then a push of 250 N on 1 kg for one 0.02 s step: 5 m/s.
        Assert.All(ys.Take(7), y => Assert.Equal(0f, y, 4));
        float apex = ys.Max();
        // A launch at 5 m/s under gravity of about 9.81 rises 25 / 19.62, or about 1.27 m. A push
        // applied in two steps would double the speed and go far above this range.
        Assert.InRange(apex, 1.15f, 1.35f);
        int top = ys.IndexOf(apex);
        // Heights after the apex may only fall, give or take rounding, so a late second push from
        // the press at frame 30 would show up here.
        Assert.True(ys.Skip(top).Zip(ys.Skip(top + 1)).All(p => p.Second <= p.First + 1e-5f), "rose again after the apex");
        Assert.Equal(0f, ys[^1], 3);
        Assert.True(c.InFloor);
    }

    [Fact]
    public void Holding_jump_jumps_again_on_landing()
    {
        using var w = World();
        var c = w.Find<SimpleCharacterController>();
        // onUp is never invoked, so the button counts as held for the whole run.
        w.Find<ControlsHandler>().jumpButton!.onDown.Invoke();
        var ys = Heights(w, c, 200);
        int takeoffs = 0;
        // A take-off is one step from below a millimetre to at or above it, so the rest of the
        // same flight is not counted again.
        for (int i = 1; i < ys.Count; i++) if (ys[i - 1] < 1e-3f && ys[i] >= 1e-3f) takeoffs++;
        Assert.True(takeoffs >= 2, takeoffs + " take-offs in 4 s");
    }

    private static void WalkIntoSpot(AvatarWorld w, SimpleCharacterController c)
    {
        Set(w, "U");
        // Reaching the spot is recognised by the controller's own interactElement. The extra
        // frames carry the child further in before the keys are released, and the last two let the
        // release take effect.
        Assert.True(w.Host.RunUntil(() => c.interactElement != null, 400), "never reached the spot");
        w.Host.Frames(5);
        Set(w, "");
        w.Host.Frames(2);
    }

    private static Color Glow(InteractElement e)
    {
        var block = new PropertyOverrides();
        // The glow is read from the renderer's property overrides, where the spot's colour is set,
        // and not from its material.
        e.neonRenderer!.GetPropertyOverrides(block);
        return block.GetColor(Shader.PropertyToID("_Color"));
    }

    [Fact]
    public void The_spot_glows_while_stood_in_and_the_camera_follows()
    {
        using var w = World();
        var c = w.Find<SimpleCharacterController>();
        var spot = w.Find<InteractElement>();
        var cam = Camera.main!.transform;
        // The offset is taken before the walk, so comparing it afterwards shows that the camera
        // moved by the same amount as the child.
        var offset = cam.position - c.transform.position;
        Assert.Equal(InteractElement.IdleColor, Glow(spot));
        WalkIntoSpot(w, c);
        Assert.Equal(InteractElement.HighlightColor, Glow(spot));
        Assert.True(AvatarWorld.Close(cam.position - c.transform.position, offset, 1e-3f), "camera left behind: " + (cam.position - c.transform.position));
        // Interact with nothing near does nothing; leaving restores the idle colour.
        Set(w, "D");
        Assert.True(w.Host.RunUntil(() => c.interactElement == null, 400));
        Set(w, "");
        Assert.Equal(InteractElement.IdleColor, Glow(spot));
        c.interact = true;
        w.Host.Frames(5);
        // With no spot near, the request is not consumed: the flag stays set and input stays
        // allowed.
        Assert.True(c.interact && c.canPerformInput);
    }

    [Fact]
    public void Overlapping_spots_keep_the_one_still_stood_in()
    {
        using var w = World();
        var c = w.Find<SimpleCharacterController>();
        var a = w.Find<InteractElement>();
        var other = new GameObject("SecondSpot");
        var r = other.AddComponent<MeshRenderer>();
        var b = other.AddComponent<InteractElement>();
        b.neonRenderer = r;
        var colliderA = a.GetComponent<Collider>()!;
        var colliderB = other.AddComponent<BoxCollider>();
        colliderB.isTrigger = true;
        // The trigger callbacks are called directly, which fixes their order: enter a, enter b,
        // leave a. An exit that cleared the current element without checking which spot was left
        // would lose b here.
        c.OnTriggerEnter(colliderA);
        c.OnTriggerEnter(colliderB);
        c.OnTriggerExit(colliderA);
        Assert.Same(b, c.interactElement);
        Assert.Equal(InteractElement.HighlightColor, Glow(b));
        Assert.Equal(InteractElement.IdleColor, Glow(a));
        c.OnTriggerExit(colliderB);
        Assert.Null(c.interactElement);
        Assert.Equal(InteractElement.IdleColor, Glow(b));
    }

    [Fact]
    public void The_mirror_zooms_in_a_second_blocks_input_and_gives_it_back_after_closing()
    {
        using var w = World();
        var c = w.Find<SimpleCharacterController>();
        var mirror = w.Find<MirrorController>();
        var cam = Camera.main!;
        var controls = w.Find<ControlsHandler>();
        WalkIntoSpot(w, c);
        Assert.False(mirror.editorCanvas!.activeSelf || mirror.mirrorCharacterModel!.activeSelf);
        // Held through the on-screen button, pressed with the pointer.
        w.Host.Move(240, 1080 - 360);
        w.Host.Frame();
        w.Host.Down();
        w.Host.Frame();
        Assert.True(c.up);
        c.interact = true;
        w.Host.Frame();
        w.Host.Frame();
        var at = c.transform.position;
        Assert.False(c.canPerformInput);
        Assert.False(mirror.controllersCanvas!.activeSelf);
        // The hidden button lets go of its flag.
        Assert.False(c.up);
        w.Host.RunSeconds(0.5f);
        // Halfway between 60 and 30 degrees is 45, so this range catches a zoom that jumps or has
        // hardly begun.
        Assert.InRange(cam.fieldOfView, 42f, 48f);
        Assert.False(mirror.editorCanvas.activeSelf, "the editor shows before the zoom ends");
        w.Host.RunSeconds(0.6f);
        // The comparison is exact: once its second is over, the zoom must rest on the target value
        // and not merely near it.
        Assert.Equal(30f, cam.fieldOfView);
        Assert.Equal(1.2f, cam.transform.localPosition.Y);
        Assert.True(mirror.editorCanvas.activeSelf && mirror.mirrorCharacterModel!.activeSelf);
        Assert.Equal(c.transform.position.X, mirror.mirrorCharacterModel.transform.position.X, 4);
        Assert.True(AvatarWorld.Close(c.moveTransform!.forward, Vector3.UnitZ), "not facing the mirror");
        Assert.True(AvatarWorld.Close(c.transform.position, at, 1e-4f), "moved while the mirror was open");

        w.Named("CloseMirror").GetComponent<LetterTrail.Engine.UI.Button>()!.onClick.Invoke();
        w.Host.RunSeconds(1.1f);
        Assert.Equal(60f, cam.fieldOfView);
        Assert.Equal(AvatarExampleScene.CameraStart.Y, cam.transform.localPosition.Y, 4);
        Assert.True(c.canPerformInput && mirror.controllersCanvas.activeSelf);
        Assert.False(mirror.editorCanvas.activeSelf || mirror.mirrorCharacterModel.activeSelf);
        // The pointer has been down since before the mirror opened. Standing still now shows that
        // the old press does not set the walking flag again when the button reappears.
        var after = c.transform.position;
        w.Host.RunSeconds(0.5f);
        Assert.True(AvatarWorld.Close(c.transform.position, after, 1e-4f), "walked on by itself after the mirror");
    }

    [Fact]
    public void Closing_during_the_zoom_stops_the_opening()
    {
        using var w = World();
        var mirror = w.Find<MirrorController>();
        var c = w.Find<SimpleCharacterController>();
        mirror.ActivateMirror();
        w.Host.RunSeconds(0.5f);
        mirror.DeactivateMirror();
        // The wait outlasts both the half second left of the opening and the whole closing zoom.
        // An opening still running would finish within it and show the editor again.
        w.Host.RunSeconds(1.5f);
        Assert.Equal(60f, Camera.main!.fieldOfView);
        Assert.False(mirror.editorCanvas!.activeSelf || mirror.mirrorCharacterModel!.activeSelf);
        Assert.True(mirror.controllersCanvas!.activeSelf && c.canPerformInput);
    }

    [Fact]
    public void Keys_and_held_buttons_each_hold_their_flag()
    {
        using var w = World();
        var c = w.Find<SimpleCharacterController>();
        var controls = w.Find<ControlsHandler>();
        controls.leftButton!.onDown.Invoke();
        w.Host.Frames(3);
        // The A key is up during these frames, so the keyboard check must not write its own "not
        // pressed" over a flag the button holds.
        Assert.True(c.left, "the keyboard overwrote the held button");
        w.Hold(KeyCode.D, true);
        w.Host.Frames(2);
        // The flags are independent: left and right may both be set, and the choice between them
        // is made only when the child moves.
        Assert.True(c.left && c.right);
        w.Hold(KeyCode.D, false);
        controls.leftButton.onUp.Invoke();
        w.Host.Frames(2);
        Assert.False(c.left || c.right);
        w.Host.Key(KeyCode.Space);
        Assert.False(c.jump, "a tap of space stays held");
    }

    [Fact]
    public void The_saved_avatar_comes_back_changed_from_the_mirror()
    {
        using var w = World();
        var c = w.Find<SimpleCharacterController>();
        WalkIntoSpot(w, c);
        c.interact = true;
        // Longer than the one-second zoom, so the mirror is fully open before the clothes change.
        w.Host.RunSeconds(1.2f);
        var mediator = w.Find<LetterTrail.Game.Avatar.Customization.CustomizationMediator>();
        mediator.torsoCustomization!.ChangeWithSaveItemInfo(new LetterTrail.Game.Avatar.Customization.SaveItemInfo("TOR_01_Sweater", 0, 0));
        mediator.capCustomization!.ChangeWithSaveItemInfo(new LetterTrail.Game.Avatar.Customization.SaveItemInfo("CAP_52_Helmet", 0, 0));
        w.Named("CloseMirror").GetComponent<LetterTrail.Engine.UI.Button>()!.onClick.Invoke();
        // Closing stores the avatar and the scene's child is dressed again from it; the frames let
        // that finish before the clothes are read.
        w.Host.Frames(3);
        Assert.Contains("TOR_01_Sweater", StoredSettings.GetString(LetterTrail.Game.Avatar.Customization.CustomizationMediator._SaveString));
        var spawner = w.Find<CharacterSpawner>();
        var meshes = spawner.currentMeshes!.transform;
        // Garments count as worn only if they are alive and active, since destroyed or
        // switched-off meshes can still be found among the children.
        var worn = Enumerable.Range(0, meshes.childCount).Select(meshes.GetChild).Where(t => t.IsAlive() && t.gameObject.activeSelf).Select(t => t.Name).ToList();
        Assert.Contains("TOR_01_Sweater", worn);
        Assert.DoesNotContain("TOR_00_TShirt", worn);
        var head = spawner.currentSkeleton!.transform.FindDeep("Bip001 Head")!;
        // Instantiated props carry a "(Clone)" suffix, which is removed so that the names can be
        // compared with the item names.
        var props = Enumerable.Range(0, head.childCount).Select(head.GetChild).Where(t => t.IsAlive()).Select(t => t.Name.Replace("(Clone)", "")).ToList();
        // The helmet must be the sole cap or hair prop on the head, so a leftover hair prop or a
        // second cap fails the test too.
        Assert.Equal(new[] { "CAP_52_Helmet" }, props.Where(p => p.StartsWith("CAP_") || p.StartsWith("HAIR_")).ToArray());
        Assert.Equal(0, w.Logs.Entries.Count(e => e.Level == LogLevel.Error));
    }
}
