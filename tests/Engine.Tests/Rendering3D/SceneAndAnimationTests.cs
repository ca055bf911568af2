/*
 * Runs small scenes through the host and inspects the results at three points: the view a camera
 * collected during the frame, the raw triangles of generated meshes, and the transforms and
 * weights that clips have written. Solid supplies boxes for the first kind of test, and Character
 * supplies a small hierarchy whose object names form the paths used by the clips. Views and
 * animator poses are read after Host.Frame, since the frame is what fills them, while the mesh
 * tests need no frame.
 */
using System.Numerics;
using LetterTrail.Engine.Tests.Core;

namespace LetterTrail.Engine.Tests.Rendering3D;

/// <summary>What the 3D pass collects each frame, the generated meshes, and clips driving bones and blend shapes.</summary>
public sealed class SceneAndAnimationTests : EngineTest
{
    /// <summary>
    /// Sets the shared material directly, so items can be compared with the material passed in and
    /// no copy is made.
    /// </summary>
    private static MeshRenderer Solid(string name, Material m, Vector3 at)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.mesh = Primitives.Box(1);
        r.sharedMaterial = m;
        r.transform.position = at;
        return r;
    }

    [Fact]
    public void The_pass_draws_opaque_near_to_far_then_transparent_and_labels_far_to_near()
    {
        var opaque = new Material(BuiltinShaders.Lit, "opaque");
        var glass = new Material(BuiltinShaders.UnlitTransparent, "glass");
        // From z = -10 the depths are: near box 10, far wall 19, far glass 18, label 14, near
        // glass 11. The opaque pair therefore runs 10, 19 and the blended group 18, 14, 11. The
        // objects are created in another order, so creation order alone would not pass.
        new GameObject("cam").AddComponent<Camera>().transform.position = new Vector3(0, 0, -10);
        Solid("far glass", glass, new Vector3(0, 0, 8));
        Solid("far wall", opaque, new Vector3(0, 0, 9));
        Solid("near glass", glass, new Vector3(0, 0, 1));
        Solid("near box", opaque, new Vector3(0, 0, 0));
        var label = new GameObject("label").AddComponent<TextLabel3D>();
        label.text = "12:00";
        label.transform.position = new Vector3(0, 0, 4);
        var hidden = Solid("other layer", opaque, Vector3.Zero);
        hidden.gameObject.layer = 5;
        // Clears bit 5 and keeps the other layers, so the box on layer 5 must be missing from the
        // items.
        Camera.main!.cullingMask = ~(1 << 5);
        Host.Frame();
        var view = Camera.main.lastView!;
        var names = view.Items.Select(i => i.label?.Name ?? i.renderer!.Name);
        Assert.Equal(new[] { "near box", "far wall", "far glass", "label", "near glass" }, names);
        Assert.Contains(Host.Device.LastFrame!.Commands.ToArray(), c => c.Op == DrawOp.Scene3D && ReferenceEquals(c.Source, view));
    }

    [Fact]
    public void Lights_light_only_while_their_object_is_active_and_at_most_four_reach_the_shader()
    {
        new GameObject("cam").AddComponent<Camera>();
        Solid("box", new Material(BuiltinShaders.Lit), Vector3.Zero);
        var lights = Enumerable.Range(0, 6).Select(i =>
        {
            var l = new GameObject("light " + i).AddComponent<Light>();
            l.type = i == 0 ? LightType.Point : LightType.Directional;
            l.intensity = 2;
            l.color = Color.red;
            return l;
        }).ToArray();
        SceneLighting.ambientLight = new Color(0.1f, 0.2f, 0.3f);
        // One light goes dark through its object and one through the component. Lights 0, 3, 4 and
        // 5 remain, which makes four.
        lights[1].gameObject.SetActive(false);
        lights[2].enabled = false;
        Host.Frame();
        var v = Camera.main!.lastView!;
        Assert.Equal(4, v.lightCount);
        // The colour reaches the view already multiplied by intensity: red times 2 is (2, 0, 0).
        Assert.Equal(new Vector3(2, 0, 0), v.Lights[0].color);
        Assert.Equal(LightType.Point, v.Lights[0].type);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), v.ambient);
        lights[0].gameObject.SetActive(false);
        lights[3].gameObject.SetActive(false);
        lights[4].gameObject.SetActive(false);
        Host.Frame();
        // Only light 5 is left. The view is not fetched again after the second frame, so this also
        // relies on the camera refilling the same view object.
        Assert.Equal(1, v.lightCount);
        SceneLighting.reflectionSource = ReflectionSource.Custom;
        Assert.Equal(ReflectionSource.Custom, SceneLighting.reflectionSource);
    }

    /// <summary>
    /// The inward-facing check measures from the origin, so a shape added here must be convex and
    /// have the origin inside it.
    /// </summary>
    public static TheoryData<string, Mesh> Generated => new()
    {
        { "sphere", Primitives.Sphere(0.5f, 12, 8) },
        { "capsule", Primitives.Capsule(0.3f, 2f, 12, 4) },
        { "cylinder", Primitives.Cylinder(0.5f, 1f, 12) },
        { "cone", Primitives.Cone(0.5f, 1f, 12) },
        { "box", Primitives.Box(new Vector3(1, 2, 3)) },
    };

    [Theory]
    [MemberData(nameof(Generated))]
    public void Closed_primitives_wind_every_front_face_outwards(string what, Mesh mesh)
    {
        var t = mesh.GetTriangles(0);
        // 36 indices are 12 triangles, the number in a plain box. The check also keeps an empty
        // mesh from passing the loop below unnoticed.
        Assert.True(t.Length >= 36, what + " has too few triangles");
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.vertices[t[i]], b = mesh.vertices[t[i + 1]], c = mesh.vertices[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product gives the direction the winding faces, and the centroid points
            // from the origin outwards. Their dot product must be strictly positive, so a triangle
            // with no area fails as well.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, what + " triangle " + i / 3 + " faces inwards");
        }
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Theory]
    [InlineData("plane")]
    [InlineData("disc")]
    public void Flat_primitives_face_up(string what)
    {
        var mesh = what == "plane" ? Primitives.Plane(2, 2, 3, 2) : Primitives.Disc(1, 10);
        var t = mesh.GetTriangles(0);
        // A flat mesh has no inside to measure from, so the winding is checked against the Y axis
        // instead.
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(mesh.vertices[t[i + 1]] - mesh.vertices[t[i]], mesh.vertices[t[i + 2]] - mesh.vertices[t[i]]).Y > 0);
    }

    [Fact]
    public void The_builder_places_pieces_into_slots_keeps_fronts_outside_under_a_mirror_and_weights_them()
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Box(1), Matrix4x4.CreateTranslation(0, 2, 0), submesh: 1, color: Color.red, bone: 2);
        // The left matrix applies first: the box is mirrored in X, then moved to x = 3. The weight
        // function must receive the placed position, where the corners lie at 2.5 and 3.5.
        // Unplaced corners reach only 0.5, and no vertex would get bone 1.
        int second = b.Add(Primitives.Box(1), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0), 0, null, p => BoneWeight.One(p.X > 3 ? 1 : 0));
        // Add returned the index of the piece's first vertex, which lets the shape cover just its
        // 24 vertices (four for each of six faces).
        b.AddBlendShape("Lift", second, 24, _ => Vector3.UnitY);
        var m = b.Build("merged", new Matrix4x4[3]);
        Assert.Equal((48, 2), (m.vertexCount, m.subMeshCount));
        // Half a unit below the centre at (0, 2, 0) gives this corner, which shows that the first
        // piece was moved and holds the first 24 vertices.
        Assert.Equal(new Vector3(-0.5f, 1.5f, -0.5f), m.vertices.Take(24).Aggregate(Vector3.Min));
        Assert.All(m.boneWeights.Take(24), w => Assert.Equal(2, w.boneIndex0));
        Assert.Contains(m.boneWeights.Skip(24), w => w.boneIndex0 == 1);
        Assert.Equal(Color.red, m.colors[0]);
        var slot0 = m.GetTriangles(0);
        for (int i = 0; i < slot0.Length; i += 3)
        {
            Vector3 a = m.vertices[slot0[i]], c1 = m.vertices[slot0[i + 1]], c2 = m.vertices[slot0[i + 2]];
            // A mirror reverses the winding, so the builder has to turn the triangles round again.
            // The centroid is measured from the box's centre at x = 3, because the origin lies
            // outside this piece.
            Assert.True(Vector3.Dot(Vector3.Cross(c1 - a, c2 - a), (a + c1 + c2) / 3 - new Vector3(3, 0, 0)) > 0, "a mirrored piece turned inside out");
        }
        var lift = m.GetBlendShape(0).deltaVertices;
        Assert.Equal((0, 24), (lift.Take(24).Count(d => d != Vector3.Zero), lift.Skip(24).Count(d => d == Vector3.UnitY)));
    }

    /// <summary>
    /// Clips address objects by path below the root, here Skeleton/Arm and Meshes/HEAD, so renaming
    /// or reparenting an object breaks the tests that use it. The blink shape has zero deltas: only
    /// its weight is examined.
    /// </summary>
    private (GameObject root, Transform arm, SkinnedMeshRenderer face) Character()
    {
        var root = new GameObject("Kid");
        var skeleton = new GameObject("Skeleton");
        skeleton.transform.SetParent(root.transform, false);
        var arm = new GameObject("Arm").transform;
        arm.SetParent(skeleton.transform, false);
        var meshes = new GameObject("Meshes");
        meshes.transform.SetParent(root.transform, false);
        var head = new GameObject("HEAD");
        head.transform.SetParent(meshes.transform, false);
        var face = head.AddComponent<SkinnedMeshRenderer>();
        var mesh = Primitives.Box(1);
        mesh.AddBlendShape("FACE_Blink", new Vector3[mesh.vertexCount]);
        face.sharedMesh = mesh;
        return (root, arm, face);
    }

    private static readonly Quaternion Quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    [Fact]
    public void Rotation_tracks_slerp_between_keys_and_blend_shape_tracks_set_weights_by_name()
    {
        var (root, arm, face) = Character();
        var clip = new AnimationClip("Wave", 1f, WrapMode.Loop)
            .SetRotationCurve("Skeleton/Arm", new QuaternionCurve((0f, Quaternion.Identity), (1f, Quarter)))
            .SetCurve("Meshes/HEAD", "blendShape.FACE_Blink", AnimationCurve.Linear(0, 0, 1, 100));
        var player = root.AddComponent<LetterTrail.Engine.Animation>();
        player.AddClip(clip, "Wave");
        player.Play("Wave");
        // Setting the time and calling Sample applies the pose at once, without a frame. Halfway
        // through, a quarter turn gives 45 degrees and the 0 to 100 curve gives 50.
        player["Wave"]!.time = 0.5f;
        player.Sample();
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // compared.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, arm.localRotation)) > 0.9999f, "got " + arm.localRotation);
        Assert.Equal(50f, face.GetBlendShapeWeight("FACE_Blink"), 3);
        // Past the last key the end pose holds, whatever the direction of the turn.
        Assert.True(Quaternion.Dot(Quarter, new QuaternionCurve((0f, Quaternion.Identity), (1f, Quarter)).Evaluate(5f)) > 0.99999f);
    }

    [Fact]
    public void Cross_fades_blend_rotations_by_slerp_in_fixed_and_normalised_time()
    {
        var (root, arm, _) = Character();
        var rest = new AnimationClip("Rest", 1f, WrapMode.Loop).SetRotationCurve("Skeleton/Arm", new QuaternionCurve((0f, Quaternion.Identity)));
        var turned = new AnimationClip("Turned", 2f, WrapMode.Loop).SetRotationCurve("Skeleton/Arm", new QuaternionCurve((0f, Quarter)));
        var controller = new AnimatorController();
        controller.root.defaultState = controller.root.AddState("Rest", rest);
        controller.root.AddState("Turned", turned);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        Host.Frame();
        Assert.Equal(Quaternion.Identity, arm.localRotation);
        animator.CrossFadeInFixedTime("Turned", 0.5f);
        Host.Frame(); // the fade starts
        // Together with the frame just run this is 0.25 seconds, half of the fade, so the arm
        // should stand near 45 degrees. The tolerance of 0.1 radians leaves room for a frame more
        // or less.
        Host.RunSeconds(0.25f - 1f / 60f);
        // The rotation angle is twice the arc cosine of W. The clamp matters because rounding can
        // push W just above 1, where Acos returns NaN.
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(arm.localRotation.W), 0, 1));
        Assert.InRange(angle, MathF.PI / 4 - 0.1f, MathF.PI / 4 + 0.1f);
        Assert.Equal(1f, arm.localRotation.Length(), 4); // a slerp stays a unit rotation
        Host.RunSeconds(0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quarter, arm.localRotation)) > 0.9999f);
        // Normalised: 0.5 of the two-second state being left is a whole second.
        animator.CrossFade("Rest", 0.5f);
        Host.Frame();
        Host.RunSeconds(0.6f);
        // After 0.6 seconds a fade of 0.5 seconds would be over, and so would half of the
        // one-second Rest clip. Still being in transition shows that the length came from the
        // two-second state. At about 1.1 seconds it has ended.
        Assert.True(animator.IsInTransition(0));
        Host.RunSeconds(0.5f);
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void Rebind_finds_bones_of_a_replaced_skeleton_by_name()
    {
        var (root, arm, _) = Character();
        var clip = new AnimationClip("Turned", 1f, WrapMode.Loop).SetRotationCurve("Skeleton/Arm", new QuaternionCurve((0f, Quarter)));
        var controller = new AnimatorController();
        controller.root.defaultState = controller.root.AddState("Turned", clip);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        Host.Frame();
        var oldSkeleton = root.transform.Find("Skeleton")!;
        EngineObject.Destroy(oldSkeleton.gameObject);
        var fresh = new GameObject("Skeleton");
        fresh.transform.SetParent(root.transform, false);
        var newArm = new GameObject("Arm").transform;
        newArm.SetParent(fresh.transform, false);
        Host.Frame();
        // The clip knows the arm only by its path, while the animator was bound to the old
        // objects. Rebind is called once the new hierarchy hangs under the root with the same
        // names, and the next frame must then turn the new arm.
        animator.Rebind();
        Host.Frame();
        Assert.True(MathF.Abs(Quaternion.Dot(Quarter, newArm.localRotation)) > 0.9999f, "the new arm is not animated: " + newArm.localRotation);
    }
}
