/*
 * Checks the rabbit's animation clips as data and then the rigged rabbit in a running scene. The
 * clip tests load the committed file through Committed and sample its curves for heights, distinct
 * poses, smooth loops and drooping ears. The scene tests send cheers to the state machine and look
 * at the last frame to see that the body is drawn. The shadow's limits tie the two together, since
 * the hips' height in the clips has to match the range over which the shadow fades.
 */
using LetterTrail.ContentBuilder;
using LetterTrail.Engine;
using LetterTrail.Game.Tests.Content;

namespace LetterTrail.Game.Tests.MiniGames;

public sealed class RabbitTests
{
    private static Dictionary<string, AnimationClip> Committed()
    {
        var text = File.ReadAllText(Path.Combine(RepositoryContent.Folder, RabbitClips.File));
        Assert.True(Json.TryDeserialize<RabbitClipFile>(text, out var file, out var error), error);
        return RabbitClips.Load(file);
    }

    [Fact]
    public void TheCommittedClipsAreWhatTheGeneratorMakesAndCoverEveryState()
    {
        var text = File.ReadAllText(Path.Combine(RepositoryContent.Folder, RabbitClips.File));
        Assert.True(Json.TryDeserialize<RabbitClipFile>(text, out var committed, out _));
        var fresh = RabbitMotion.Build();
        // Both sides go through the same serializer, so layout differences in the file don't
        // matter but any changed value does. After changing the generator, the committed file has
        // to be written again.
        Assert.Equal(Json.Serialize(fresh, indented: false), Json.Serialize(committed!, indented: false));
        var clips = Committed();
        // Sorted names must match exactly, so a state without a clip fails just as a clip without
        // a state does.
        Assert.Equal(RabbitStateMachine.ClipNames().OrderBy(n => n), clips.Keys.OrderBy(n => n));
        Assert.True(clips["Run"].isLooping);
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(clips["LoopingDance-" + i].isLooping));
        Assert.Contains(clips["Run"].events, e => e.functionName == "FootStepEvent");
        Assert.Contains(clips[RabbitStateMachine.SkidState].events, e => e.functionName == "CharacterSkidEvent");
    }

    /// <summary>
    /// Single throws if a clip has no hips height track or has two, so each clip must carry exactly
    /// one.
    /// </summary>
    private static float HipsHeight(AnimationClip clip, float time)
        => clip.tracks.Single(t => t.path == "Hips" && t.property == "localPosition.y").curve.Evaluate(time);

    /// <summary>
    /// Samples 201 evenly spaced times with both ends included: a clip of 2 s is read every 0.01 s.
    /// </summary>
    private static float Peak(AnimationClip clip)
        => Enumerable.Range(0, 201).Max(i => HipsHeight(clip, clip.length * i / 200f));

    [Fact]
    public void TheHipsRestWhereTheShadowIsFullAndTheHighestJumpReachesWhereItVanishes()
    {
        var clips = Committed();
        foreach (var clip in clips.Values)
        {
            // The start and end are both held at or below the rest height, so each clip begins and
            // finishes with a full shadow.
            Assert.True(HipsHeight(clip, 0) <= ShadowFollow.RestHeight, clip.name);
            Assert.True(HipsHeight(clip, clip.length) <= ShadowFollow.RestHeight, clip.name);
        }
        float highest = clips.Values.Max(Peak);
        // The highest peak over the clips must equal the top of the shadow's range within 0.05.
        // Raising a jump therefore means changing the range too.
        Assert.Equal(ShadowFollow.RestHeight + ShadowFollow.HeightRange, highest, 0.05f);
        Assert.All(Enumerable.Range(0, 10), i => Assert.True(Peak(clips["Idle " + i]) < 2f, "Idle " + i));
    }

    [Fact]
    public void EveryGestureMovesTheRigDifferentlyAndLoopsCloseOnThemselves()
    {
        var clips = Committed();
        // Each clip is reduced to a signature: for each track, the sum of nine samples from start
        // to end, rounded to one decimal. Two clips with equal signatures would count as the same
        // gesture.
        var poses = clips.Values.Select(c => (c.name, pose: string.Join(",", c.tracks.Select(t =>
            MathF.Round(Enumerable.Range(0, 9).Sum(i => t.curve.Evaluate(c.length * i / 8f)), 1))))).ToList();
        Assert.Equal(poses.Count, poses.Select(p => p.pose).Distinct().Count());
        foreach (var clip in clips.Values.Where(c => c.isLooping))
            Assert.All(clip.tracks, t =>
            {
                // An angle a whole turn on is the same pose; the speed across the seam must match as well.
                float gap = t.curve.Evaluate(clip.length) - t.curve.Evaluate(0);
                // Brings the gap to the nearest whole turn: 360 becomes 0 and 350 becomes -10, so
                // only a true mismatch in angle remains.
                if (t.property.StartsWith("localEulerAngles", StringComparison.Ordinal)) gap = MathF.IEEERemainder(gap, 360f);
                Assert.Equal(0f, gap, 2);
                float dt = clip.length / 1000f;
                float endSpeed = (t.curve.Evaluate(clip.length) - t.curve.Evaluate(clip.length - dt)) / dt;
                float startSpeed = (t.curve.Evaluate(dt) - t.curve.Evaluate(0)) / dt;
                // The speeds may differ by a quarter of the starting speed, with a floor of 40 for
                // slow tracks: a start at 100 allows 25, a start at 0 allows 10.
                Assert.True(MathF.Abs(endSpeed - startSpeed) < 0.25f * MathF.Max(40f, MathF.Abs(startSpeed)), clip.name + " " + t.path + " " + t.property);
            });
        // The ears droop in every negative expression.
        for (int i = 0; i < 5; i++)
        {
            var ear = clips["negative-" + i].tracks.Single(t => t.path.EndsWith("EarL") && t.property == "localEulerAngles.x");
            // Reads 21 times across the clip; the ear has to pass -30 degrees at one of them, not
            // throughout.
            Assert.True(Enumerable.Range(0, 21).Min(k => ear.curve.Evaluate(clips["negative-" + i].length * k / 20f)) < -30f, "negative-" + i);
        }
    }

    [Fact]
    public void TheStateMachineAnswersCheersWithAnExpressionAndReturnsToIdle()
    {
        using var w = new MiniGameWorld(Scenes.MiniGames.LearnLetterScene.Name);
        var mascot = w.Mascot;
        w.Host.RunSeconds(2.5f);
        var seen = new HashSet<string>();
        for (int i = 0; i < 12; i++)
        {
            // Two positive cheers, then a negative one: 8 and 4 over the 12 rounds.
            bool positive = i % 3 != 2;
            mascot.PlayCheerAnimation(positive);
            Assert.True(w.Host.RunUntil(() => w.MascotInOneOf(positive ? "positive-" : "negative-", positive ? 13 : 5), 30));
            // The range of 13 also covers the five negative states, and First can't come up empty
            // because the wait above has just matched one of them.
            seen.Add(Enumerable.Range(0, 13).Select(k => (positive ? "positive-" : "negative-") + k).First(w.MascotIn));
            // Each round waits for idle, so the next cheer starts from rest and not during an
            // expression.
            Assert.True(w.Host.RunUntil(() => w.MascotInOneOf("Idle ", 10), 60 * 3));
        }
        // The expression is picked at random, so repeats are allowed; five different ones in 12
        // rounds show that the choice varies.
        Assert.True(seen.Count >= 5, string.Join(",", seen));
        Assert.DoesNotContain(w.Logs.Lines(LogLevel.Warning), l => l.Contains("Animation") || l.Contains("State could not be found"));
    }

    [Fact]
    public void TheRigDrawsItsBodyThroughTheStageCamera()
    {
        using var w = new MiniGameWorld(Scenes.MiniGames.LearnLetterScene.Name);
        var rabbit = w.Mascot.transform;
        var pieces = rabbit.GetComponentsInChildren<MeshRenderer>();
        Assert.True(pieces.Count >= 20);
        RenderView? view = null;
        foreach (var c in w.Host.Device.LastFrame!.Commands) if (c.Source is RenderView v) view = v;
        Assert.NotNull(view);
        var drawnPieces = view!.Items.Select(i => i.renderer).ToHashSet();
        Assert.All(pieces, p => Assert.Contains(p, drawnPieces));
        var camera = Camera.main!;
        var feet = camera.WorldToViewportPoint(rabbit.position);
        var ears = camera.WorldToViewportPoint(rabbit.Find("Pivot/Model/Hips/Spine/Head/EarL")!.position);
        // Viewport coordinates run from 0 to 1 with Y upwards, so the feet belong at the lower
        // left and the ears at least a fifth of the view above them.
        Assert.InRange(feet.X, 0.05f, 0.35f);
        Assert.InRange(feet.Y, 0.0f, 0.15f);
        Assert.True(ears.Y > feet.Y + 0.2f);
    }
}
