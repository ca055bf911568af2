/*
 * Exercises the demo scene: children shuffled into fixed places, clock labels on glasses, turning
 * stands, and poses copied by object name. Demo seeds the shared random generator and sets the
 * shared clock before it opens an AvatarWorld, so a run is repeatable. Both are static, so Dispose
 * puts fresh ones back after each test.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Game.Avatar.Common;
using LetterTrail.Game.Avatar.Demo;
using LetterTrail.Game.Scenes.Avatar;

namespace LetterTrail.Game.Tests.AvatarScenes;

/// <summary>The demonstration scene: captured poses and faces, the shuffle and the clock on the smart glasses.</summary>
public class DemoTests : IDisposable
{
    public void Dispose()
    {
        LocalClock.Current = new LocalClock();
        ListHelpers.rng = new System.Random();
    }

    private sealed class FixedClock(DateTime now) : IClock
    {
        /// <summary>
        /// Stands still until a test assigns it, so game time and clock time can be moved apart.
        /// </summary>
        public DateTime Now { get; set; } = now;
    }

    /// <summary>
    /// The statics are set first so that they are in place while the scene loads, and the two
    /// frames let it start up.
    /// </summary>
    private static AvatarWorld Demo(FixedClock? clock = null, int seed = 1)
    {
        ListHelpers.rng = new System.Random(seed);
        LocalClock.Current = clock ?? new FixedClock(new DateTime(2026, 5, 4, 9, 5, 30));
        var w = new AvatarWorld(AvatarDemoScene.Name);
        w.Host.Frames(2);
        return w;
    }

    private static Transform Bone(GameObject kid, string name) => kid.transform.FindDeep(name)!;

    /// <summary>
    /// Round 0 checks what the scene set up by itself, and rounds 1 to 3 check the result of
    /// Shuffle. Pose i belongs to place i, so whichever child lands there must have that pose's
    /// pelvis position, arm rotation and face weights.
    /// </summary>
    [Fact]
    public void Every_shuffle_keeps_each_place_its_pose_and_face()
    {
        using var w = Demo();
        var shuffle = w.Find<ShuffleCharacters>();
        Assert.True(shuffle.charactersList.Count >= 5);
        Assert.Equal(3, shuffle.sceneCharacters.Length);
        var poses = shuffle.poses;
        for (int round = 0; round < 4; round++)
        {
            var before = shuffle.sceneCharacters.ToArray();
            if (round > 0) shuffle.Shuffle();
            // The replaced children are checked as gone only after a frame has run.
            w.Host.Frame();
            var names = new HashSet<GameObject>();
            for (int i = 0; i < 3; i++)
            {
                var kid = shuffle.sceneCharacters[i];
                Assert.True(kid.IsAlive());
                if (round > 0) Assert.False(before[i].IsAlive(), "the replaced child is still there");
                var pelvis = poses[i].objectsData.First(d => d.name == "Bip001");
                Assert.Equal(pelvis.localPosition, Bone(kid, "Bip001").localPosition);
                var arm = poses[i].objectsData.First(d => d.name == "Bip001 L UpperArm");
                Assert.Equal(arm.localRotation, Bone(kid, "Bip001 L UpperArm").localRotation);
                var head = Bone(kid, "HEAD").GetComponent<SkinnedMeshRenderer>()!;
                foreach (var shape in poses[i].blendShapeData)
                    Assert.Equal(shape.blendShapeValue, head.GetBlendShapeWeight(shape.blendShapeName));
                // The face shape of the template stays its own.
                Assert.DoesNotContain(poses[i].blendShapeData, s => s.blendShapeName.StartsWith("SHAPE_"));
            }
            Assert.Equal(3, shuffle.sceneCharacters.Distinct().Count());
        }
        Assert.Equal(0, w.Logs.Entries.Count(e => e.Level == LogLevel.Error));
    }

    /// <summary>
    /// Two templates fill places 0 and 1 with new children; place 2 keeps the very child it had,
    /// and the shortage is logged as an error.
    /// </summary>
    [Fact]
    public void Fewer_templates_than_places_replace_only_as_many_places()
    {
        using var w = Demo();
        var shuffle = w.Find<ShuffleCharacters>();
        shuffle.charactersList = shuffle.charactersList.Take(2).ToList();
        var before = shuffle.sceneCharacters.ToArray();
        shuffle.Shuffle();
        w.Host.Frame();
        Assert.True(w.Logs.Contains(LogLevel.Error, "Only 2 character templates for 3 places"));
        Assert.False(before[0].IsAlive() || before[1].IsAlive());
        Assert.Same(before[2], shuffle.sceneCharacters[2]);
        Assert.True(before[2].IsAlive());
    }

    /// <summary>
    /// Hours run from 00 to 23 with two digits, and the 59 seconds are dropped, not rounded up.
    /// </summary>
    [Theory]
    [InlineData(9, 5, "09:05")]
    [InlineData(22, 15, "22:15")]
    [InlineData(0, 7, "00:07")]
    [InlineData(13, 0, "13:00")]
    public void The_clock_label_shows_hours_and_minutes(int hour, int minute, string shown)
        => Assert.Equal(shown, ShowHour.Format(new DateTime(2026, 1, 2, hour, minute, 59)));

    [Fact]
    public void The_glasses_show_the_time_and_refresh_every_minute()
    {
        var clock = new FixedClock(new DateTime(2026, 5, 4, 9, 5, 30));
        using var w = Demo(clock);
        var labels = w.All<ShowHour>().Where(s => s.isActiveAndEnabled).Select(s => s.GetComponent<TextLabel3D>()!).ToList();
        // Assert.All passes on an empty list, so this check keeps the test from proving nothing.
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.Equal("09:05", l.text));
        // The clock already reads 09:06, but the label waits for its refresh: it is unchanged
        // after 30 s of game time and has changed after 61 s.
        clock.Now = new DateTime(2026, 5, 4, 9, 6, 10);
        w.Host.RunSeconds(30f);
        Assert.All(labels, l => Assert.Equal("09:05", l.text));
        w.Host.RunSeconds(31f);
        Assert.All(labels, l => Assert.Equal("09:06", l.text));
    }

    [Fact]
    public void Stands_turn_steadily()
    {
        using var w = Demo();
        var stand = w.Find<RotateObject>();
        float yaw0 = AvatarWorld.Yaw(stand.transform);
        w.Host.RunSeconds(1f);
        // The angles are subtracted without unwrapping, so the 30 degrees hold only for a start
        // yaw of up to 150; beyond that Yaw jumps to -180.
        float turned = AvatarWorld.Yaw(stand.transform) - yaw0;
        Assert.Equal(30f, turned, 0);
    }

    [Fact]
    public void A_pose_applies_by_name_inactive_objects_aside()
    {
        var pose = new ClonePose();
        using var w = Demo();
        var a = new GameObject("A");
        var inner = GameObject.Create("Arm", a.transform);
        var hidden = GameObject.Create("Hidden", a.transform);
        inner.transform.localPosition = new Vector3(1, 2, 3);
        hidden.transform.localPosition = new Vector3(5, 5, 5);
        hidden.SetActive(false);
        pose.SavePose(a);
        Assert.Equal(new[] { "A", "Arm" }, pose.objectsData.Select(d => d.name).ToArray());
        var b = new GameObject("B");
        b.transform.position = new Vector3(9, 0, 0);
        var armB = GameObject.Create("Arm", b.transform);
        var twin = GameObject.Create("Arm", armB.transform);
        // B keeps its place because the pose has no entry of that name. Both objects called Arm
        // get the local position (1, 2, 3), the nested one too, since matching goes by name and
        // not by path.
        pose.ApplyPose(b);
        Assert.Equal(new Vector3(9, 0, 0), b.transform.position);
        Assert.Equal(new Vector3(1, 2, 3), armB.transform.localPosition);
        Assert.Equal(new Vector3(1, 2, 3), twin.transform.localPosition);
    }
}
