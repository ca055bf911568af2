/*
 * Runs the physics world through whole engine frames and checks stepping, motion, contacts,
 * trigger events and queries against numbers worked out by hand. Host.Step is set to the fixed
 * step, so one Host.Frame normally owes one physics step, and frame counts translate directly into
 * step counts. Floor and Body build the common scene, and StepProbe writes callbacks into the
 * shared Recorder.Journal, where their order can be compared line by line. A probe's OnStep hook
 * lets a test act inside a fixed step, ahead of the simulation of that same step. Queries are
 * called directly and use the scene as it stands.
 */
using System.Numerics;
using LetterTrail.Engine.Tests.Core;

namespace LetterTrail.Engine.Tests.Physics;

/// <summary>Writes its fixed steps, frames and trigger callbacks into the shared journal.</summary>
public sealed class StepProbe : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>
    /// Counted before OnStep is invoked, so a hook that sees 3 is running in the third step.
    /// </summary>
    public int FixedSteps;
    public float SeenDelta;
    public Action<StepProbe>? OnStep;

    protected override void Start() => Recorder.Journal.Add(Name + ".Start");

    protected override void FixedUpdate()
    {
        FixedSteps++;
        // Time.deltaTime has to report the fixed step while FixedUpdate runs, whatever the length
        // of the frame around it.
        SeenDelta = Time.deltaTime;
        Recorder.Journal.Add(Name + ".FixedUpdate");
        OnStep?.Invoke(this);
    }

    protected override void Update() => Recorder.Journal.Add(Name + ".Update");

    public void OnTriggerEnter(Collider other) => Recorder.Journal.Add(Name + ".enter(" + other.Name + ")");
    public void OnTriggerExit(Collider other) => Recorder.Journal.Add(Name + ".exit(" + other.Name + ")");
}

public class PhysicsTests : EngineTest
{
    /// <summary>
    /// Must equal the engine's default Time.fixedDeltaTime, as the formulas below use it as the
    /// length of one step.
    /// </summary>
    private const float Dt = 0.02f;
    private const float G = 9.81f;

    public PhysicsTests() { Host.Step = Dt; }

    /// <summary>A floor whose top is at y = 0.</summary>
    private static BoxCollider Floor()
    {
        var go = GameObject.Create("Floor");
        go.transform.position = new Vector3(0, -0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(40, 1, 40);
        return box;
    }

    /// <summary>A body with its pivot at the feet and an upright capsule 2 high, radius 0.5.</summary>
    private static Rigidbody Body(string name, Vector3 feet, Transform? parent = null)
    {
        // The capsule's centre is 1 above the pivot and its height is 2, so its lowest point is
        // the pivot itself. A body resting on the floor therefore reads position.Y = 0, and
        // body.position can be compared with surface heights directly.
        var go = GameObject.Create(name, parent);
        go.transform.position = feet;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 1, 0);
        capsule.radius = 0.5f;
        capsule.height = 2;
        return go.AddComponent<Rigidbody>();
    }

