/*
 * Pins down the order in which the engine calls lifecycle methods on behaviours, from scene load
 * through frames to destruction and shutdown. Tests build objects with Make, whose Recorder
 * components append each callback to one static journal, then compare that journal with an exact
 * list. Clearing the journal between steps separates what a load or activation did from what the
 * next frame did. Small private behaviours cover what Recorder cannot do: spawning, throwing and
 * persisting.
 */
using LetterTrail.Engine;

namespace LetterTrail.Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void Scene_load_wakes_everything_before_any_start_and_starts_before_the_first_update()
    {
        SceneManager.Register("T1", _ =>
        {
            var a = Make("A");
            Make("B", a.transform);
            Make("C", null, active: false);
        });
        Rt.LoadSceneNow("T1");
        // Each object gets Awake and OnEnable together before the next one is woken, parent first.
        // C is inactive and so leaves no entry at all.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();
        Host.Frame();
        // Callbacks go phase by phase across all objects: every Start, then every Update, then
        // every LateUpdate.
        Assert.Equal(new[] { "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void Inactive_at_load_wakes_inside_its_first_activation_and_starts_next_frame()
    {
        GameObject? c = null;
        SceneManager.Register("T2", _ => c = Make("C", null, active: false));
        Rt.LoadSceneNow("T2");
        Host.Frame();
        Assert.Empty(Recorder.Journal);
        // Activation wakes the object synchronously, inside this call. Start waits for the next
        // frame, where it comes ahead of the first Update.
        c!.SetActive(true);
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();
        Host.Frame();
        Assert.Equal(new[] { "C.Start", "C.Update", "C.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void Enable_and_disable_run_at_every_flip_and_awake_only_once()
    {
        // Toggling the object and toggling the component's enabled flag give the same OnDisable
        // and OnEnable pair, and neither repeats Awake.
        var go = Make("A");
        go.SetActive(false);
        go.SetActive(true);
        go.GetComponent<Recorder>()!.enabled = false;
        go.GetComponent<Recorder>()!.enabled = true;
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable", "A.OnDisable", "A.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void Created_during_a_frame_first_advances_in_the_next_one()
    {
        var spawner = new GameObject("S").AddComponent<Spawner>();
        Host.Frame(); // spawner starts
        Recorder.Journal.Clear();
        // Set after the spawner's first frame, so the new object is made in the middle of an
        // Update pass. N is woken at once but gets no Start, Update or LateUpdate until the
        // following frame.
        spawner.SpawnNextUpdate = true;
        Host.Frame();
        Assert.Equal(new[] { "N.Awake", "N.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();
        Host.Frame();
        Assert.Equal(new[] { "N.Start", "N.Update", "N.LateUpdate" }, Recorder.Journal);
    }

    private sealed class Spawner : Behaviour
    {
        public bool SpawnNextUpdate;
        protected override void Update()
        {
            if (!SpawnNextUpdate) return;
            // Cleared before spawning so that one request makes one object; otherwise later frames
            // would add more N entries.
            SpawnNextUpdate = false;
            Make("N");
        }
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_keeps_fields_readable()
    {
        var parent = Make("P");
        var child = Make("K", parent.transform);
        var rec = child.GetComponent<Recorder>()!;
        Host.Frame();
        Recorder.Journal.Clear();
        // Destroy only schedules the removal. Until the frame ends the parent counts as alive,
        // keeps its child and still gets its updates.
        EngineObject.Destroy(parent);
        Assert.True(parent.IsAlive());
        Assert.Equal(1, parent.transform.childCount);
        Host.Frame();
        // The whole tree is disabled first and destroyed second, parent before child in both
        // passes, so no OnDestroy runs while a relative is still enabled.
        Assert.Equal(new[] { "P.Update", "K.Update", "P.LateUpdate", "K.LateUpdate", "P.OnDisable", "K.OnDisable", "P.OnDestroy", "K.OnDestroy" }, Recorder.Journal);
        Assert.False(parent.IsAlive());
        Assert.False(rec.Alive());
        // The engine treats the component as dead, but the C# object still exists and its fields
        // can be read.
        Assert.Equal("K", rec.Label);
        EngineObject.Destroy(parent); // twice is harmless
        parent.SetActive(true);       // acting on it does nothing
        Host.Frame();
        Assert.False(parent.activeInHierarchy);
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_and_the_frame_goes_on()
    {
        // Added before Good, so Good.Update in the journal shows that the exception did not stop
        // the rest of the update pass. The log entry names both the callback and the type.
        new GameObject("Bad").AddComponent<Thrower>();
        Make("Good");
        Host.Frame();
        Assert.Contains("Good.Update", Recorder.Journal);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Update of Thrower") && e.Message.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_load_and_later_copies_destroy_themselves()
    {
        SceneManager.Register("P1", _ => new GameObject("Mgr").AddComponent<Manager>());
        SceneManager.Register("P2", _ => new GameObject("Other"));
        Rt.LoadSceneNow("P1");
        var first = Manager.Instance!;
        Rt.LoadSceneNow("P2");
        Assert.True(first.IsAlive());
        // The second load of P1 creates another manager, whose Awake finds the first one alive and
        // schedules its own object for destruction. The frame below carries that out, leaving one
        // instance and one counted Start.
        Rt.LoadSceneNow("P1");
        Host.Frame();
        Assert.Same(first, Manager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<Manager>());
        Assert.Equal(1, Manager.Starts);
        // These fields are static and outlive this test's engine, so they are reset by hand.
        Manager.Instance = null; Manager.Starts = 0;
    }

    private sealed class Manager : Behaviour
    {
        public static Manager? Instance;
        public static int Starts;
        protected override void Awake()
        {
            // The aliveness check matters because a destroyed manager leaves a non-null reference
            // behind. Without it, a stale Instance would make a new manager destroy itself. The
            // return keeps the copy from taking over Instance.
            if (Instance.Alive() && Instance != this) { Destroy(gameObject); return; }
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        protected override void Start() => Starts++;
    }

    [Fact]
    public void Shutdown_runs_quit_callbacks_before_disable_and_destroy()
    {
        Make("A");
        Host.Frame();
        Recorder.Journal.Clear();
        Rt.Shutdown();
        // Quit comes while the object is still enabled, so a quit handler can work with live
        // objects.
        Assert.Equal(new[] { "A.Quit", "A.OnDisable", "A.OnDestroy" }, Recorder.Journal);
    }

    [Fact]
    public void Hierarchy_lookups_follow_order_and_include_inactive_when_searching_deep()
    {
        var root = GameObject.Create("Root");
        var a = GameObject.Create("a", root.transform);
        var b = GameObject.Create("b", root.transform);
        var hidden = GameObject.Create("HEAD", a.transform);
        hidden.SetActive(false);
        GameObject.Create("HEAD", b.transform);
        Assert.Same(b.transform, root.transform.GetChild(1));
        Assert.Equal(2, root.transform.childCount);
        // Find looks at direct children only, and both HEAD objects are grandchildren. FindDeep
        // goes down the tree, counts inactive objects and returns the one under a, the earlier
        // sibling.
        Assert.Null(root.transform.Find("HEAD"));
        Assert.Same(hidden.transform, root.transform.FindDeep("HEAD"));
        // Names are case-sensitive: the child is called a.
        Assert.Null(root.transform.Find("A"));
        b.transform.SetSiblingIndex(0);
        Assert.Same(b.transform, root.transform.GetChild(0));
    }
}
