/*
 * Measures the time and the managed allocations of deforming a mesh on the CPU, and of whole
 * frames of a 3D scene. Both tests make a headless host first, as the figure's objects are created
 * without naming one, then build the figure with Figure and run a warm-up before counting. Each
 * measured step changes weights and bone rotations, so the deformation cannot be skipped as
 * unchanged. Report prints the numbers, and the tests fail on any byte allocated on their thread.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit.Abstractions;

namespace LetterTrail.Engine.Tests.Bench;

/// <summary>CPU morph and skinning, and a frame of a 3D scene headless, with their allocations.</summary>
[Trait("Category", "Bench")]
public sealed class DeformBench(ITestOutputHelper output)
{
    private void Report(string line)
    {
        // Written to both the test's own output and the console, so the figures can be read
        // wherever the run is watched.
        output.WriteLine(line);
        Console.WriteLine("[bench] " + line);
    }

    /// <summary>A 5,000-vertex grid in a column of 20 bones with 6 blend shapes.</summary>
    private static (SkinnedMeshRenderer r, Transform[] bones) Figure()
    {
        var root = new GameObject("Figure");
        var bones = new Transform[20];
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i] = new GameObject("Bone" + i).transform;
            // Each bone hangs from the one before, so turning a low bone moves all those above it.
            // Passing false keeps the local values instead of the world position.
            bones[i].SetParent(i == 0 ? root.transform : bones[i - 1], false);
            bones[i].localPosition = new Vector3(0, i == 0 ? 0 : 0.1f, 0);
        }
        // 49 by 99 cells have 50 × 100 corners, the 5,000 vertices asserted below.
        var mesh = Primitives.Plane(1, 2, 49, 99);
        Assert.Equal(5000, mesh.vertexCount);
        var v = mesh.vertices;
        var weights = new BoneWeight[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            float y = (v[i].Z + 1) * 10; // the plane's depth runs up the bone column
            // Stops at 18 so that b + 1 is at most 19, the last bone. At the top edge Z = 1 gives
            // y = 20, so b = 18 and f = 1, and bone 19 takes the whole weight.
            int b = Math.Clamp((int)y, 0, 18);
            float f = Math.Clamp(y - b, 0, 1);
            // The two weights add up to 1. For Z = 0.05, y is 10.5 and bones 10 and 11 take half
            // each.
            weights[i] = new BoneWeight { boneIndex0 = b, weight0 = 1 - f, boneIndex1 = b + 1, weight1 = f };
        }
        mesh.boneWeights = weights;
        mesh.bindposes = new Matrix4x4[bones.Length];
        for (int s = 0; s < 6; s++)
        {
            var d = new Vector3[v.Length];
            // No offset is zero, so each shape has work to do at every vertex.
            for (int i = 0; i < d.Length; i++) d[i] = new Vector3(0, 0.01f * (s + 1), 0);
            mesh.AddBlendShape("Shape" + s, d);
        }
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        var r = body.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;
        r.bones = bones;
        // Comes after the mesh and the bones are set and before any bone is turned, so the
        // straight column is the rest pose.
        r.ComputeBindPoses();
        r.sharedMaterial = new Material(BuiltinShaders.Lit, "skin");
        return (r, bones);
    }

    [Fact]
    public void Morph_and_skinning_of_five_thousand_vertices_take_under_a_third_of_a_millisecond_without_allocating()
    {
        // The random name gives each run its own settings file, so no earlier run's settings
        // change the measurement.
        using var host = new HeadlessHost(options: new RuntimeOptions { SettingsPath = Path.Combine(Path.GetTempPath(), "lt-deform-" + Guid.NewGuid().ToString("N") + ".json") });
        var (r, bones) = Figure();
        void Step(int frame)
        {
            // Each weight moves by 7 from one frame to the next and wraps at 100: shape 2 has 96
            // in frame 10 and 3 in frame 11.
            for (int s = 0; s < 6; s++) r.SetBlendShapeWeight(s, (frame * 7 + s * 13) % 100);
            for (int b = 0; b < bones.Length; b++) bones[b].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f * ((frame + b) % 20));
            // The result must be true, or the timing would cover frames in which nothing was
            // deformed.
            Assert.True(r.UpdateDeformation());
        }
        // Warm-up, so that JIT compilation and buffers made on first use are not counted below.
        for (int f = 0; f < 200; f++) Step(f);
        const int frames = 1000;
        // The array and the stopwatch are made before the byte count starts, as they would
        // otherwise count against the zero.
        var times = new double[frames];
        var clock = new Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            clock.Restart();
            Step(f);
            times[f] = clock.Elapsed.TotalMilliseconds;
        }
        // Taken before the average and the report, which may allocate themselves.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double mean = times.Average();
        Array.Sort(times);
        double median = times[frames / 2];
        Report($"morph (6 shapes) + skinning (20 bones) of 5,000 vertices: median {median:0.000} ms, mean {mean:0.000} ms a frame, {(double)bytes / frames:0.#} bytes/frame");
        // The median, so frames lost to other processes on a shared machine do not decide it.
        Assert.True(median < 0.3, "morph and skinning took " + median + " ms a frame (median)");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_frame_of_fifty_meshes_four_lights_and_a_skinned_figure_allocates_nothing_headless()
    {
        using var host = new HeadlessHost(1280, 720, new RuntimeOptions { SettingsPath = Path.Combine(Path.GetTempPath(), "lt-scene3d-" + Guid.NewGuid().ToString("N") + ".json") });
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographic = false;
        cam.transform.position = new Vector3(0, 3, -12);
        cam.gameObject.AddComponent<BloomEffect>();
        var mat = new Material(BuiltinShaders.Lit, "m");
        for (int i = 0; i < 50; i++)
        {
            var m = new GameObject("mesh " + i).AddComponent<MeshRenderer>();
            m.mesh = i % 2 == 0 ? Primitives.Sphere(0.4f) : Primitives.Box(0.6f);
            m.sharedMaterial = mat;
            // Ten columns, five rows and three depths; the integer division picks the row, so mesh
            // 27 stands at (2.5, 2, 0).
            m.transform.position = new Vector3(i % 10 - 4.5f, i / 10, i % 3);
        }
        for (int i = 0; i < 4; i++) new GameObject("light " + i).AddComponent<Light>().type = i % 2 == 0 ? LightType.Directional : LightType.Point;
        var (r, bones) = Figure();
        int frame = 0;
        // The shape and bone change before the frame runs, so each frame has a new pose to deform
        // and draw.
        void Step()
        {
            r.SetBlendShapeWeight(0, frame % 100);
            bones[3].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f * (frame % 30));
            frame++;
            host.Frame();
        }
        for (int i = 0; i < 300; i++) Step();
        const int frames = 500;
        var clock = new Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (int i = 0; i < frames; i++) Step();
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // The 50 meshes and the figure all reached the camera's view, so the cost measured is not
        // that of an empty scene.
        Assert.Equal(51, cam.lastView!.Items.Count);
        Report($"headless 3D frame (50 meshes, 4 lights, skinned figure, bloom): {clock.Elapsed.TotalMilliseconds / frames:0.000} ms/frame, {(double)bytes / frames:0.#} bytes/frame");
        Assert.Equal(0, bytes);
    }
}
