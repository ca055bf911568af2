/*
 * Checks how SkinnedMeshRenderer turns a mesh, blend shape weights and bones into deformed
 * vertices. Strip makes a one-triangle mesh, and TwoBoneBend adds a small rig with known weights,
 * so each expected position can be worked out by hand. Results are read after UpdateDeformation,
 * which returns whether it recomputed anything. The later tests cover when that happens, finding
 * bones again under a new skeleton, and copying a rig.
 */
using System.Numerics;
using LetterTrail.Engine.Tests.Core;

namespace LetterTrail.Engine.Tests.Rendering3D;

/// <summary>Blend shapes and skinning on the CPU, and when they are recomputed.</summary>
public sealed class DeformationTests : EngineTest
{
    /// <summary>
    /// Needs at least three points, since the one triangle uses indices 0 to 2. The normals all
    /// face -z.
    /// </summary>
    private static Mesh Strip(params Vector3[] points)
    {
        var m = new Mesh("strip") { vertices = points, normals = points.Select(_ => -Vector3.UnitZ).ToArray() };
        m.SetTriangles(new[] { 0, 1, 2 }, 0);
        return m;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(150f, 1.5f)]
    [InlineData(-50f, -0.5f)]
    public void Blend_shape_weights_move_vertices_by_their_share_of_the_delta_unclamped(float weight, float share)
    {
        var mesh = Strip(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0));
        // The three deltas differ, one of them zero, so a delta applied to the wrong vertex shows.
        // At weight 50, vertex 0 moves up by 1 and vertex 2 moves to z -2.
        mesh.AddBlendShape("Up", new[] { new Vector3(0, 2, 0), Vector3.Zero, new Vector3(0, 0, -4) });
        // Stays at weight 0 throughout; any shift in x would mean an unused shape leaks into the
        // result.
        mesh.AddBlendShape("Right", new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 0) });
        var r = new GameObject("m").AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;
        r.SetBlendShapeWeight(r.GetBlendShapeIndex("Up"), weight);
        Assert.Equal(weight, r.GetBlendShapeWeight(0));
        Assert.True(r.UpdateDeformation());
        var v = r.deformedVertices;
        Assert.Equal(new Vector3(0, 2 * share, 0), v[0]);
        Assert.Equal(new Vector3(1, 0, 0), v[1]);
        Assert.Equal(new Vector3(0, 1, -4 * share), v[2]);
        Assert.Equal(new Vector3(0, 0, 0), mesh.vertices[0]); // the mesh itself is never changed
    }

    [Fact]
    public void Shapes_add_up_and_are_found_by_exact_name()
    {
        var mesh = Strip(Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        mesh.AddBlendShape("FACE_Smile", new[] { Vector3.UnitY, Vector3.Zero, Vector3.Zero });
        mesh.AddBlendShape("SHAPE_Wide", new[] { Vector3.UnitX, Vector3.Zero, Vector3.Zero });
        var r = new GameObject("m").AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;
        Assert.Equal(new[] { "FACE_Smile", "SHAPE_Wide" }, Enumerable.Range(0, r.blendShapeCount).Select(r.GetBlendShapeName));
        // The lookup is case-sensitive, and an unknown name gives -1 instead of an exception.
        Assert.Equal(-1, r.GetBlendShapeIndex("face_smile"));
        r.SetBlendShapeWeight("FACE_Smile", 100);
        r.SetBlendShapeWeight("SHAPE_Wide", 50);
        r.UpdateDeformation();
        // Full weight on the first shape adds 1 in y and half weight on the second adds 0.5 in x,
        // both to the same vertex.
        Assert.Equal(new Vector3(0.5f, 1, 0), r.deformedVertices[0]);
        // Three deltas is the right count here, so only the repeated name can cause the refusal.
        // The next line has a new name but one delta too few.
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("FACE_Smile", new Vector3[3]));
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("Short", new Vector3[2]));
    }

    [Fact]
    public void An_index_out_of_range_is_refused_with_a_warning_not_a_crash()
    {
        var r = new GameObject("m").AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = Strip(Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        // The mesh has no shapes at all, so 3 is out of range; the write is dropped and the read
        // gives 0.
        r.SetBlendShapeWeight(3, 10);
        Assert.Equal(0f, r.GetBlendShapeWeight(3));
        Assert.Contains(Logs.Entries, e => e.Message.Contains("out of range"));
    }

    /// <summary>Two bones one above the other; vertices on the lower, the upper, and half on each.</summary>
    private (SkinnedMeshRenderer r, Transform lower, Transform upper) TwoBoneBend()
    {
        var root = new GameObject("Rig");
        var lower = new GameObject("Lower").transform;
        lower.SetParent(root.transform, false);
        var upper = new GameObject("Upper").transform;
        upper.SetParent(lower, false);
        // Local to the lower bone, so the joint rests at height 1, between the first two vertices
        // and level with the shared one.
        upper.localPosition = new Vector3(0, 1, 0);
        var mesh = Strip(new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), new Vector3(0.2f, 1, 0));
        mesh.boneWeights = new[]
        {
            BoneWeight.One(0),
            BoneWeight.One(1),
            new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f },
        };
        mesh.bindposes = new Matrix4x4[2];
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        var r = body.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;
        r.bones = new[] { lower, upper };
        // Comes after the bones are assigned and placed, because the bind poses record this rest
        // pose. Taken after a bend, they would make the bent pose the one in which nothing moves.
        r.ComputeBindPoses();
        return (r, lower, upper);
    }

    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);

    [Fact]
    public void A_two_bone_bend_moves_each_vertex_with_its_bones_and_blends_the_shared_one()
    {
        var (r, lower, upper) = TwoBoneBend();
        r.UpdateDeformation();
        Near(new Vector3(0, 1.5f, 0), r.deformedVertices[1]); // at rest nothing moves
        // A quarter turn about z maps (x, y) to (-y, x) around the joint at (0, 1). Vertex 1 is
        // 0.5 above it and swings to (-0.5, 1).
        upper.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.True(r.UpdateDeformation());
        Assert.True(r.deformedInWorldSpace);
        Near(new Vector3(0, 0.5f, 0), r.deformedVertices[0]);
        Near(new Vector3(-0.5f, 1, 0), r.deformedVertices[1]);
        // The lower bone leaves this vertex at (0.2, 1) and the upper one takes it to (0, 1.2);
        // equal weights give the midpoint (0.1, 1.1).
        Near(new Vector3(0.1f, 1.1f, 0), r.deformedVertices[2]);
        Near(-Vector3.UnitZ, r.deformedNormals[1]); // a turn about z leaves a normal along z
        // Moving the root carries everything along.
        lower.parent!.position = new Vector3(3, 0, 0);
        r.UpdateDeformation();
        // Body is also a child of the root, yet the vertex moves by 3 and not 6: the bones already
        // yield world positions, so the renderer's own transform must not be added again.
        Near(new Vector3(3, 0.5f, 0), r.deformedVertices[0]);
    }

    [Fact]
    public void Deformation_is_recomputed_only_when_weights_bones_or_the_mesh_changed()
    {
        var (r, _, upper) = TwoBoneBend();
        r.sharedMesh!.AddBlendShape("Lift", new[] { Vector3.UnitY, Vector3.Zero, Vector3.Zero });
        Assert.True(r.UpdateDeformation());
        // Read after the first computation, so only later recomputations count towards the total
        // at the end.
        int version = r.deformVersion;
        Assert.False(r.UpdateDeformation());
        r.SetBlendShapeWeight(0, 0); // the same weight again
        Assert.False(r.UpdateDeformation());
        r.SetBlendShapeWeight(0, 100);
        Assert.True(r.UpdateDeformation());
        // The vertex rests at height 0.5 and the full shape lifts it by 1.
        Near(new Vector3(0, 1.5f, 0), r.deformedVertices[0]);
        upper.localPosition += new Vector3(0, 0.1f, 0);
        Assert.True(r.UpdateDeformation());
        // Tells the renderer that the mesh changed although it is still the same object.
        r.sharedMesh.MarkModified();
        Assert.True(r.UpdateDeformation());
        // The weight, the bone and the mesh change each add one; the two calls that returned false
        // add nothing.
        Assert.Equal(version + 3, r.deformVersion);
    }

    [Fact]
    public void Bones_are_found_again_by_name_under_a_new_skeleton()
    {
        var (r, lower, _) = TwoBoneBend();
        var fresh = new GameObject("New Skeleton").transform;
        var l2 = new GameObject("Lower").transform;
        l2.SetParent(fresh, false);
        var u2 = new GameObject("Upper").transform;
        u2.SetParent(l2, false);
        // The same rest height as the old upper bone, so the bind poses still fit and the same
        // turn gives the same bend.
        u2.localPosition = new Vector3(0, 1, 0);
        EngineObject.DestroyImmediate(lower.gameObject);
        // Returns how many bones were found by name. The order of the bones array is kept, so
        // index 1 is still the upper bone and the vertex weights remain valid.
        Assert.Equal(2, r.RebindBones(fresh));
        Assert.Same(u2, r.bones[1]);
        u2.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        r.UpdateDeformation();
        Near(new Vector3(-0.5f, 1, 0), r.deformedVertices[1]);
        // With no matching names the count is 0 and a warning is logged; nothing is thrown.
        Assert.Equal(0, r.RebindBones(new GameObject("Empty").transform));
        Assert.Contains(Logs.Entries, e => e.Message.Contains("was not found"));
    }

    [Fact]
    public void A_copy_of_a_rig_deforms_with_its_own_bones_and_keeps_the_weights()
    {
        var (r, lower, upper) = TwoBoneBend();
        r.sharedMesh!.AddBlendShape("Lift", new[] { Vector3.UnitY, Vector3.Zero, Vector3.Zero });
        r.SetBlendShapeWeight(0, 100);
        // Copies from the rig's root so that bones and body are copied together, letting the new
        // renderer refer to the new bones.
        var copyRoot = EngineObject.Instantiate(lower.parent!.gameObject);
        var copy = copyRoot.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.True(copy.bones.All(b => b!.IsChildOf(copyRoot.transform)), "the copy's bones are the original's");
        Assert.Equal(100f, copy.GetBlendShapeWeight(0));
        // Only the copy's bone is turned. If the two renderers shared bones, the original would
        // bend too, and the check that its vertex 1 is still at rest would fail. The lift shape
        // moves only vertex 0, so it does not affect that comparison.
        copy.bones[1]!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        r.UpdateDeformation();
        copy.UpdateDeformation();
        Near(new Vector3(0, 1.5f, 0), r.deformedVertices[1]);
        Near(new Vector3(-0.5f, 1, 0), copy.deformedVertices[1]);
    }
}