    private static void Near(float expected, float actual, float tolerance = 1e-4f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // ---- the fixed step in the frame -------------------------------------------------------------

    [Theory]
    // frame deltas (seconds), time scale, expected fixed steps
    [InlineData(new[] { 1f / 60 }, 60, 1f, 50)]
    [InlineData(new[] { 0.02f }, 50, 1f, 50)]
    [InlineData(new[] { 0.1f }, 1, 1f, 5)]
    // A slow frame runs 5 steps and drops the rest: the next short frame owes nothing.
    [InlineData(new[] { 0.3f, 0.01f }, 1, 1f, 5)]
    [InlineData(new[] { 0.3f, 0.02f }, 1, 1f, 6)]
    [InlineData(new[] { 1f / 60 }, 60, 0f, 0)]
    [InlineData(new[] { 1f / 60 }, 60, 0.5f, 25)]
    [InlineData(new[] { 0.01f }, 3, 1f, 1)]
    public void Steps_come_from_scaled_time_in_whole_steps_with_at_most_five_a_frame(float[] deltas, int repeat, float timeScale, int expected)
    {
        var probe = GameObject.Create("P").AddComponent<StepProbe>();
        Rt.Frame(0); // Start, with nothing in the accumulator
        // Steps are counted from here, so any taken during the start frame don't affect the
        // result.
        int before = probe.FixedSteps;
        Rt.TimeScale = timeScale;
        // Scaled time accumulates and is spent in steps of 0.02 s. Sixty frames of 1/60 s give 1
        // s, or 50 steps, and 25 at half scale. Three frames of 0.01 s give one step with 0.01 s
        // left over. A frame of 0.3 s would owe 15 but runs 5 and forgets the rest, so a following
        // 0.01 s adds none and a following 0.02 s adds one.
        for (int r = 0; r < repeat; r++)
            foreach (var d in deltas) Rt.Frame(d);
        Assert.Equal(expected, probe.FixedSteps - before);
        // With a time scale of 0 no step runs, so the probe has no delta to check.
        if (expected > 0) Assert.Equal(Dt, probe.SeenDelta);
    }

    [Fact]
    public void A_step_runs_after_input_and_before_the_frame_callbacks_and_its_triggers_follow_its_callbacks()
    {
        Floor();
        var zone = GameObject.Create("Zone");
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.isTrigger = true;
        zoneBox.size = new Vector3(2, 4, 2);
        var body = Body("Kid", new Vector3(5, 0, 0));
        // The body's probe is added before the zone's, and the expected journal depends on that:
        // Kid comes ahead of Zone in the Start, FixedUpdate and Update lines, although the zone
        // object was created first.
        body.gameObject.AddComponent<StepProbe>().OnStep = p =>
        {
            if (p.FixedSteps == 3) p.GetComponent<Rigidbody>()!.MovePosition(Vector3.Zero);
        };
        zone.AddComponent<StepProbe>();
        // The first frame calls Start and Update but no FixedUpdate, so the third fixed step falls
        // in the fourth frame. That step moves the body from x = 5, outside the zone, to its
        // middle, and the enter lines must appear before the same frame's Update.
        Host.Frames(4);

        // No step before Start; then step callbacks, the simulation with its trigger callbacks, then Update.
        Assert.Equal(new[]
        {
            "Kid.Start", "Zone.Start", "Kid.Update", "Zone.Update",
            "Kid.FixedUpdate", "Zone.FixedUpdate", "Kid.Update", "Zone.Update",
            "Kid.FixedUpdate", "Zone.FixedUpdate", "Kid.Update", "Zone.Update",
            "Kid.FixedUpdate", "Zone.FixedUpdate", "Zone.enter(Kid)", "Kid.enter(Zone)", "Kid.Update", "Zone.Update",
        }, Recorder.Journal);
    }

    // ---- bodies ----------------------------------------------------------------------------------

    [Fact]
    public void A_body_falls_step_by_step_and_comes_to_rest_on_the_floor()
    {
        Floor();
        var body = Body("Kid", new Vector3(0, 3, 0));
        Host.Frame(); // the body's first step is in this frame
        // Velocity first, then position: after n steps the drop is g·dt²·n(n+1)/2.
        Assert.Equal(1, Rt.FixedStepCount);
        int steps = 1;
        // After 38 steps the drop is 9.81 × 0.0004 × 741, about 2.908, so the feet are still 0.092
        // above the floor. The 39th step would bring the drop to about 3.061, more than the 3
        // available, so contact has to happen exactly there.
        while (steps < 38) { Host.Frame(); steps++; }
        Near(3 - G * Dt * Dt * 38 * 39 / 2, body.position.Y);
        Near(-G * Dt * 38, body.velocity.Y, 1e-3f);
        Host.Frame(); // the 39th step would reach below the floor
        Near(0, body.position.Y);
        // Compared without tolerance: landing must remove the downward speed completely, or a
        // resting body would keep a small velocity from gravity.
        Assert.Equal(0, body.velocity.Y);
        // A body at rest must neither sink, creep sideways nor bounce while gravity goes on
        // pulling in every step.
        Host.Frames(100);
        Near(new Vector3(0, 0, 0), body.position);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    public static TheoryData<string, float> StaticShapes => new()
    {
        // shape under the body, the height of its top at x = z = 0
        { "box", 0f },
        { "turned box", 0f },
        { "sphere", 1f },
        { "capsule", 1.5f },
        { "scaled sphere", 2f },
    };

    [Theory]
    [MemberData(nameof(StaticShapes))]
    public void A_body_lands_on_top_of_each_static_shape(string shape, float top)
    {
        var go = GameObject.Create(shape);
        switch (shape)
        {
            case "box":
                go.transform.position = new Vector3(0, -0.5f, 0);
                go.AddComponent<BoxCollider>().size = new Vector3(4, 1, 4);
                break;
            case "turned box":
                go.transform.position = new Vector3(0, -0.5f, 0);
                // A turn about the vertical axis leaves the top face level, so the landing height
                // stays at 0.
                go.transform.localEulerAngles = new Vector3(0, 45, 0);
                go.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
                break;
            case "sphere":
                // The body comes down exactly on the highest point, where the contact pushes
                // straight up and gives it no reason to slide off.
                go.AddComponent<SphereCollider>().radius = 1;
                break;
            case "capsule":
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = 0.5f;
                // Height includes the rounded ends and is centred on the object, so the top is at
                // 3 / 2 = 1.5.
                c.height = 3;
                break;
            case "scaled sphere":
                go.transform.localScale = new Vector3(2, 2, 2);
                go.AddComponent<SphereCollider>().radius = 1; // radius 2 in the world
                break;
        }
        var body = Body("Kid", new Vector3(0, top + 1, 0));
        // The body starts 1 above the surface and needs 23 steps to fall that far (0.003924 × 276
        // is about 1.083), so 60 frames leave time to settle.
        Host.Frames(60);
        Near(top, body.position.Y, 1e-3f);
        Assert.Equal(0, body.velocity.Y);
    }

    /// <summary>
    /// Force and Acceleration are scaled by the step, while Force and Impulse are divided by the
    /// mass. With these numbers the four modes give 1, 2, 50 and 100, so no two of them can be
    /// confused.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // mode, Δv for a push of 100 on a body of mass 2 in a step of 0.02 s
        { ForceMode.Force, 100 * Dt / 2 },
        { ForceMode.Acceleration, 100 * Dt },
        { ForceMode.Impulse, 100f / 2 },
        { ForceMode.VelocityChange, 100f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void A_push_changes_the_velocity_once_by_its_mode(ForceMode mode, float deltaV)
    {
        var body = Body("Kid", new Vector3(0, 10, 0));
        // Without gravity the push is the one thing that changes the velocity, so it can be
        // compared with the table value directly.
        body.useGravity = false;
        body.mass = 2;
        Host.Frame();
        body.AddForce(new Vector3(0, 100, 0), mode);
        Host.Frame();
        Near(deltaV, body.velocity.Y);
        // The new velocity already moves the body in the step that applies the push: for Force
        // that is 10 + 1 × 0.02.
        Near(10 + deltaV * Dt, body.position.Y);
        Host.Frame();
        // A further frame must leave the velocity alone, which shows that the push was used up by
        // one step and isn't applied again.
        Near(deltaV, body.velocity.Y);
    }

    [Fact]
    public void A_jump_from_the_floor_rises_falls_and_lands()
    {
        Floor();
        var body = Body("Kid", Vector3.Zero);
        Host.Frames(5);
        Near(0, body.position.Y);
        body.AddForce(Vector3.UnitY * 250, ForceMode.Force); // mass 1: Δv = 5 in one step
        Host.Frame();
        // Gravity acts in the same step as the push, so the body leaves the floor at 5 - 0.1962 =
        // 4.8038.
        Near(5 - G * Dt, body.velocity.Y);
        float peak = 0;
        bool fell = false;
        for (int i = 0; i < 100; i++)
        {
            Host.Frame();
            peak = MathF.Max(peak, body.position.Y);
            fell |= body.velocity.Y < -0.01f;
        }
        Assert.True(fell);
        float v0 = 5 - G * Dt;
        // The closed formula gives about 1.18. Stepped motion, which updates velocity before
        // position, peaks about 0.05 higher, and the wide tolerance allows for that.
        Near(v0 * v0 / (2 * G), peak, 0.1f);
        Near(0, body.position.Y);
        Assert.Equal(0, body.velocity.Y);
    }

    [Fact]
    public void Move_position_is_taken_in_the_step_before_the_velocity_and_walls_stop_it()
    {
        Floor();
        var wall = GameObject.Create("Wall");
        wall.transform.position = new Vector3(3.5f, 1, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 2, 4); // its face at x = 3
        var body = Body("Kid", Vector3.Zero);
        var walker = body.gameObject.AddComponent<StepProbe>();
        const float speed = 1.5f;
        walker.OnStep = p =>
        {
            // The target is built from the current position each time, so distance refused by a
            // wall isn't carried over into the next step.
            var rb = p.GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.position + new Vector3(speed, 0, 0) * Time.fixedDeltaTime);
        };
        Host.Frames(2); // Start, then the first step
        Host.Frames(50);
        // One step from the first two frames and 50 more make 51, each moving 1.5 × 0.02 = 0.03,
        // or 1.53 in all.
        Near(new Vector3(speed * Dt * 51, 0, 0), body.position, 1e-3f);

        Host.Frames(100);
        // Unhindered, 151 steps would have reached 4.53, well past the wall's face at 3.
        Near(new Vector3(2.5f, 0, 0), body.position, 1e-3f); // stopped by the wall, radius 0.5 from its face

        // The queued move replaces the position; the body's own velocity still adds its step.
        walker.OnStep = null;
        // The hook had to be removed first, because it would queue a move of its own in the same
        // step. The velocity of 2 then adds 2 × 0.02 = 0.04 along z on top of the queued position.
        body.velocity = new Vector3(0, 0, 2);
        body.MovePosition(new Vector3(-1, 0, 0));
        Host.Frame();
        Near(new Vector3(-1, 0, 2 * Dt), body.position, 1e-3f);
    }

    /// <summary>
    /// The body's radius is 0.5, so it stops that far short of the first point it meets: 2.5 before
    /// a surface at x = 3, and 3 before the corner at x = 3.5.
    /// </summary>
    public static TheoryData<string, float> Obstacles => new()
    {
        // obstacle in the path along +x (at body height), where the walking body's feet stop
        { "box face", 2.5f },
        { "box corner", 3f },
        { "sphere", 2.5f },
        { "post", 2.5f },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Walking_into_a_static_shape_stops_at_its_surface(string obstacle, float stopX)
    {
        Floor();
        var go = GameObject.Create(obstacle);
        switch (obstacle)
        {
            case "box face":
                go.transform.position = new Vector3(3.5f, 1, 0);
                go.AddComponent<BoxCollider>(); // face at x = 3
                break;
            case "box corner":
                // Half the diagonal of a unit square is √0.5, about 0.707. Placing the centre that
                // far beyond 3.5 puts the corner at exactly 3.5 once the box is turned by 45°.
                go.transform.position = new Vector3(3.5f + MathF.Sqrt(0.5f), 1, 0);
                go.transform.localEulerAngles = new Vector3(0, 45, 0); // a corner at x = 3.5 points at the body
                go.AddComponent<BoxCollider>();
                break;
            case "sphere":
                go.transform.position = new Vector3(3.5f, 1, 0);
                // At body height the sphere's nearest point is at 3.5 - 0.5 = 3, the same distance
                // as the box face.
                go.AddComponent<SphereCollider>().radius = 0.5f;
                break;
            case "post":
                // Centred at y = 2 with a height of 4, the post stands on the floor, so the body
                // meets its straight side and not a rounded end.
                go.transform.position = new Vector3(3.5f, 2, 0);
                go.AddComponent<CapsuleCollider>().height = 4;
                break;
        }
        var body = Body("Kid", Vector3.Zero);
        body.gameObject.AddComponent<StepProbe>().OnStep = p =>
        {
            var rb = p.GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.position + new Vector3(1.5f, 0, 0) * Time.fixedDeltaTime);
        };
        // At 0.03 a step the walk would cover almost 6 without an obstacle, so the body presses
        // against the surface for many steps before the check.
        Host.Frames(200);
        // All three axes are compared: a head-on contact must not push the body sideways, lift it
        // or sink it.
        Near(new Vector3(stopX, 0, 0), body.position, 2e-3f);
    }

    [Fact]
    public void A_body_never_turns_and_a_child_collider_carries_its_body()
    {
        Floor();
        var root = GameObject.Create("Kid");
        root.transform.position = new Vector3(0, 3, 0);
        root.transform.localEulerAngles = new Vector3(0, 30, 0);
        // The body is on the root, which has no collider of its own. The sphere on the child has
        // to find it through its parent.
        var body = root.AddComponent<Rigidbody>();
        var feet = GameObject.Create("Feet", root.transform);
        // The sphere's centre is 0.5 above the root and its radius is 0.5, so it touches the floor
        // when the root is at y = 0.
        feet.transform.localPosition = new Vector3(0, 0.5f, 0);
        feet.AddComponent<SphereCollider>().radius = 0.5f;
        Host.Frames(100);
        Near(0, root.transform.position.Y, 1e-3f);
        Near(30, root.transform.localEulerAngles.Y, 1e-3f);
        Assert.Same(body, feet.GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void The_same_scene_moves_the_same_way_every_run()
    {
        Vector3[] Run()
        {
            var host = new HeadlessHost();
            // The helpers create objects in whichever runtime is current, so the new host must
            // take over before the scene is built, and the test's own runtime must be restored
            // afterwards. Otherwise the second run or the teardown would work on the wrong one.
            host.Runtime.MakeCurrent();
            host.Step = Dt;
            Floor();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 8; i++)
            {
                var b = Body("B" + i, new Vector3(i * 0.7f - 3, 1 + i * 0.3f, (i % 3) * 0.4f));
                b.velocity = new Vector3(MathF.Sin(i), 2, MathF.Cos(i));
                bodies.Add(b);
            }
            var post = GameObject.Create("Post");
            post.transform.position = new Vector3(0, 0, 0.5f);
            post.AddComponent<CapsuleCollider>().height = 3;
            host.Frames(120);
            // ToArray reads the positions now. A lazy query would be evaluated after the host has
            // been disposed.
            var result = bodies.Select(b => b.position).ToArray();
            host.Dispose();
            Rt.MakeCurrent();
            return result;
        }
        // The positions are compared exactly, since any dependence on hash order or on state left
        // by an earlier run could show up as a tiny difference that a tolerance would hide.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Mass_and_step_refuse_values_that_would_break_the_simulation()
    {
        var body = Body("Kid", Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.mass = 0);
        // NaN makes ordinary comparisons false, so a check such as "mass <= 0" would let it
        // through. It needs a case of its own.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.mass = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = 0);
        // A refused assignment must leave the earlier value in place, not just throw.
        Assert.Equal(1, body.mass);
        Assert.Equal(Dt, Time.fixedDeltaTime);
    }

    // ---- triggers --------------------------------------------------------------------------------

    [Fact]
    public void Triggers_report_one_enter_and_one_exit_to_both_objects_and_to_the_body_of_a_child_volume()
    {
        Floor();
        var zone = GameObject.Create("Zone");
        zone.transform.position = new Vector3(3, 1, 0);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.isTrigger = true;
        zoneBox.size = new Vector3(2, 2, 2);
        zone.AddComponent<StepProbe>();
        // A static solid overlapping the zone: no body, so no events.
        var rock = GameObject.Create("Rock");
        // The rock spans z = 0.8 to 1, inside the zone but clear of the body's 0.5 radius, so it
        // doesn't block the walk.
        rock.transform.position = new Vector3(3, 1, 0.9f);
        rock.AddComponent<SphereCollider>().radius = 0.1f;

        var body = Body("Kid", Vector3.Zero);
        body.gameObject.AddComponent<StepProbe>();
        var volume = GameObject.Create("Reach", body.transform);
        var reach = volume.AddComponent<SphereCollider>();
        reach.isTrigger = true;
        // The zone spans x = 2 to 4. The capsule, radius 0.5, overlaps it from 1.5 to 4.5, and
        // this smaller volume from 1.6 to 4.4. At 0.04 a step the two fall in different steps, so
        // the volume enters second and leaves first.
        reach.radius = 0.4f;
        reach.center = new Vector3(0, 1, 0);

        body.gameObject.GetComponent<StepProbe>()!.OnStep = p =>
        {
            var rb = p.GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.position + new Vector3(2, 0, 0) * Time.fixedDeltaTime);
        };
        Host.Frames(200); // walks from x = 0 to x = 8, through the zone from x ≈ 1.5 to 4.5

        // The volume has no probe, so its events reach the body's, which is why "Kid.enter(Zone)"
        // appears twice. The exact list also shows that the volume reports nothing about the
        // capsule it sits inside.
        var triggerLines = Recorder.Journal.Where(l => l.Contains("enter") || l.Contains("exit")).ToList();
        Assert.Equal(new[]
        {
            // The body's capsule meets the zone first, then the child volume does; the zone and the body hear both.
            "Zone.enter(Kid)", "Kid.enter(Zone)",
            "Zone.enter(Reach)", "Kid.enter(Zone)",
            "Zone.exit(Reach)", "Kid.exit(Zone)",
            "Zone.exit(Kid)", "Kid.exit(Zone)",
        }, triggerLines);
        // Once everything has separated no pair may be remembered, or a later contact could be
        // taken for an old one and its enter event lost.
        Assert.Equal(0, PhysicsWorld.Of(Rt).TriggerPairCount);
    }

    [Fact]
    public void A_body_s_trigger_volume_meets_a_zone_in_the_step_that_moves_it_there()
    {
        var zone = GameObject.Create("Zone");
        zone.transform.position = new Vector3(10, 0, 0);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.isTrigger = true;
        zone.AddComponent<StepProbe>();
        var sensor = GameObject.Create("Sensor");
        var volume = sensor.AddComponent<SphereCollider>();
        // Both sides are triggers here, and the pair must still be reported because one of them
        // belongs to a body.
        volume.isTrigger = true;
        var body = sensor.AddComponent<Rigidbody>();
        body.useGravity = false;
        Host.Frame();
        // The jump covers the whole distance in one step, so overlaps have to be computed from
        // positions after the move. Computed before it, the enter would come a step late.
        body.MovePosition(new Vector3(10, 0, 0));
        Host.Frame();
        // Of the lines a probe writes, the trigger lines alone contain a parenthesis, so this
        // filter drops the Start, FixedUpdate and Update entries.
        Assert.Equal(new[] { "Zone.enter(Sensor)" }, Recorder.Journal.Where(l => l.Contains('(')));
        body.MovePosition(Vector3.Zero);
        Host.Frame();
        Assert.Equal(new[] { "Zone.enter(Sensor)", "Zone.exit(Sensor)" }, Recorder.Journal.Where(l => l.Contains('(')));
    }

    [Fact]
    public void Disabling_or_destroying_a_side_ends_its_overlap_with_an_exit()
    {
        var zone = GameObject.Create("Zone");
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.isTrigger = true;
        zoneBox.size = new Vector3(4, 4, 4);
        zone.AddComponent<StepProbe>();
        var body = Body("Kid", Vector3.Zero);
        // There is no floor, so gravity would carry the body out of the zone and add an exit the
        // test didn't cause.
        body.useGravity = false;
        Host.Frames(2);
        Assert.Equal(new[] { "Zone.enter(Kid)" }, Recorder.Journal.Where(l => l.Contains('(')));

        Recorder.Journal.Clear();
        // A disabled collider counts as having left: the zone hears an exit in the next step, and
        // enabling it again starts a new overlap with a new enter.
        body.GetComponent<CapsuleCollider>()!.enabled = false;
        Host.Frame();
        body.GetComponent<CapsuleCollider>()!.enabled = true;
        Host.Frame();
        // The exit must still carry the name Kid, although the object it reports is being
        // destroyed.
        EngineObject.Destroy(body.gameObject);
        Host.Frames(2);
        Assert.Equal(new[] { "Zone.exit(Kid)", "Zone.enter(Kid)", "Zone.exit(Kid)" }, Recorder.Journal.Where(l => l.Contains('(')));
    }

    // ---- queries ---------------------------------------------------------------------------------

    [Fact]
    public void Overlap_sphere_keeps_to_the_mask_and_includes_triggers()
    {
        LayerMask.SetLayerName(8, "Ground");
        LayerMask.SetLayerName(9, "Props");
        var floor = Floor();
        // Looked up by name here and set as the number 8 on the pad below, and both must mean the
        // same layer.
        floor.gameObject.layer = LayerMask.NameToLayer("Ground");
        var pad = GameObject.Create("Pad");
        pad.layer = 8;
        pad.transform.position = new Vector3(0.3f, 0, 0);
        var padBox = pad.AddComponent<BoxCollider>();
        padBox.isTrigger = true;
        padBox.size = new Vector3(0.2f, 0.2f, 0.2f);
        var crate = GameObject.Create("Crate");
        crate.layer = 9;
        crate.transform.position = new Vector3(0, 0.5f, 0.65f);
        crate.AddComponent<BoxCollider>();
        var ball = GameObject.Create("Ball"); // Default layer
        ball.transform.position = new Vector3(0, 0.5f, -0.9f);
        ball.AddComponent<SphereCollider>();
        var off = GameObject.Create("Off");
        off.transform.position = new Vector3(0, 0.1f, 0);
        // This sphere contains the query point, so it would turn up in the results if disabled
        // colliders weren't skipped.
        off.AddComponent<SphereCollider>().enabled = false;
        Host.Frame();

        string Names(float radius, int mask, bool triggers = true)
        {
            var list = new List<Collider>();
            // Distances from this point are 0.05 to the floor, 0.15 to the crate, 0.2 to the pad
            // and about 0.51 to the ball. Radius 0.1 therefore reaches the floor alone, 0.25 adds
            // the crate and the pad, and 0.6 adds the ball.
            PhysicsWorld.Of(Rt).OverlapSphere(new Vector3(0, 0.05f, 0), radius, list, mask, triggers);
            // Names are sorted so that the checks don't depend on the order in which the query
            // finds colliders.
            return string.Join(",", list.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal));
        }

        Assert.Equal("Floor", Names(0.1f, LayerMask.GetMask("Ground")));
        Assert.Equal("Floor,Pad", Names(0.25f, LayerMask.GetMask("Ground")));
        Assert.Equal("Floor", Names(0.25f, LayerMask.GetMask("Ground"), triggers: false));
        Assert.Equal("Crate,Floor,Pad", Names(0.25f, LayerMask.GetMask("Ground", "Props")));
        Assert.Equal("", Names(0.25f, LayerMask.GetMask("Default")));
        Assert.Equal("Ball,Crate,Floor,Pad", Names(0.6f, LayerMask.Everything));
        Assert.Equal("Ball", Names(0.6f, LayerMask.GetMask("Default")));
        // An unknown name adds no bit to the mask, so the query finds nothing, and a warning names
        // the layer.
        Assert.Equal(0, Names(0.6f, LayerMask.GetMask("Nowhere")).Length);
        Assert.True(Logs.Contains(LogLevel.Warning, "Nowhere"));
        Assert.Equal(new[] { "Floor" }, Engine.Physics.OverlapSphere(new Vector3(0, 0.05f, 0), 0.1f, LayerMask.GetMask("Ground")).Select(c => c.Name));
    }

    [Fact]
    public void Layer_names_stay_one_to_one()
    {
        LayerMask.SetLayerName(12, "Water");
        Assert.Equal(12, LayerMask.NameToLayer("Water"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        // Lookup is case-sensitive, and -1 stands for a name that isn't assigned.
        Assert.Equal(-1, LayerMask.NameToLayer("water"));
        Assert.Equal("Water", LayerMask.LayerToName(12));
        // A name that belongs to layer 12 can't be given to 13 as well, and the built-in layer 0
        // can't be renamed. Valid numbers run from 0 to 31, one per bit of the mask.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(13, "Water"));
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(0, "Ground"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Far"));
        Assert.Equal((1 << 12) | 1, LayerMask.GetMask("Water", "Default").value);
    }

    /// <summary>
    /// The box has its faces 1 from the origin, so a ray from x = -5 travels 4. The ball's near
    /// face is at x = 6, 4 from x = 10, while the box would be 9 away. The "box top" direction has
    /// length 2 and still expects 4, so distance is in world units. In the last case the ray passes
    /// 0.2 beside the turned box's corner, and the 45° face recedes by the same 0.2: 16 - 0.707 +
    /// 0.2, about 15.49.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, string, float, Vector3> Rays => new()
    {
        // case, origin, direction, max distance, collider hit ("" = none), distance, normal
        { "box face", new(-5, 0.5f, 0), new(1, 0, 0), 100, "Box", 4, new(-1, 0, 0) },
        { "box top", new(0, 5, 0), new(0, -2, 0), 100, "Box", 4, new(0, 1, 0) },
        { "nearer of two", new(10, 0.5f, 0), new(-1, 0, 0), 100, "Ball", 4, new(1, 0, 0) },
        { "capsule side", new(0, 1, 10), new(0, 0, -1), 100, "Post", 1.5f, new(0, 0, 1) },
        { "capsule cap", new(0, 10, 8), new(0, -1, 0), 100, "Post", 10 - 3, new(0, 1, 0) },
        { "too short", new(-5, 0.5f, 0), new(1, 0, 0), 3.9f, "", 0, default },
        { "inside starts miss it", new(0, 0.5f, 0), new(1, 0, 0), 3.9f, "", 0, default },
        { "past everything", new(-5, 20, 0), new(1, 0, 0), 100, "", 0, default },
        { "turned box face", new(-4.8f, 0.5f, -20), new(0, 0, 1), 100, "Turned", 16 + 0.2f - MathF.Sqrt(0.5f), new(MathF.Sqrt(0.5f), 0, -MathF.Sqrt(0.5f)) },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_finds_the_nearest_surface_with_its_normal(string name, Vector3 origin, Vector3 dir, float max, string expected, float distance, Vector3 normal)
    {
        GameObject.Create("Box").AddComponent<BoxCollider>().size = new Vector3(2, 2, 2); // centred on the origin
        var ball = GameObject.Create("Ball");
        ball.transform.position = new Vector3(5, 0.5f, 0);
        ball.AddComponent<SphereCollider>().radius = 1;
        var post = GameObject.Create("Post");
        post.transform.position = new Vector3(0, 1, 8);
        var cap = post.AddComponent<CapsuleCollider>();
        cap.radius = 0.5f;
        cap.height = 4; // spans y = -1 to 3 around x = 0, z = 8
        var turned = GameObject.Create("Turned");
        turned.transform.position = new Vector3(-5, 0, -4);
        turned.transform.localEulerAngles = new Vector3(0, 45, 0);
        turned.AddComponent<BoxCollider>();

        bool hit = Engine.Physics.Raycast(origin, dir, out var info, max);
        // The case name is the failure message, so a wrong hit or miss can be traced to its row.
        Assert.True(hit == (expected.Length > 0), name);
        if (!hit) return;
        Assert.Equal(expected, info.collider!.Name);
        Near(distance, info.distance);
        Near(normal, info.normal);
        // The hit point must agree with the distance along the normalised direction, whatever
        // length was passed in.
        Near(origin + Vector3.Normalize(dir) * distance, info.point);
    }

    [Fact]
    public void Raycast_skips_layers_off_the_mask_and_triggers_when_asked()
    {
        LayerMask.SetLayerName(10, "Glass");
        var glass = GameObject.Create("Glass");
        glass.layer = 10;
        glass.AddComponent<BoxCollider>();
        var zone = GameObject.Create("Zone");
        zone.transform.position = new Vector3(0, 0, 3);
        var z = zone.AddComponent<BoxCollider>();
        z.isTrigger = true;
        var wall = GameObject.Create("Wall");
        wall.transform.position = new Vector3(0, 0, 6);
        wall.AddComponent<BoxCollider>();

        // Returns the name of the first collider hit, or an empty string for a miss. Glass, zone
        // and wall stand one behind the other along the ray, so each filter uncovers the next:
        // masking out the glass shows the zone, and leaving out triggers as well shows the wall.
        string First(int mask, bool triggers)
            => Engine.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var h, 50, mask, triggers) ? h.collider!.Name : "";

        Assert.Equal("Glass", First(LayerMask.Everything, true));
        Assert.Equal("Zone", First(~LayerMask.GetMask("Glass"), true));
        Assert.Equal("Wall", First(~LayerMask.GetMask("Glass"), false));
        Assert.Equal("", First(LayerMask.Nothing, true));
    }
}
