/*
 * Turns a character's bone hierarchy into a ready AnimatorController. Controller first maps object
 * names to their paths under the given object, then samples swing functions into rotation clips,
 * wraps each clip in a state of the same name and lastly joins the states with transitions.
 * Nothing is kept between calls, but the bones must already be parented under the object, because
 * the clips address them by path. The names in Triggers are the parameters that move the machine
 * between states.
 */
using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game.Avatar.Character;

/// <summary>
/// The character's state machine and its clips, made in code: in-place loops of small sine swings on the
/// bones (no root motion). States: Idle (default), Walk, Run, the two jump states, Pose, Wave and Dance.
/// </summary>
public static class KidAnimations
{
    /// <summary>
    /// Apart from Jump, these strings are also clip and state names, and On is often given one
    /// string for both, so renaming one means renaming its clip too. Jump leads to the state
    /// InPlace_Jump_Start.
    /// </summary>
    public static readonly string[] Triggers = { "Idle", "Walk", "Run", "Pose", "Wave", "Dance", "Jump" };

    /// <summary>
    /// Takes the phase in radians, 0 to tau over one clip, and returns degrees about x, y and z;
    /// Clip converts them to radians.
    /// </summary>
    private delegate Vector3 Swing(float phase);

    public static AnimatorController Controller(GameObject kid)
    {
        var paths = new Dictionary<string, string>(StringComparer.Ordinal);
        // Records paths relative to the kid, without its own name, such as Skeleton/Bip001/Bip001
        // Pelvis. The key is the bare name, so of two objects sharing one the later visited wins;
        // bone names must stay unique.
        void Walk(Transform t, string prefix)
        {
            for (int i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                string p = prefix.Length == 0 ? c.Name : prefix + "/" + c.Name;
                paths[c.Name] = p;
                Walk(c, p);
            }
        }
        Walk(kid.transform, "");

        AnimationClip Clip(string name, float length, bool loop, params (string bone, Swing swing)[] tracks)
        {
            var clip = new AnimationClip(name, length, loop ? WrapMode.Loop : WrapMode.Once);
            foreach (var (bone, swing) in tracks)
            {
                // Seventeen keys make sixteen equal steps with both ends included: in a 1 s clip,
                // key 4 falls at 0.25 s with phase tau / 4. A swing with a whole number of cycles
                // thus ends on the rotation it began with, and the loop closes without a jump.
                const int keys = 17;
                var q = new (float, Quaternion)[keys];
                for (int k = 0; k < keys; k++)
                {
                    float t = length * k / (keys - 1);
                    var e = swing(MathF.Tau * t / length) * (MathF.PI / 180f);
                    q[k] = (t, Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z));
                }
                // A bone name that is missing from the hierarchy throws here.
                clip.SetRotationCurve(paths[bone], new QuaternionCurve(q));
            }
            return clip;
        }

        const string S = "Bip001 Spine", S1 = "Bip001 Spine1", H = "Bip001 Head", N = "Bip001 Neck";
        const string LU = "Bip001 L UpperArm", RU = "Bip001 R UpperArm", LF = "Bip001 L Forearm", RF = "Bip001 R Forearm";
        const string LT = "Bip001 L Thigh", RT = "Bip001 R Thigh", LC = "Bip001 L Calf", RC = "Bip001 R Calf";

