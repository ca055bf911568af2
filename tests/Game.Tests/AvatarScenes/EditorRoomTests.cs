/*
 * Drives the editor scene's room through its page controllers and a simulated pointer and
 * keyboard, then reads back weights, offsets, colours and angles. Editor opens the scene and,
 * unless told otherwise, runs three seconds so that start-up effects are over before a test acts.
 * Tests that follow a fade or a turn depend on the chosen frame step, 1/60 s by default and 0.25 s
 * for the face fades. Controllers are looked up by type, and meshes by name under the child's
 * Meshes object.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Avatar.Pages;
using LetterTrail.Game.Avatar.Room;
using LetterTrail.Game.Scenes.Avatar;

namespace LetterTrail.Game.Tests.AvatarScenes;

/// <summary>The editor's room: expressions and blinking, moves, menu rows, turning, light presets and bloom.</summary>
public class EditorRoomTests
{
    /// <summary>
    /// Pass settle as false to act before the scene has run a frame, as the menu test must: its row
    /// presses a button by itself early on.
    /// </summary>
    private static AvatarWorld Editor(float step = 1f / 60f, bool settle = true)
    {
        var w = new AvatarWorld(AvatarEditorScene.Name, step: step);
        if (settle) w.Host.RunSeconds(3f);
        return w;
    }

    private static SkinnedMeshRenderer Mesh(AvatarWorld w, string name) => w.Find<ExpressionsController>().kid!.transform.Find("Meshes")!.Find(name)!.GetComponent<SkinnedMeshRenderer>()!;

    private static FaceExpressionInfo Preset(string name) => AvatarPresets.Expressions.faceExpressionInfo.First(p => p.blendshapeName == name);

    /// <summary>
    /// The fade takes eight steps of 0.25 s, and step k closes k x 0.125 of the distance still
    /// left. MouthOpen heads for 80 and goes 10, 27.5 and so on; Angry falls from 80 to 70, then
    /// 52.5. At k = 8 the ratio is 1, so the targets are met exactly.
    /// </summary>
    [Fact]
    public void A_preset_fades_its_shapes_on_every_mesh_and_sends_the_others_to_zero()
    {
        // Quarter-second frames: each step closes t/2 s of what is left.
        using var w = Editor(0.25f);
        var page = w.Find<ExpressionsController>();
        var head = Mesh(w, "HEAD");
        var brows = Mesh(w, "EYEB_00_Thin");
        page.Show();
        // This outlasts a fade, so one begun by opening the page cannot overwrite the weights set
        // by hand below.
        w.Host.RunSeconds(2.5f);
        head.SetBlendShapeWeight("FACE_Angry", 80);
        brows.SetBlendShapeWeight("FACE_Angry", 80);
        head.SetBlendShapeWeight("SHAPE_NoseBig", 30);
        page.ChangeExpressionValue(Preset("Wow"));
        float expected = 0, angry = 80;
        // The weights are compared before the frame runs, because ChangeExpressionValue takes the
        // first step itself.
        for (int k = 1; k <= 8; k++)
        {
            float ratio = Math.Min(1f, k * 0.125f);
            expected += (80 - expected) * ratio;
            angry += (0 - angry) * ratio;
            Assert.Equal(expected, head.GetBlendShapeWeight("FACE_MouthOpen"), 3);
            Assert.Equal(angry, brows.GetBlendShapeWeight("FACE_Angry"), 3);
            w.Host.Frame();
        }
        Assert.Equal(80f, head.GetBlendShapeWeight("FACE_MouthOpen"));
        Assert.Equal(100f, head.GetBlendShapeWeight("FACE_BrowUp"));
        Assert.Equal(100f, brows.GetBlendShapeWeight("FACE_BrowUp"));
        Assert.Equal(0f, head.GetBlendShapeWeight("FACE_Angry"));
        Assert.Equal(30f, head.GetBlendShapeWeight("SHAPE_NoseBig"));
    }

    [Fact]
    public void A_new_preset_takes_over_from_the_weights_reached_and_an_unknown_shape_is_skipped()
    {
        using var w = Editor(0.25f);
        var page = w.Find<ExpressionsController>();
        var head = Mesh(w, "HEAD");
        page.Show();
        w.Host.RunSeconds(2.5f);
        page.ChangeExpressionValue(Preset("Happy"));
        w.Host.Frame();
        float reached = head.GetBlendShapeWeight("FACE_Smile");
        // Two steps towards 100 have run, one in the call and one in the frame: 12.5, then 12.5 +
        // 87.5 x 0.25 = 34.375.
        Assert.Equal(34.375f, reached, 3);
        var odd = new FaceExpressionInfo
        {
            blendshapeName = "Odd",
            blendshapeValues = { new BlendshapeValues { blendshapeName = "FACE_Nope", value = 50 }, new BlendshapeValues { blendshapeName = "FACE_Sad", value = 100 } },
        };
        page.ChangeExpressionValue(odd);
        Assert.True(w.Logs.Contains(LogLevel.Warning, "FACE_Nope"));
        // The new fade starts again at ratio 0.125 from the weight reached, so Smile drops to
        // 34.375 x 0.875, about 30.08, without a jump.
        Assert.Equal(reached * (1 - 0.125f), head.GetBlendShapeWeight("FACE_Smile"), 3);
        w.Host.RunSeconds(2.5f);
        Assert.Equal(100f, head.GetBlendShapeWeight("FACE_Sad"));
        Assert.Equal(0f, head.GetBlendShapeWeight("FACE_Smile"));
    }

    [Fact]
    public void The_head_blinks_while_the_page_is_closed_and_not_while_it_is_open()
    {
        using var w = Editor();
        var page = w.Find<ExpressionsController>();
        var head = Mesh(w, "HEAD");
        page.Hide();
        var closed = new List<float>();
        // 240 frames are 4 s. The first 180, or 3 s, must pass without a blink, and one must come
        // in the last second.
        for (int i = 0; i < 240; i++) { w.Host.Frame(); closed.Add(head.GetBlendShapeWeight("FACE_Blink")); }
        Assert.True(closed.Take(180).Max() < 1f, "blinked early");
        Assert.True(closed.Max() > 80f, "no blink in 4 s: " + closed.Max());
        // The eye has to be open again before the page is shown, or the rest of this blink would
        // count against the open page.
        Assert.True(w.Host.RunUntil(() => head.GetBlendShapeWeight("FACE_Blink") < 0.01f, 60));
        page.Show();
        var open = new List<float>();
        for (int i = 0; i < 300; i++) { w.Host.Frame(); open.Add(head.GetBlendShapeWeight("FACE_Blink")); }
        Assert.True(open.Max() < 1f, "blinked with the page open");
    }

    [Fact]
    public void Moves_scroll_the_room_and_leaving_the_page_poses_and_stops_it()
    {
        using var w = Editor();
        var moves = w.Find<AnimationController>();
        var walk = moves.animationStructures.First(a => a.triggerName == "Walk");
        var carpet = w.Named("Carpet").GetComponent<OffsetMaterial>()!;
        moves.Show();
        walk.button!.onClick.Invoke();
        var before = carpet.tilingAndOffset;
        w.Host.RunSeconds(1f);
        Assert.True(moves.offsetMaterials.All(o => o.offsetSpeed == new Vector2(0, 0.5f)));
        var st = carpet.tilingAndOffset;
        // X and Y hold the tiling and Z and W the offset, so only W moves: 0.5 a second for one
        // second.
        Assert.Equal((1f, 4f, 0.1f), (st.X, st.Y, st.Z));
        Assert.Equal(before.W + 0.5f, st.W, 2);
        var block = new PropertyOverrides();
        // The renderer's overrides are read back to show that the scrolled values reach the
        // material property and not just the component.
        carpet.GetComponent<Renderer>()!.GetPropertyOverrides(block);
        Assert.Equal(st, block.GetVector(Shader.PropertyToID("_MainTex_ST")));
        Assert.True(moves.animator!.GetCurrentAnimatorStateInfo(0).IsName("Walk"));

        moves.Hide();
        w.Host.RunSeconds(1f);
        Assert.True(moves.offsetMaterials.All(o => o.offsetSpeed == Vector2.Zero));
        // The carpet stops where it was; its offset is not set back.
        Assert.Equal(st.W, carpet.tilingAndOffset.W, 2);
        Assert.True(moves.animator.GetCurrentAnimatorStateInfo(0).IsName("Pose"));
        // The page remembers the move and plays it again when it opens.
        moves.Show();
        w.Host.RunSeconds(0.5f);
        Assert.Same(walk, moves.latest);
        Assert.True(moves.animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
    }

    [Theory]
    [InlineData(false, "Dress")]
    [InlineData(true, "Faces")]
    public void The_menu_row_presses_its_first_button_unless_another_was_pressed(bool pressFaces, string current)
    {
        using var w = Editor(settle: false);
        var row = w.All<ButtonsEffect>().First(r => r.menuButtons.Any(b => b.Name == "Menu_Faces"));
        // One frame lets the row start, and the press comes before the row would choose its first
        // button.
        w.Host.Frame();
        var faces = row.menuButtons.First(b => b.Name == "Menu_Faces");
        if (pressFaces) faces.button!.onClick.Invoke();
        w.Host.RunSeconds(1f);
        Assert.Equal("Menu_" + current, row.current!.Name);
        Assert.Equal(pressFaces, w.Find<ExpressionsController>().contentObject!.activeSelf);
        var chosen = row.current;
        Assert.Equal(Vector3.One, chosen.transform.localScale);
        Assert.Equal(LetterTrail.Game.Avatar.Customization.CustomColors.enabledButtonColor, chosen.button!.image!.color);
        foreach (var other in row.menuButtons.Where(b => b != chosen))
        {
            Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), other.transform.localScale);
            Assert.Equal(LetterTrail.Game.Avatar.Customization.CustomColors.disabledIconColor, other.icon!.color);
        }
        Assert.True(AvatarWorld.Close(row.markerImageTransform!.position, chosen.transform.position, 1e-3f));
    }

    /// <summary>
    /// The shown frame is floor(time x fps) modulo the frame count: 1.35 s at 10 fps is frame 13,
    /// and 13 mod 4 is 1. At 0.39 s the strip still shows 3, and at 0.4 s it starts over with 0.
    /// </summary>
    [Theory]
    [InlineData(4, 10f, 1.35f, 1)]
    [InlineData(4, 10f, 0.4f, 0)]
    [InlineData(4, 10f, 0.39f, 3)]
    [InlineData(1, 10f, 5f, 0)]
    [InlineData(3, 2f, 7.9f, 0)]
    public void Sprite_frames_follow_game_time(int frames, float fps, float time, int shown)
        => Assert.Equal(shown, PlayAnim.FrameAt(time, fps, frames));

    private static float YawOf(Transform t) => AvatarWorld.Yaw(t);

    /// <summary>
    /// The button is 1 for left, -1 for right and 0 for none, and the last number is the turn in
    /// degrees per second. Opposite keys cancel out, while a held button wins over an opposite key.
    /// </summary>
    public static TheoryData<string, KeyCode[], int, float> Turns => new()
    {
        { "left button", Array.Empty<KeyCode>(), 1, 90 },
        { "right button", Array.Empty<KeyCode>(), -1, -90 },
        { "A", new[] { KeyCode.A }, 0, 90 },
        { "right arrow", new[] { KeyCode.RightArrow }, 0, -90 },
        { "left arrow and D", new[] { KeyCode.LeftArrow, KeyCode.D }, 0, 0 },
        { "left button and right arrow", new[] { KeyCode.RightArrow }, 1, 90 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_room_turns_by_held_button_and_key(string name, KeyCode[] keys, int button, float degrees)
    {
        using var w = Editor();
        var room = w.Find<RoomControler>();
        var kid = room.elementsToRotate[0];
        var pedestal = room.elementsToRotate.Last();
        float yaw0 = YawOf(kid);
        foreach (var k in keys) w.Hold(k, true);
        if (button > 0) room.leftButton!.onDown.Invoke();
        if (button < 0) room.rightButton!.onDown.Invoke();
        // A separate frame takes in the queued keys before the half second of turning is run.
        w.Host.Frame();
        w.Host.Frames(30);
        foreach (var k in keys) w.Hold(k, false);
        (button > 0 ? room.leftButton : room.rightButton)!.onUp.Invoke();
        w.Host.Frames(5);
        float turned = YawOf(kid) - yaw0;
        // Thirty frames are 0.5 s, so 90 degrees per second gives 45. The margin of 2.5 covers an
        // extra frame of 1.5 degrees.
        Assert.True(Math.Abs(turned - degrees * 0.5f) < 2.5f, name + " turned " + turned);
        Assert.Equal(YawOf(kid), YawOf(pedestal), 2);
        Assert.True(room.elementsToRotate.Length >= 2);
    }

    [Fact]
    public void A_drag_on_the_child_turns_the_room_and_the_cursor_follows_the_pointer()
    {
        using var w = Editor();
        var rotate = w.Find<CharacterRotate>();
        var room = w.Find<RoomControler>();
        Assert.Single(Camera.main!.GetComponents<Pointer3DRaycaster>());
        w.Host.Move(960, 560);
        w.Host.Frame();
        Assert.True(rotate.pointerInside, "the pointer is not over the child");
        Assert.Same(rotate.cursorTexture, Cursor.current);
        w.Host.Down();
        w.Host.Frame();
        w.Host.Move(970, 560);
        w.Host.Frame();
        // Ten pixels to the right give -5. The value covers one frame's movement, so it is 0 in
        // the next frame, when the pointer rests though the button is still down.
        Assert.Equal(-5f, room.continuousDirection);
        w.Host.Frame();
        Assert.Equal(0f, room.continuousDirection);
        // Dragged off the child, the cursor stays until the release.
        w.Host.Move(1160, 560);
        w.Host.Frame();
        Assert.False(rotate.pointerInside);
        Assert.Same(rotate.cursorTexture, Cursor.current);
        w.Host.Up();
        w.Host.Frame();
        Assert.Null(Cursor.current);
        Assert.Equal(0f, room.continuousDirection);
        Assert.False(rotate.dragging);
    }

    [Fact]
    public void The_disco_preset_blooms_and_the_others_do_not()
    {
        using var w = Editor();
        var lights = w.Find<LightsSwitcher>();
        var bloom = lights.bloomEffect!;
        Assert.False(bloom.enabled);
        var disco = lights.lightsData[2];
        disco.menuButton!.button!.onClick.Invoke();
        Assert.True(bloom.enabled);
        Assert.Equal(new Color(0.2f, 0.05f, 0.25f), SceneLighting.ambientLight);
        Assert.Equal(new[] { false, false, true }, lights.lightsData.Select(d => d.objectToActivate!.activeSelf).ToArray());
        Assert.Equal(ReflectionSource.Custom, SceneLighting.reflectionSource);

        var device = new RecordingEffectDevice();
        var source = new RenderTexture(1280, 720, TargetFormat.RgbaHalf, 24, "camera");
        var back = new RenderTexture(1280, 720, TargetFormat.Rgba8, 0, "back buffer", isBackBuffer: true);
        bloom.OnRenderImage(source, back, device);
        var blits = device.Blits.Select(b => (b.destination!.width, b.destination.height, b.pass)).ToArray();
        // Each entry is width, height and pass. Pass 0 halves 1280 x 720, pass 1 halves three
        // times down to 80 x 45, pass 2 doubles three times back to 640 x 360, and pass 3 writes
        // the full-size back buffer.
        Assert.Equal(new[] { (640, 360, 0), (320, 180, 1), (160, 90, 1), (80, 45, 1), (160, 90, 2), (320, 180, 2), (640, 360, 2), (1280, 720, 3) }, blits);
        // The temporary targets have to be handed back by the end of the effect, or each drawn
        // frame would hold on to more.
        Assert.Equal(0, device.Outstanding);

        lights.lightsData[0].menuButton!.button!.onClick.Invoke();
        Assert.False(bloom.enabled);
        Assert.Equal(new[] { true, false, false }, lights.lightsData.Select(d => d.objectToActivate!.activeSelf).ToArray());
    }
}
