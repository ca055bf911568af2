/*
 * Measures physics with many moving characters, once as part of whole frames and once through the
 * world's Step alone. The test lays out a floor, obstacles, trigger zones and Walkers from a
 * seeded random sequence, then warms up before it counts time and bytes. Walkers ask for a new
 * position in each fixed step and count the zones they enter and leave. Those counts, with the
 * height check, show that the bodies really moved and touched things before the cost is judged.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit.Abstractions;

namespace LetterTrail.Engine.Tests.Bench;

/// <summary>
/// The physics step headless: 200 characters (upright capsules walked by move-position in their fixed
/// step) on a floor among static boxes, spheres and capsules, with trigger zones on the way.
/// </summary>
[Trait("Category", "Bench")]
public sealed class PhysicsBench(ITestOutputHelper output)
{
    private const int Bodies = 200;
    private const int WarmUpSteps = 300;
    private const int MeasuredSteps = 1000;

    private sealed class Walker : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
    {
        public Rigidbody? Body;
        public float Phase;
        public int Enters, Exits;

        protected override void Awake() => Body = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            // The heading turns by one radian a second at a speed of 3, so a free walker goes
            // round a circle of radius 3 and stays near its start. A fixed step of 0.02 s moves it
            // by 0.06.
            Phase += Time.fixedDeltaTime;
            var dir = new Vector3(MathF.Cos(Phase), 0, MathF.Sin(Phase));
            Body!.MovePosition(Body.position + dir * 3f * Time.fixedDeltaTime);
        }

        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void Two_hundred_characters_step_without_allocating()
    {
        using var host = new HeadlessHost(options: new RuntimeOptions { SettingsPath = Path.Combine(Path.GetTempPath(), "lettertrail-bench-" + Guid.NewGuid().ToString("N") + ".json") });
        // The objects below are made without naming a runtime, so this host's has to be the
        // current one.
        host.Runtime.MakeCurrent();
        host.Step = 0.02f; // one fixed step a frame

        var floor = GameObject.Create("Floor");
        // The box is 1 high and centred at -0.5, which puts its top at y = 0, the level the
        // characters stand on.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        // The fixed seed gives the same layout on each run. The order of the Spread calls is part
        // of it: one more call moves everything placed afterwards.
        var rng = new Random(7);
        // Gives positions from -30 to 30, well inside the floor's edges at ±100, so circling
        // walkers do not fall off.
        float Spread() => (float)(rng.NextDouble() * 60 - 30);
        for (int i = 0; i < 24; i++)
        {
            var go = GameObject.Create("Static " + i);
            go.transform.position = new Vector3(Spread(), 0.5f, Spread());
            go.transform.localEulerAngles = new Vector3(0, i * 15, 0);
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().size = new Vector3(2, 1, 1); break;
                case 1: go.AddComponent<SphereCollider>().radius = 0.8f; break;
                default: go.AddComponent<CapsuleCollider>().height = 3; break;
            }
        }
        for (int i = 0; i < 8; i++)
        {
            var zone = GameObject.Create("Zone " + i);
            zone.transform.position = new Vector3(Spread(), 1, Spread());
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // Centred at y = 1 and 2 high, a zone reaches from the floor to above the 1.6
            // capsules, so anyone walking through it touches it.
            box.size = new Vector3(6, 2, 6);
        }
        var walkers = new Walker[Bodies];
        for (int i = 0; i < Bodies; i++)
        {
            var go = GameObject.Create("Kid " + i);
            go.transform.position = new Vector3(Spread(), 0.2f, Spread());
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.center = new Vector3(0, 0.8f, 0); // feet at the pivot
            capsule.radius = 0.3f;
            capsule.height = 1.6f;
            // Added before the Walker, whose Awake looks the body up.
            go.AddComponent<Rigidbody>();
            walkers[i] = go.AddComponent<Walker>();
            // Different phases send the walkers off in different directions instead of moving them
            // all in step.
            walkers[i].Phase = i;
        }

        host.Frames(WarmUpSteps);
        // The clocks are made before counting: they are the only objects the measurement needs.
        var clock = new Stopwatch();
        var stepClock = new Stopwatch();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        host.Frames(MeasuredSteps);
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // The simulation alone, without the rest of the frame.
        var world = PhysicsWorld.Of(host.Runtime);
        long stepBytesBefore = GC.GetAllocatedBytesForCurrentThread();
        stepClock.Start();
        // Calls the world directly, so these steps carry the physics without the other work of a
        // frame.
        for (int i = 0; i < MeasuredSteps; i++) world.Step();
        stepClock.Stop();
        long stepBytes = GC.GetAllocatedBytesForCurrentThread() - stepBytesBefore;

        // The work really ran: everyone walked every step, stayed on the floor, and the zones were crossed.
        Assert.Equal(WarmUpSteps + MeasuredSteps, host.Runtime.FixedStepCount);
        // The lower bound allows a millimetre of sinking into the floor; the upper one catches
        // bodies thrown into the air.
        Assert.All(walkers, w => Assert.True(w.transform.position.Y is > -1e-3f and < 2f, w.Name + " left the floor: " + w.transform.position));
        Assert.True(walkers.Sum(w => w.Enters) > 0 && walkers.Sum(w => w.Exits) > 0);

        double frameMicros = clock.Elapsed.TotalMicroseconds / MeasuredSteps;
        double stepMicros = stepClock.Elapsed.TotalMicroseconds / MeasuredSteps;
        // A frame holds exactly one fixed step here, so bytes per frame and bytes per step are the
        // same number.
        double perStep = (double)bytes / MeasuredSteps;
        string line = $"{Bodies} bodies, 25 static colliders, 8 trigger zones: {stepMicros:0.0} us/step (physics), {frameMicros:0.0} us/frame with one step, {perStep:0.#} bytes allocated/step";
        output.WriteLine(line);
        Console.WriteLine("[bench] " + line);
        Assert.Equal(0, bytes);
        Assert.Equal(0, stepBytes);
        // Only the physics share is held to the budget; the time of the whole frame is just
        // reported.
        Assert.True(stepMicros <= 2000, $"{stepMicros:0.0} us per step is over the 2 ms budget");
    }
}