        var idle = Clip("Idle", 2.4f, true,
            (S, p => new Vector3(0, 0, 2.5f * MathF.Sin(p))), (H, p => new Vector3(2f * MathF.Sin(2 * p), 0, -3f * MathF.Sin(p))),
            (LU, p => new Vector3(0, 0, 6 + 3 * MathF.Sin(p))), (RU, p => new Vector3(0, 0, -6 - 3 * MathF.Sin(p))));
        // The thighs swing in opposition, and each arm against the thigh on its side. Max holds
        // the calf angle at zero or above, so a knee bends one way only: the left calf is at 0
        // when p = 0 and at 30 degrees when p = pi.
        var walk = Clip("Walk", 1f, true,
            (LT, p => new Vector3(25 * MathF.Sin(p), 0, 0)), (RT, p => new Vector3(-25 * MathF.Sin(p), 0, 0)),
            (LC, p => new Vector3(MathF.Max(0, -30 * MathF.Cos(p)), 0, 0)), (RC, p => new Vector3(MathF.Max(0, 30 * MathF.Cos(p)), 0, 0)),
            (LU, p => new Vector3(-25 * MathF.Sin(p), 0, 6)), (RU, p => new Vector3(25 * MathF.Sin(p), 0, -6)),
            (S, p => new Vector3(0, 5 * MathF.Sin(p), 0)));
        var run = Clip("Run", 0.6f, true,
            (LT, p => new Vector3(45 * MathF.Sin(p), 0, 0)), (RT, p => new Vector3(-45 * MathF.Sin(p), 0, 0)),
            (LC, p => new Vector3(MathF.Max(0, -60 * MathF.Cos(p)), 0, 0)), (RC, p => new Vector3(MathF.Max(0, 60 * MathF.Cos(p)), 0, 0)),
            (LU, p => new Vector3(-45 * MathF.Sin(p), 0, 8)), (RU, p => new Vector3(45 * MathF.Sin(p), 0, -8)),
            (LF, p => new Vector3(-50, 0, 0)), (RF, p => new Vector3(-50, 0, 0)), (S, p => new Vector3(10, 8 * MathF.Sin(p), 0)));
        // Half the phase gives a single half wave: the thighs reach -30 degrees at 0.15 s and are
        // back at 0 by the end.
        var jumpStart = Clip("InPlace_Jump_Start", 0.3f, false,
            (LT, p => new Vector3(-30 * MathF.Sin(p / 2), 0, 0)), (RT, p => new Vector3(-30 * MathF.Sin(p / 2), 0, 0)),
            (LC, p => new Vector3(50 * MathF.Sin(p / 2), 0, 0)), (RC, p => new Vector3(50 * MathF.Sin(p / 2), 0, 0)));
        var inAir = Clip("InPlace_Jump_InAir", 0.8f, true,
            (LU, p => new Vector3(0, 0, 60)), (RU, p => new Vector3(0, 0, -60)), (LT, p => new Vector3(-20, 0, 0)), (RC, p => new Vector3(30, 0, 0)));
        var pose = Clip("Pose", 2f, true,
            (LU, p => new Vector3(0, 0, 10)), (RU, p => new Vector3(0, 0, -10)), (H, p => new Vector3(-4, 0, 4 * MathF.Sin(p))), (N, p => new Vector3(0, 0, 0)));
        var wave = Clip("Wave", 1.2f, true,
            (LU, p => new Vector3(0, 0, 150)), (LF, p => new Vector3(0, 0, 25 + 25 * MathF.Sin(2 * p))),
            (RU, p => new Vector3(0, 0, -8)), (H, p => new Vector3(0, 0, -6)), (S1, p => new Vector3(0, 0, -3)));
        // The clamped sines take turns: the left thigh moves in the first half of the loop, the
        // right one in the second.
        var dance = Clip("Dance", 1.6f, true,
            (S, p => new Vector3(0, 20 * MathF.Sin(p), 6 * MathF.Sin(2 * p))), (H, p => new Vector3(0, 0, 10 * MathF.Sin(2 * p))),
            (LU, p => new Vector3(0, 0, 110 + 30 * MathF.Sin(2 * p))), (RU, p => new Vector3(0, 0, -110 + 30 * MathF.Sin(2 * p))),
            (LT, p => new Vector3(15 * MathF.Max(0, MathF.Sin(p)), 0, 0)), (RT, p => new Vector3(15 * MathF.Max(0, -MathF.Sin(p)), 0, 0)));

        var c = new AnimatorController("KidController");
        foreach (var t in Triggers) c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        var sm = c.root;
        var states = new Dictionary<string, AnimatorState>();
        foreach (var clip in new[] { idle, walk, run, jumpStart, inAir, pose, wave, dance })
        {
            var s = sm.AddState(clip.name, clip);
            s.loop = clip.isLooping;
            states[clip.name] = s;
        }
        sm.defaultState = states["Idle"];
        void On(string from, string to, string trigger, float fade = 0.2f)
            => states[from].AddTransition(states[to]).AddCondition(AnimatorConditionMode.If, 0, trigger).WithDuration(fade);
        foreach (var a in new[] { "Idle", "Walk", "Run" })
            foreach (var b in new[] { "Idle", "Walk", "Run" })
                if (a != b) On(a, b, b);
        foreach (var a in new[] { "Idle", "Walk", "Run" }) On(a, "InPlace_Jump_Start", "Jump", 0.1f);
        // No trigger is involved: exit time 1 hands over once the start clip has played through.
        // The in-air loop then holds until Idle, Walk or Run is triggered.
        states["InPlace_Jump_Start"].AddTransition(states["InPlace_Jump_InAir"]).WithExitTime(1f).WithDuration(0.1f);
        foreach (var b in new[] { "Idle", "Walk", "Run" }) On("InPlace_Jump_InAir", b, b);
        // Wave and Dance connect to Pose alone, so the way from Idle to Wave is the Pose trigger
        // and then the Wave trigger.
        foreach (var a in new[] { "Idle", "Walk", "Run", "Wave", "Dance" }) On(a, "Pose", "Pose", 0.25f);
        foreach (var b in new[] { "Idle", "Walk", "Run", "Wave", "Dance" }) On("Pose", b, b, 0.25f);
        return c;
    }
}
