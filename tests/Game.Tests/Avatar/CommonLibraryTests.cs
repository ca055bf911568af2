/*
 * Tests the small shared helpers on a headless host that moves 0.3 s a frame, so each step of a
 * coroutine has a value that can be worked out by hand. Components are built in code, driven
 * through their public calls or pointer handlers, and read back after a counted number of frames.
 * Components that need their fields at start-up are added under an inactive object, which is
 * switched on once they are filled. ListHelpers.rng is static and several tests replace it, so
 * Dispose puts a fresh generator back.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Avatar.Common;

namespace LetterTrail.Game.Tests.Avatar;

/// <summary>The editor's common library: tween routines, the colour slider, the press button, the music button and the helpers.</summary>
public sealed class CommonLibraryTests : IDisposable
{
    private readonly HeadlessHost _host = new() { Step = 0.3f };
    private readonly LogCapture _logs = Log.Capture();

    /// <summary>
    /// Runs one frame first, so the host has already taken a 0.3 s step when a tween writes its
    /// first value inside StartCoroutine.
    /// </summary>
    public CommonLibraryTests() { Log.EchoToConsole = false; _host.Frame(); }

    /// <summary>
    /// Without a new generator, a seeded or counting one from the last test would go on serving
    /// whatever runs next.
    /// </summary>
    public void Dispose() { _logs.Dispose(); _host.Dispose(); ListHelpers.rng = new System.Random(); }

    /// <summary>
    /// Has no behaviour of its own; it is there because a coroutine has to be started on a
    /// component.
    /// </summary>
    private sealed class Runner : Behaviour { }

    private Runner NewRunner() => new GameObject("Runner").AddComponent<Runner>();

    /// <summary>
    /// Each row holds a label for the failure text, a curve or null for a straight blend, and five
    /// x positions on the way from 0 to 10. In the doubling row, 0.3 of the time gives 0.6 of the
    /// way, so 6; at 1.2 the curve holds its last value 2, so 20. The closing 10 ignores the curve.
    /// </summary>
    public static TheoryData<string, AnimationCurve?, float[]> Tweens() => new()
    {
        // A second at 0.3 s a frame: 0.3, 0.6, 0.9 and 1.2 of the way (not clamped), then exactly the end.
        { "no curve", null, new[] { 3f, 6f, 9f, 12f, 10f } },
        { "a curve that stays at 0", AnimationCurve.Constant(0f), new[] { 0f, 0f, 0f, 0f, 10f } },
        { "a curve that doubles, holding its end past the last key", AnimationCurve.Linear(0, 0, 1, 2), new[] { 6f, 12f, 18f, 20f, 10f } },
    };

    [Theory]
    [MemberData(nameof(Tweens))]
    public void A_position_tween_writes_one_step_a_frame_and_lands_exactly(string what, AnimationCurve? curve, float[] expected)
    {
        var runner = NewRunner();
        var target = new GameObject("Target").transform;
        var routine = runner.StartCoroutine(CoroutineTween.LerpPosition(target, new Vector3(10, 0, 0), 1f, curve));
        // The first sample is taken before any frame, because StartCoroutine runs the routine up
        // to its first wait at once. Four frames then add the other four values.
        var seen = new List<float> { target.position.X };
        for (int i = 0; i < 4; i++) { _host.Frame(); seen.Add(target.position.X); }
        Assert.True(expected.Zip(seen).All(p => MathF.Abs(p.First - p.Second) < 1e-4f), what + ": " + string.Join(", ", seen));
        // The frame that writes the exact end also finishes the routine; no extra frame is spent
        // on it.
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_tween_without_duration_writes_the_end_at_once_and_never_waits(float duration)
    {
        var runner = NewRunner();
        var target = new GameObject("Target").transform;
        target.localScale = Vector3.One;
        var routine = runner.StartCoroutine(CoroutineTween.LerpScale(target, new Vector3(2, 3, 4), duration, null));
        // No frame has run since StartCoroutine, so the write must have come from that call. A
        // negative duration acts like zero.
        Assert.Equal(new Vector3(2, 3, 4), target.localScale);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_colour_tween_blends_all_four_channels_and_stops_when_its_image_is_gone()
    {
        var runner = NewRunner();
        var image = UiFactory.CreateImage("Img", UiFactory.CreateCanvas("C").transform, null, new Color(0, 0, 0, 0));
        runner.StartCoroutine(CoroutineTween.LerpColor(image, new Color(1, 1, 1, 1), 1.2f, null));
        // The first step is 0.3 s of 1.2 s, a quarter of the way, and alpha moves with the other
        // channels.
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.25f), image.color);
        // Destroyed at the end of this frame, after the frame's step was written.
        EngineObject.Destroy(image.gameObject);
        _host.Frame();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), image.color);
        _host.Frame();
        // The runner is still alive and only the image is gone. A tween that went on would have
        // written 0.75 and then 1 in these two frames.
        _host.Frame();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), image.color);
    }

    [Fact]
    public void A_second_move_takes_over_from_where_the_first_had_got_to()
    {
        var mover = new GameObject("Mover").AddComponent<ChangeObjectPosition>();
        mover.objectToChange = new GameObject("Box").transform;
        mover.duration = 1.2f;
        var a = new GameObject("A").transform;
        a.position = new Vector3(12, 0, 0);
        var b = new GameObject("B").transform;
        b.position = new Vector3(0, 12, 0);
        mover.ChangePosition(a);
        _host.Frame();
        // Two steps of 0.3 s out of 1.2 s make half of the 12 units: 3 when started, 6 after one
        // frame.
        Assert.Equal(new Vector3(6, 0, 0), mover.objectToChange.position);
        mover.ChangePosition(b);
        // The second move starts at (6, 0, 0) and takes its first quarter at once: x is 6 * 0.75 =
        // 4.5 and y is 12 * 0.25 = 3. Starting from the origin would give x = 0.
        Assert.Equal(new Vector3(4.5f, 3, 0), mover.objectToChange.position);
        // Enough frames for the second move to end. An x of exactly 0 also shows that the first
        // move no longer pulls the box towards A.
        for (int i = 0; i < 5; i++) _host.Frame();
        Assert.Equal(new Vector3(0, 12, 0), mover.objectToChange.position);
    }

    [Fact]
    public void A_press_button_reports_up_once_per_press_and_on_every_leave()
    {
        var button = UiFactory.Rect("Press", UiFactory.CreateCanvas("C").transform).gameObject.AddComponent<ContinuousButton>();
        var events = new List<string>();
        button.onDown.AddListener(() => events.Add("down"));
        button.onUp.AddListener(() => events.Add("up"));
        var e = new PointerEventData();
        // The cases share one button and run in this order, so each has to leave it released for
        // the next. Leaving reports "up" even without a press, so a listener must bear an "up"
        // that had no "down". Leaving or hiding also ends the press, which is why the later
        // OnPointerUp adds nothing.
        var cases = new (string What, Action<ContinuousButton> Act, string[] Expected)[]
        {
            ("press and release", b => { b.OnPointerDown(e); b.OnPointerUp(e); }, new[] { "down", "up" }),
            ("press, drag off, release outside", b => { b.OnPointerDown(e); b.OnPointerExit(e); b.OnPointerUp(e); }, new[] { "down", "up" }),
            ("hover in and out without a press", b => { b.OnPointerEnter(e); b.OnPointerExit(e); }, new[] { "up" }),
            ("two presses", b => { b.OnPointerDown(e); b.OnPointerUp(e); b.OnPointerDown(e); b.OnPointerUp(e); }, new[] { "down", "up", "down", "up" }),
            ("hidden while held", b => { b.OnPointerDown(e); b.gameObject.SetActive(false); b.gameObject.SetActive(true); b.OnPointerUp(e); }, new[] { "down", "up" }),
            ("hidden when not held", b => { b.gameObject.SetActive(false); b.gameObject.SetActive(true); }, Array.Empty<string>()),
        };
        foreach (var (what, act, expected) in cases)
        {
            events.Clear();
            act(button);
            Assert.True(expected.SequenceEqual(events), what + ": " + string.Join(" ", events));
        }
    }

    /// <summary>
    /// Builds a slider whose colours come from a strip texture or from a gradient; each caller
    /// passes one of the two.
    /// </summary>
    private static ColorSlider Slider(Texture2D? texture = null, GradientData? gradient = null)
    {
        var go = UiFactory.Rect("Slider", UiFactory.CreateCanvas("C").transform).gameObject;
        go.SetActive(false); // set up before its creation step, as a scene would
        var raw = UiFactory.Rect("Strip", go.transform).gameObject.AddComponent<RawImage>();
        var s = go.AddComponent<ColorSlider>();
        s.colorImage = raw;
        s.textureGradientData = texture;
        s.gradientData = gradient;
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void The_colour_slider_reads_its_strip_texture_by_column_and_holds_the_last_column_at_value_1()
    {
        var strip = new Texture2D(32, 1, "Strip");
        // Red rises and blue falls by 1/31 per column, so no two columns are alike and an equal
        // colour identifies the column that was read.
        for (int x = 0; x < 32; x++) strip.SetPixel(x, 0, new Color(x / 31f, 0, 1 - x / 31f));
        var s = Slider(strip);
        // The columns agree with value * 32 rounded down and held at 31: 0.5 gives 16, 0.999 gives
        // 31.97 and so 31, and 1 would give 32, one past the end.
        var cases = new (float Value, int Column)[] { (0f, 0), (0.5f, 16), (0.999f, 31), (1f, 31) };
        foreach (var (value, column) in cases)
        {
            s.value = value;
            Assert.Equal(strip.GetPixel(column, 0), s.GetColor());
        }
    }

    [Fact]
    public void Setting_the_colour_slider_to_its_value_reports_the_colour_again_but_not_the_value()
    {
        var gradient = new GradientData { gradient = new Gradient((0, Color.red), (1, Color.blue)) };
        var s = Slider(gradient: gradient);
        var colours = new List<Color>();
        int values = 0;
        s.onValueChangedColor.AddListener(colours.Add);
        s.onValueChanged.AddListener(_ => values++);
        s.value = 1f;
        s.value = 1f;
        // Of the three calls only the first changes the value, so the value is reported once. The
        // colour is reported each time, even by the call that is silent about the value.
        s.SetValueWithoutNotify(1f);
        Assert.Equal(new[] { Color.blue, Color.blue, Color.blue }, colours);
        Assert.Equal(1, values);
        // Without a strip texture the slider shows its gradient as a 32 x 1 opaque picture.
        _host.Frame();
        var shown = s.colorImage!.texture!;
        Assert.Equal((32, 1), (shown.width, shown.height));
        Assert.Equal(Color.red, shown.GetPixel(0, 0));
        Assert.Equal(Color.blue, shown.GetPixel(31, 0));
        // The seed makes the draw repeatable. The check does not depend on which value comes out,
        // only on the last reported colour being the gradient's colour at that value.
        ListHelpers.rng = new System.Random(3);
        s.Randomize();
        Assert.Equal(gradient.gradient.Evaluate(s.value), colours[^1]);
    }

    [Fact]
    public void The_music_button_starts_muted_and_each_click_switches_the_volume()
    {
        var canvas = UiFactory.CreateCanvas("C");
        var button = UiFactory.CreateButton("Music", canvas.transform, "", Color.white, new Vector2(100, 100));
        var icon = UiFactory.CreateImage("Icon", button.transform, null, Color.white);
        var on = Sprite.Create(new Texture2D(2, 2, "on"));
        var off = Sprite.Create(new Texture2D(2, 2, "off"));
        var source = new GameObject("Music").AddComponent<AudioSource>();
        // A volume that is neither 0 nor 1 shows that both come from the button: 0 when it starts
        // and 1 after a click, not the earlier 0.5.
        source.volume = 0.5f;
        var holder = UiFactory.Rect("Holder", canvas.transform).gameObject;
        // Kept inactive until all five references are set, because the button mutes the source and
        // changes the icon as soon as it is switched on.
        holder.SetActive(false);
        var music = holder.AddComponent<MusicButton>();
        music.musicButton = button;
        music.musicIcon = icon;
        music.audioSource = source;
        music.audioOnIcon = on;
        music.audioOffIcon = off;
        holder.SetActive(true);
        Assert.Same(music, MusicButton._musicButton);
        Assert.Equal((0f, off), (source.volume, icon.sprite));
        button.onClick.Invoke();
        Assert.Equal((1f, on), (source.volume, icon.sprite));
        button.onClick.Invoke();
        Assert.Equal((0f, off), (source.volume, icon.sprite));
    }

    [Fact]
    public void The_searches_find_the_first_match_depth_first_and_the_topmost_matches()
    {
        var root = new GameObject("Root").transform;
        // Adds a named child and returns its transform, so calls can be nested. The tree becomes
        // Root with A and B; A holds Deep/HEAD and TOR_00_A/TOR_00_Inner, B holds HEAD and
        // TOR_01_B.
        Transform Add(string name, Transform parent) { var t = GameObject.Create(name, parent).transform; return t; }
        var a = Add("A", root);
        var headUnderA = Add("HEAD", Add("Deep", a));
        var b = Add("B", root);
        Add("HEAD", b);
        var partA = Add("TOR_00_A", a);
        Add("TOR_00_Inner", partA);
        var partB = Add("TOR_01_B", b);
        // The HEAD below A lies one level deeper than the one below B, so a search level by level
        // would return the other. The start itself is not a candidate, and case counts, as the
        // next two checks show.
        Assert.Same(headUnderA, TransformHelpers.RecursiveFindChild(root, "HEAD"));
        Assert.Null(TransformHelpers.RecursiveFindChild(root, "Root"));
        Assert.Null(TransformHelpers.RecursiveFindChild(root, "head"));
        // The search does not go below a match, so TOR_00_Inner is left out although its name
        // fits. Unlike RecursiveFindChild it tests the start too, so a condition that is always
        // true returns the root alone.
        Assert.Equal(new[] { partA, partB }, TransformHelpers.All(root, t => t.Name.StartsWith("TOR_", StringComparison.Ordinal)));
        Assert.Equal(new[] { root }, TransformHelpers.All(root, _ => true));
        Assert.Empty(TransformHelpers.All(root, _ => false));
        partA.localPosition = new Vector3(1, 2, 3);
        partA.localScale = new Vector3(2, 2, 2);
        partA.localEulerAngles = new Vector3(10, 20, 30);
        TransformHelpers.ResetTransform(partA);
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (partA.localPosition, partA.localRotation, partA.localScale));
    }

    /// <summary>
    /// Counts the draws made through Next(min, max), the overload that the reference shuffle below
    /// uses as well.
    /// </summary>
    private sealed class CountingRandom(int seed) : System.Random(seed)
    {
        public int Draws;
        public override int Next(int minValue, int maxValue) { Draws++; return base.Next(minValue, maxValue); }
    }

    [Fact]
    public void Shuffle_is_fisher_yates_from_the_end_and_draws_nothing_for_short_lists()
    {
        foreach (var list in new[] { new List<int>(), new List<int> { 7 } })
        {
            var rng = new CountingRandom(1);
            ListHelpers.rng = rng;
            var before = list.ToList();
            ListHelpers.Shuffle(list);
            Assert.Equal(before, list);
            Assert.Equal(0, rng.Draws);
        }
        var items = Enumerable.Range(0, 8).ToList();
        ListHelpers.rng = new System.Random(5);
        ListHelpers.Shuffle(items);
        var reference = Enumerable.Range(0, 8).ToArray();
        // An equal seed gives an equal sequence, so the two lists agree only if Shuffle draws the
        // same ranges in the same order and makes the same swaps.
        var r = new System.Random(5);
        for (int n = reference.Length; n > 1;)
        {
            int k = r.Next(0, n);
            // Lowered between draw and swap: n is first the exclusive upper bound and then the
            // index of the last open place. With 8 items the first draw is 0 to 7 and swaps with
            // index 7; after seven draws n is 1 and the loop ends.
            n--;
            (reference[k], reference[n]) = (reference[n], reference[k]);
        }
        Assert.Equal(reference, items);
    }

    [Fact]
    public void The_small_helpers_give_their_results()
    {
        Assert.Equal(-1, Array.Empty<int>().IndexOf(_ => true));
        // With duplicates the first index wins; no match and an empty list both give -1.
        Assert.Equal(1, new[] { 3, 8, 8 }.IndexOf(x => x == 8));
        Assert.Equal(-1, new[] { 3, 8 }.IndexOf(x => x == 9));
        Assert.Equal(0.5f, FloatHelpers.Remap(5, 0, 10, 0, 1));
        // Input outside the source range is carried on, not clamped: 2 in 0..1 becomes 10 + 2 * 10
        // = 30.
        Assert.Equal(30f, FloatHelpers.Remap(2, 0, 1, 10, 20));

        var gradient = new Gradient((0, new Color(1, 0, 0, 0.2f)), (1, new Color(0, 0, 1, 0.6f)));
        // The first and last columns fall exactly on the gradient's ends, and both rows are filled
        // alike. Dropping alpha writes 1 in place of the 0.2 and 0.6 in the gradient.
        var strip = TextureHelpers.CreateByGradient(gradient, 5, 2, withoutAlpha: true);
        Assert.Equal((TextureWrap.Clamp, FilterMode.Bilinear), (strip.wrapMode, strip.filterMode));
        Assert.Equal(new Color(1, 0, 0, 1), strip.GetPixel(0, 1));
        Assert.Equal(new Color(0, 0, 1, 1), strip.GetPixel(4, 0));
        Assert.Equal(0.6f, TextureHelpers.CreateByGradient(gradient, 2, 1, withoutAlpha: false).GetPixel(1, 0).a, 2);
        // A single column cannot show both ends of the gradient, so a width of 1 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureHelpers.CreateByGradient(gradient, 1, 1, true));
    }

    [Fact]
    public void The_material_helpers_touch_only_properties_the_shader_declares()
    {
        var alt = new Material(BuiltinShaders.LitAlt, "Alt");
        var tex = new Texture2D(2, 2, "t");
        // Green and the texture are markers: a getter that finds no such property must leave the
        // ref argument as it was.
        var keep = Color.green;
        Texture2D? keepTex = tex;
        MaterialHelpers.GetColorIfHasProperty(alt, Shader.PropertyToID("_Color"), ref keep);
        MaterialHelpers.GetTextureIfHasProperty(alt, Shader.PropertyToID("_MainTex"), ref keepTex);
        Assert.Equal(Color.green, keep);
        Assert.Same(tex, keepTex);
        MaterialHelpers.SetColorIfHasProperty(alt, Shader.PropertyToID("_Color"), Color.red);
        MaterialHelpers.SetTextureIfHasProperty(alt, Shader.PropertyToID("_MainTex"), tex);
        // Setting an undeclared property must leave nothing behind in the material, not even an
        // unused value.
        Assert.False(alt.HasValue(Shader.PropertyToID("_Color")) || alt.HasValue(Shader.PropertyToID("_MainTex")));
        // The counterpart with a property the shader does declare: the marker turns from green to
        // red, so the helpers do more than ignore every call.
        MaterialHelpers.SetColorIfHasProperty(alt, Shader.PropertyToID("_BaseColor"), Color.red);
        MaterialHelpers.GetColorIfHasProperty(alt, Shader.PropertyToID("_BaseColor"), ref keep);
        Assert.Equal(Color.red, keep);
    }

    [Fact]
    public void The_scene_loader_opens_a_known_scene_and_logs_an_unknown_one()
    {
        // Scenes are found by name, so they have to be registered before the loader is asked for
        // one.
        LetterTrail.Game.Scenes.GameScenes.RegisterAll();
        var loader = new GameObject("Loader").AddComponent<LetterTrail.Game.Avatar.Common.SceneLoader>();
        loader.sceneName = "NoSuchScene";
        loader.Load();
        _host.Frame();
        // An unknown name is reported in the log and does not throw, so the same loader can be
        // used again below.
        Assert.True(_logs.Contains(LogLevel.Error, "NoSuchScene"));
        loader.sceneName = LetterTrail.Game.Scenes.Avatar.AvatarEditorScene.Name;
        loader.Load();
        _host.Frame();
        // The mediator belongs to the editor scene, so finding one shows that the scene was really
        // opened.
        Assert.NotNull(EngineObject.FindFirstObjectOfType<LetterTrail.Game.Avatar.Customization.CustomizationMediator>());
    }
}
