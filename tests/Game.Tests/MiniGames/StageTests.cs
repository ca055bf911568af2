/*
 * Checks what the mini-games share on stage: the camera scroll between deals, the mascot's run and
 * gestures, and the shadow beneath it. A scroll carries camera and mascot 30 units along together
 * and then puts them back where they began, which the tests catch by sampling halfway, during the
 * skid and after the end. The shadow test sets the hips by hand, so that only the height decides
 * the scale. Two comparers at the end allow for small errors in angles and rotations.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Game.Scenes.MiniGames;

namespace LetterTrail.Game.Tests.MiniGames;

public sealed class StageTests
{
    [Fact]
    public void AScrollRunsTheCameraAndTheMascotThirtyUnitsThenSnapsEverythingHome()
    {
        using var w = new MiniGameWorld(LearnLetterScene.Name);
        var camera = w.Camera.maincamera!;
        var mascot = w.Mascot.transform;
        var shadow = ShadowFollow.Instance!.Shadow!;
        // The resting places are noted before the scroll, as the end must bring the mascot and its
        // shadow back to exactly these.
        var home = mascot.position;
        var shadowHome = shadow.position;
        int completions = 0;
        w.Camera.OnCameraMovementComplete += () => completions++;

        w.Camera.MoveCamera();
        w.Host.RunSeconds(2.5f);
        // Halfway through the scroll, 15 of the 30 units are done; the mascot keeps its offset of
        // characterxpos from the camera.
        Assert.Equal(15f, camera.localPosition.X, 0.2f);
        Assert.Equal(15f - w.Mascot.characterxpos, mascot.localPosition.X, 0.2f);
        Assert.True(w.MascotIn("Run"));
        Assert.Equal(new Vector3(0, 270, 0), w.MascotAnimator.transform.eulerAngles, new Vector3Comparer(0.5f));
        // At 4.6 s in all the mascot has gone from running to skidding; the last half second then
        // runs past the end.
        w.Host.RunSeconds(2.1f);
        Assert.True(w.MascotIn(RabbitStateMachine.SkidState));
        w.Host.RunSeconds(0.5f);

        Assert.Equal(1, completions);
        Assert.Equal(new Vector3(0, 0, StageScene.CameraDepth), camera.localPosition);
        Assert.Equal(home, mascot.position);
        Assert.Equal(shadowHome.X, shadow.position.X, 3);
        Assert.Contains("On Camera Complete...", w.Logs.Lines(LogLevel.Info));
    }

    [Fact]
    public void TheNextButtonDoesNothingWhileAScrollRunsSoOnlyOneDealFollows()
    {
        using var w = new MiniGameWorld(LearnLetterScene.Name);
        var game = LearnLetterController.Instance!;
        // Tapping the right balloon solves the puzzle and brings up the panel with the button.
        w.Tap(game.balloons.First(b => b.GetTileLetter() == game.SelectedLetter).transform);
        w.Host.RunSeconds(1.2f);
        var next = w.Panel.transform.FindDeep("NextButton")!;
        var plays = w.PlaysFromNow();

        w.Tap(next);
        w.Host.RunSeconds(0.1f);
        // The hiding panel still takes taps until its clip has ended.
        w.Tap(next);
        w.Host.RunSeconds(CameraController.ScrollSeconds + 0.5f);

        var instruction = w.ClipName(s => s.GetClip_FindTheLetter());
        // Each deal speaks the instruction once, so a single play shows that the second tap
        // started no other deal.
        Assert.Equal(1, plays().Count(p => p.Clip == instruction));
        Assert.Equal(1, w.Logs.Lines(LogLevel.Info).Count(l => l == "On Camera Complete..."));
        Assert.Equal(0f, w.Camera.maincamera!.localPosition.X);
    }

    /// <summary>
    /// The scale is linear between the two heights and clamped outside them. From 1.47 to 7.0 is
    /// 5.53, and 4.235 lies 2.765 above the rest, exactly half, which gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(1.2f, -1f)]
    [InlineData(1.47f, -1f)]
    [InlineData(4.235f, -0.5f)]
    [InlineData(7.0f, 0f)]
    [InlineData(9.0f, 0f)]
    public void TheShadowShrinksFromMinusOneAtRestToNothingAtTheTopOfTheHighestJump(float hipsHeight, float expected)
    {
        using var w = new MiniGameWorld(LearnLetterScene.Name);
        var shadow = ShadowFollow.Instance!;
        // A running animator would write its own hips height over the one set here.
        w.MascotAnimator.enabled = false;
        var hips = shadow.ShadowTarget!;
        hips.localPosition = hips.localPosition with { Y = hipsHeight };
        // A frame of 0.1 s or more lands the scale in one step.
        w.Host.Step = 0.125f;
        w.Host.Frame();
        Assert.Equal(expected, shadow.scale, 3);
        Assert.Equal(new Vector3(expected, expected, 1), shadow.Shadow!.localScale, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void TheGesturesTurnTheModelAndPickTheirStates()
    {
        using var w = new MiniGameWorld(LearnLetterScene.Name);
        var mascot = w.Mascot;
        var model = w.MascotAnimator.transform;
        w.Host.RunSeconds(3f);
        Assert.True(w.MascotInOneOf("Idle ", 10));
        Assert.InRange(w.MascotAnimator.GetInteger("RandomIdleID"), 0, 9);
        // Idle and expressions face the viewer: no world turn at all.
        Assert.Equal(Quaternion.Identity, model.rotation, new QuaternionComparer());

        mascot.PlayCheerAnimation(true);
        // The dance follows in the same frame and has to cancel the pending cheer; a CHEER trigger
        // left set would fire later.
        mascot.PlayDanceAnimation();
        w.Host.Frames(2);
        Assert.True(w.MascotInOneOf("LoopingDance-", 5));
        Assert.False(w.MascotAnimator.IsTriggerSet("CHEER"));

        mascot.PlayPointAnimation();
        w.Host.Frame();
        Assert.True(w.MascotIn("PointLeft"));
        Assert.Equal(new Vector3(0, 180, 0), model.localEulerAngles, new Vector3Comparer(0.5f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Angle(a.X, b.X) && Angle(a.Y, b.Y) && Angle(a.Z, b.Z);
        /// <summary>
        /// Values within a tolerance can't be hashed apart reliably, so all share one hash and
        /// Equals decides.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
        private bool Angle(float a, float b)
        {
            // Compares round the circle: 359.8 and 0.1 differ by 359.7, which leaves 0.3 the short
            // way and passes a tolerance of 0.5.
            float d = MathF.Abs(a - b) % 360f;
            return MathF.Abs(a - b) <= tolerance || MathF.Min(d, 360 - d) <= tolerance;
        }
    }

    private sealed class QuaternionComparer : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
        /// of 0.9999 allows a turn of about 1.6 degrees.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;
        public int GetHashCode(Quaternion q) => 0;
    }
}
