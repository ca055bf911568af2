/*
 * Tests copying of object trees, asynchronous scene loading and transform arithmetic. The copy
 * tests build a template detached from any scene, instantiate it and check which references point
 * into the copy and which are shared. The scene tests register small builders by name, then use
 * the journal and the captured log to see what a load did. The transform tests use numbers that
 * can be checked by hand.
 */
using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Engine.Tests.Core;

public class SceneAndCopyTests : EngineTest
{
    /// <summary>
    /// Holds one field for each kind of reference the copier must tell apart: inside the tree, to
    /// itself, to an asset, to an outside object, and in collections and an event.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Child;
        public Holder? Self;
        public Texture2D? Asset;
        public GameObject? Outside;
        public List<GameObject> Pool = new();
        public int[] Numbers = { 1, 2 };
        public readonly EngineEvent Clicked = new();
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void Instantiate_remaps_references_into_the_copy_and_shares_the_rest()
    {
        var outside = new GameObject("Outside");
        var asset = new Texture2D(2, 2, "asset");
        var template = Templates.BuildDetached(() =>
        {
            var root = GameObject.Create("Tpl");
            var child = GameObject.Create("Child", root.transform);
            var h = root.AddComponent<Holder>();
            h.Child = child; h.Self = h; h.Asset = asset; h.Outside = outside;
            h.Pool.Add(child); h.Pool.Add(outside);
            // The listener is given its target apart from the lambda, which works on its parameter
            // and captures nothing. That lets the copy's event call the copy's Holder.
            h.Clicked.AddPersistentListener(h, x => x.Hit());
            return root;
        });
        var original = template.GetComponent<Holder>()!;
        var copy = EngineObject.Instantiate(template);
        var ch = copy.GetComponent<Holder>()!;

        Assert.NotSame(original, ch);
        // Child pointed into the template, so it must now point to the matching child of the copy.
        // Asset and Outside lie outside the template and stay the same objects.
        Assert.Same(copy.transform.GetChild(0).gameObject, ch.Child);
        Assert.Same(ch, ch.Self);
        Assert.Same(asset, ch.Asset);
        Assert.Same(outside, ch.Outside);
        // The list is rebuilt item by item under the same rule: its first entry is remapped and
        // its second is shared. The list and array are new objects, so changing the copy's
        // collections leaves the template's alone.
        Assert.Equal(new GameObject[] { ch.Child!, outside }, ch.Pool);
        Assert.NotSame(original.Pool, ch.Pool);
        Assert.NotSame(original.Numbers, ch.Numbers);
        ch.Clicked.Invoke();
        // Only the copy's counter rises, so the event was remapped and does not still call the
        // template.
        Assert.Equal(1, ch.Hits);
        Assert.Equal(0, original.Hits);
        Assert.Equal(SceneManager.GetActiveScene(), copy.scene);
    }

    [Fact]
    public void Templates_get_no_callbacks_but_their_copies_do_and_keep_the_active_flag()
    {
        Templates.Register("Test/Tpl", () => Make("T"));
        var tpl = Templates.Load("Test/Tpl")!;
        // A second load returns the same cached template, so changes made to it, such as the flag
        // set below, affect later copies.
        Assert.Same(tpl, Templates.Load("Test/Tpl"));
        Assert.Empty(Recorder.Journal);
        var copy = EngineObject.Instantiate(tpl);
        Assert.Equal(new[] { "T.Awake", "T.OnEnable" }, Recorder.Journal);
        Assert.Null(Templates.Load("Test/Missing"));
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Test/Missing"));

        Recorder.Journal.Clear();
        // Changes the flag without running callbacks. The copy made next takes over the inactive
        // state, so it is not woken and the journal stays empty.
        tpl.SetActiveSilently(false);
        var inactiveCopy = EngineObject.Instantiate(tpl);
        Assert.False(inactiveCopy.activeSelf);
        Assert.Empty(Recorder.Journal);
        _ = copy;
    }

    [Fact]
    public void Async_load_holds_at_exactly_point_nine_until_activation_is_allowed()
    {
        SceneManager.Register("A", _ => Make("A"));
        SceneManager.Register("B", _ => Make("B"));
        Rt.LoadSceneNow("A");
        var op = SceneManager.LoadSceneAsync("B")!;
        // Holds the switch: progress stops at 0.9 and scene A stays active for as long as this is
        // false, however many frames pass.
        op.allowSceneActivation = false;
        Host.Frames(10);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Recorder.Journal.Clear();
        op.allowSceneActivation = true;
        Host.Frame();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        // The old scene still gets its full update in the switching frame. Only then is it torn
        // down and B woken, and B has no Start yet because that belongs to the next frame.
        Assert.Equal(new[] { "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy", "B.Awake", "B.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void Unknown_scene_names_are_logged_and_load_nothing()
    {
        SceneManager.Register("K", _ => Make("K"));
        Rt.LoadSceneNow("K");
        Assert.Null(SceneManager.LoadSceneAsync("Nope"));
        SceneManager.LoadScene("Nope");
        Host.Frames(3);
        Assert.Equal("K", SceneManager.GetActiveScene().name);
        // One error for each of the two failed calls. The asynchronous call also returns null, so
        // its result needs a check before use.
        Assert.Equal(2, Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Nope")));
    }

    [Fact]
    public void Set_parent_keeps_world_position_when_asked()
    {
        var a = GameObject.Create("a");
        a.transform.localPosition = new Vector3(10, 0, 0);
        a.transform.localScale = new Vector3(2, 2, 2);
        var b = GameObject.Create("b");
        b.transform.localPosition = new Vector3(14, 4, 0);
        b.transform.SetParent(a.transform, true);
        Assert.Equal(new Vector3(14, 4, 0), b.transform.position);
        // World position is kept, so the local one is worked out: (14 - 10) / 2 = 2 and (4 - 0) /
        // 2 = 2.
        Assert.Equal(new Vector3(2, 2, 0), b.transform.localPosition);
        var c = GameObject.Create("c");
        c.transform.localPosition = new Vector3(1, 1, 0);
        c.transform.SetParent(a.transform, false);
        // With false the local position is kept and the world position moves instead: 10 + 2 × 1 =
        // 12 and 0 + 2 × 1 = 2. The inverse below takes that point back to (1, 1, 0).
        Assert.Equal(new Vector3(12, 2, 0), c.transform.position);
        Assert.Equal(new Vector3(1, 1, 0), a.transform.InverseTransformPoint(new Vector3(12, 2, 0)));
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(10, 20, 30)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = GameObject.Create("t").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        var e = t.localEulerAngles;
        // Compared to two decimals, since converting angles to a rotation and back can leave small
        // rounding errors.
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Rotating_ninety_degrees_about_z_turns_right_into_up()
    {
        var t = GameObject.Create("t").transform;
        t.localEulerAngles = new Vector3(0, 0, 90);
        // The point one unit to the right should land at (0, 1, 0), which fixes positive z
        // rotation as counter-clockwise with y up.
        var p = t.TransformPoint(new Vector3(1, 0, 0));
        Assert.Equal(0, p.X, 4);
        Assert.Equal(1, p.Y, 4);
    }
}
