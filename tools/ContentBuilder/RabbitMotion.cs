using System.Globalization;
using System.Text;
using LetterTrail.Game;

namespace LetterTrail.ContentBuilder;

/// <summary>
/// Generates the mascot's clips from a few gesture parameters (hop height and count, spin, wave, ear droop, head
/// turn, sway) as keyframes of every animated channel, so that no clip leaves a pose behind for the next one.
/// </summary>
public static class RabbitMotion
{
    public const string File = RabbitClips.File;
    private const float KeysPerSecond = 15f;
    private const float Rest = RabbitRig.HipsRestHeight;

    /// <summary>Every channel a clip keys, with its rest value.</summary>
    public static readonly (string Node, string Property, float RestValue)[] Channels =
    {
        ("Hips", "localPosition.x", 0), ("Hips", "localPosition.y", Rest),
        ("Hips", "localEulerAngles.x", 0), ("Hips", "localEulerAngles.y", 0), ("Hips", "localEulerAngles.z", 0),
        ("Spine", "localEulerAngles.x", 0), ("Spine", "localEulerAngles.z", 0),
        ("Head", "localEulerAngles.x", 0), ("Head", "localEulerAngles.y", 0), ("Head", "localEulerAngles.z", 0),
        ("EarL", "localEulerAngles.x", 0), ("EarL", "localEulerAngles.z", -8), ("EarR", "localEulerAngles.x", 0), ("EarR", "localEulerAngles.z", 8),
        ("EyeL", "localScale.y", 1), ("EyeR", "localScale.y", 1),
        ("ArmL", "localEulerAngles.x", 0), ("ArmL", "localEulerAngles.z", 12), ("ArmR", "localEulerAngles.x", 0), ("ArmR", "localEulerAngles.z", -12),
        ("LegL", "localEulerAngles.x", 0), ("LegR", "localEulerAngles.x", 0),
        ("Tail", "localEulerAngles.y", 0),
    };

    /// <summary>What a gesture does; every field has a quiet default.</summary>
    public sealed record Gesture(string Name, float Length, bool Loop = false)
    {
        public float HopHeight { get; init; }
        public int Hops { get; init; }
        public float SpinTurns { get; init; }
        public float FlipTurns { get; init; }
        public float WaveL { get; init; }
        public float WaveR { get; init; }
        public float ArmsUp { get; init; }
        public float EarWiggle { get; init; }
        public float EarDroop { get; init; }
        public float HeadTurn { get; init; }
        public float HeadNod { get; init; }
        public float HeadShake { get; init; }
        public float Sway { get; init; }
        public float Lean { get; init; }
        public float Slump { get; init; }
        public float TailWag { get; init; }
        public float Stomp { get; init; }
        public float Blink { get; init; } = -1;
        public float RunCycle { get; init; }
        public float Skid { get; init; }
        public float Point { get; init; }
        public float Scratch { get; init; }
        public float Breath { get; init; } = 2;
        public (float Time, string Function)[] Events { get; init; } = Array.Empty<(float, string)>();
    }

    public static IReadOnlyList<Gesture> Gestures() => new List<Gesture>
    {
        // Idle: "Idle 0" is the plain breath that the variants return to.
        new("Idle 0", 2.4f) { Blink = 1.6f },
        new("Idle 1", 2.4f) { EarWiggle = 14, Blink = 0.5f },
        new("Idle 2", 3.0f) { HeadTurn = 35, Blink = 2.2f },
        new("Idle 3", 2.0f) { TailWag = 30, Sway = 4 },
        new("Idle 4", 2.6f) { Scratch = 1, Blink = 1.9f },
        new("Idle 5", 1.6f) { HopHeight = 0.35f, Hops = 1 },
        new("Idle 6", 3.0f) { ArmsUp = 150, Lean = -8, Blink = 2.4f },
        new("Idle 7", 2.4f) { HeadNod = 12, EarDroop = 20 },
        new("Idle 8", 2.2f) { Sway = 10, HeadShake = 6 },
        new("Idle 9", 2.6f) { WaveR = 1, Blink = 0.4f },
        // A positive head turn looks to its right (screen left); it looks where it points, to its left.
        new("PointLeft", 1.8f) { Point = 1, HeadTurn = -40, Lean = 4 },
        new("Run", 0.5f, Loop: true) { RunCycle = 1, Lean = 14, Breath = 0, Events = new[] { (0.12f, "FootStepEvent"), (0.37f, "FootStepEvent") } },
        new("Skid", 0.9f) { Skid = 1, Breath = 0, Events = new[] { (0.02f, "CharacterSkidEvent") } },
        new("Cheer", 0.1f) { Breath = 0 },
        // Positive: hops up to the highest, spins, waves and flips.
        new("positive-0", 1.2f) { HopHeight = 2.0f, Hops = 1, ArmsUp = 150, EarWiggle = 10 },
        new("positive-1", 1.6f) { HopHeight = 1.4f, Hops = 2, WaveR = 1 },
        new("positive-2", 1.4f) { HopHeight = 3.0f, Hops = 1, SpinTurns = 1, ArmsUp = 120, Events = new[] { (0.2f, "CharacterWhirljumpEvent") } },
        new("positive-3", 1.6f) { WaveL = 1, WaveR = 1, EarWiggle = 16, HeadNod = 8 },
        new("positive-4", 1.8f) { HopHeight = 5.8f, Hops = 1, FlipTurns = 1, ArmsUp = 160, Events = new[] { (0.25f, "CharacterWhirljumpEvent") } },
        new("positive-5", 1.4f) { SpinTurns = 1, Sway = 8, ArmsUp = 90 },
        new("positive-6", 1.6f) { HopHeight = 0.9f, Hops = 3, EarWiggle = 20, TailWag = 30 },
        new("positive-7", 1.5f) { HopHeight = 2.6f, Hops = 1, WaveL = 1, HeadTurn = 25 },
        new("positive-8", 2.0f) { HopHeight = 4.2f, Hops = 1, ArmsUp = 170, Events = new[] { (0.3f, "CharacterStartGlidingEvent") } },
        new("positive-9", 1.4f) { HeadNod = 18, ArmsUp = 60, EarWiggle = 12, Sway = 6 },
        new("positive-10", 1.6f) { SpinTurns = 2, HopHeight = 1.2f, Hops = 1 },
        new("positive-11", 1.6f) { WaveR = 1, HeadTurn = -30, TailWag = 35 },
        new("positive-12", 2.0f) { HopHeight = 5.8f, Hops = 1, SpinTurns = 1, ArmsUp = 170, Events = new[] { (0.3f, "CharacterWhirljumpEvent") } },
        // Negative: drooping ears, a sigh, a head shake, a stomp.
        new("negative-0", 1.6f) { EarDroop = 80, Slump = 1, HeadNod = 20 },
        new("negative-1", 1.4f) { HeadShake = 25, EarDroop = 45 },
        new("negative-2", 1.4f) { Stomp = 1, EarDroop = 60, Slump = 0.6f },
        new("negative-3", 1.8f) { EarDroop = 90, Lean = 10, Slump = 1, Blink = 0.8f },
        new("negative-4", 1.4f) { HeadShake = 18, ArmsUp = -20, EarDroop = 70 },
        // Dances loop until the next puzzle.
        new("LoopingDance-0", 1.0f, Loop: true) { Sway = 14, ArmsUp = 120, EarWiggle = 12, Breath = 0 },
        new("LoopingDance-1", 0.8f, Loop: true) { HopHeight = 0.8f, Hops = 1, WaveL = 1, WaveR = 1, Breath = 0 },
        new("LoopingDance-2", 1.2f, Loop: true) { SpinTurns = 1, ArmsUp = 100, Breath = 0 },
        new("LoopingDance-3", 1.0f, Loop: true) { HeadNod = 14, Sway = 10, TailWag = 40, Stomp = 1, Breath = 0 },
        new("LoopingDance-4", 1.2f, Loop: true) { HopHeight = 1.6f, Hops = 2, Sway = 8, ArmsUp = 160, Breath = 0 },
    };

    public static void Write(ContentWriter content) => content.WriteText(File, Json(Build()));

    public static RabbitClipFile Build()
    {
        var file = new RabbitClipFile();
        foreach (var g in Gestures()) file.clips.Add(Clip(g));
        return file;
    }

    public static RabbitClipRecord Clip(Gesture g)
    {
        int steps = Math.Max(2, (int)MathF.Ceiling(g.Length * KeysPerSecond));
        var times = Enumerable.Range(0, steps + 1).Select(i => g.Length * i / steps).ToArray();
        var poses = times.Select(t => Pose(g, t / g.Length)).ToArray();
        var clip = new RabbitClipRecord { name = g.Name, length = g.Length, loop = g.Loop };
        for (int c = 0; c < Channels.Length; c++)
        {
            var (node, property, _) = Channels[c];
            var track = new RabbitTrackRecord { path = RabbitRig.Paths[node], property = property };
            // A still channel needs only its two ends, but it is keyed all the same: it resets what the last clip moved.
            if (poses.All(p => MathF.Abs(p[c] - poses[0][c]) < 1e-4f))
            {
                track.keys.Add(new[] { 0f, Round(poses[0][c]), 0f, 0f });
                track.keys.Add(new[] { Round(g.Length), Round(poses[0][c]), 0f, 0f });
                clip.tracks.Add(track);
                continue;
            }
            for (int i = 0; i <= steps; i++)
            {
                // Tangents from the neighbours; a loop wraps round, a single gesture eases in and out.
                float slope;
                // A loop that turns round (a spin) ends a whole turn on: its neighbour across the seam is shifted by that turn.
                float turn = poses[steps][c] - poses[0][c];
                if (i == 0 || i == steps) slope = g.Loop ? (poses[1][c] - (poses[steps - 1][c] - turn)) / (2 * times[1]) : 0f;
                else slope = (poses[i + 1][c] - poses[i - 1][c]) / (times[i + 1] - times[i - 1]);
                track.keys.Add(new[] { Round(times[i]), Round(poses[i][c]), Round(slope), Round(slope) });
            }
            clip.tracks.Add(track);
        }
        foreach (var (time, function) in g.Events) clip.events.Add(new RabbitEventRecord { time = time, function = function });
        return clip;
    }

    /// <summary>
    /// The pose at a fraction u of the gesture, one value per channel. The model faces -z: a negative turn about x
    /// tips the spine or the head forward (a lean, a nod), a positive one swings a leg forward and an ear back.
    /// </summary>
    public static float[] Pose(Gesture g, float u)
    {
        var v = Channels.Select(c => c.RestValue).ToArray();
        void Add(string node, string property, float value) => v[Index(node, property)] += value;
        float tau = MathF.PI * 2;
        // A looping clip must start and end on the same pose; a single gesture returns to rest at both ends.
        float env = g.Loop ? 1f : MathF.Sin(MathF.PI * Math.Clamp(u, 0, 1));
        float wave = MathF.Sin(tau * u);

        if (g.Breath > 0) Add("Spine", "localEulerAngles.x", g.Breath * MathF.Sin(tau * u));
        if (g.Hops > 0)
        {
            float k = u * g.Hops;
            float phase = k - MathF.Floor(k);
            float lift = MathF.Sin(MathF.PI * phase);
            Add("Hips", "localPosition.y", g.HopHeight * lift);
            Add("LegL", "localEulerAngles.x", -25 * lift);
            Add("LegR", "localEulerAngles.x", -25 * lift);
            Add("EarL", "localEulerAngles.x", 20 * lift);
            Add("EarR", "localEulerAngles.x", 20 * lift);
        }
        if (g.SpinTurns != 0) Add("Hips", "localEulerAngles.y", 360 * g.SpinTurns * Smooth(u));
        if (g.FlipTurns != 0) Add("Hips", "localEulerAngles.x", -360 * g.FlipTurns * Smooth(Math.Clamp((u - 0.2f) / 0.6f, 0, 1)));
        if (g.ArmsUp != 0)
        {
            Add("ArmL", "localEulerAngles.z", g.ArmsUp * env);
            Add("ArmR", "localEulerAngles.z", -g.ArmsUp * env);
        }
        if (g.WaveL != 0) { Add("ArmL", "localEulerAngles.z", 140 * env + 25 * MathF.Sin(tau * 3 * u) * env); }
        if (g.WaveR != 0) { Add("ArmR", "localEulerAngles.z", -140 * env - 25 * MathF.Sin(tau * 3 * u) * env); }
        if (g.EarWiggle != 0)
        {
            Add("EarL", "localEulerAngles.z", g.EarWiggle * MathF.Sin(tau * 4 * u) * env);
            Add("EarR", "localEulerAngles.z", -g.EarWiggle * MathF.Sin(tau * 4 * u + 1) * env);
        }
        if (g.EarDroop != 0)
        {
            // Ears fold forward over the face and out to the sides.
            Add("EarL", "localEulerAngles.x", -g.EarDroop * env);
            Add("EarR", "localEulerAngles.x", -g.EarDroop * env);
            Add("EarL", "localEulerAngles.z", -g.EarDroop * 0.4f * env);
            Add("EarR", "localEulerAngles.z", g.EarDroop * 0.4f * env);
        }
        if (g.HeadTurn != 0) Add("Head", "localEulerAngles.y", g.HeadTurn * env);
        // A squared sine nods down and back without a jerk at the turn.
        if (g.HeadNod != 0) Add("Head", "localEulerAngles.x", -g.HeadNod * Sq(MathF.Sin(tau * 2 * u)) * (g.Loop ? 1 : env));
        if (g.HeadShake != 0) Add("Head", "localEulerAngles.y", g.HeadShake * MathF.Sin(tau * 3 * u) * env);
        if (g.Sway != 0)
        {
            Add("Hips", "localEulerAngles.z", g.Sway * wave);
            Add("Hips", "localPosition.x", 0.04f * g.Sway * wave);
            Add("Head", "localEulerAngles.z", -0.6f * g.Sway * wave);
        }
        if (g.Lean != 0) Add("Spine", "localEulerAngles.x", -g.Lean * (g.Loop ? 1 : env));
        if (g.Slump != 0)
        {
            Add("Spine", "localEulerAngles.x", -18 * g.Slump * env);
            Add("Head", "localEulerAngles.x", -15 * g.Slump * env);
            Add("ArmL", "localEulerAngles.z", -10 * g.Slump * env);
            Add("ArmR", "localEulerAngles.z", 10 * g.Slump * env);
            Add("Hips", "localPosition.y", -0.12f * g.Slump * env);
        }
        if (g.TailWag != 0) Add("Tail", "localEulerAngles.y", g.TailWag * MathF.Sin(tau * 4 * u));
        if (g.Stomp != 0)
        {
            float s = MathF.Max(0, MathF.Sin(tau * 2 * u));
            Add("LegL", "localEulerAngles.x", 35 * s * g.Stomp);
            Add("Hips", "localPosition.y", 0.15f * s * g.Stomp);
        }
        if (g.Blink >= 0)
        {
            float t = u * g.Length;
            float d = MathF.Abs(t - g.Blink);
            float close = d < 0.1f ? 1 - d / 0.1f : 0;
            Add("EyeL", "localScale.y", -0.9f * close);
            Add("EyeR", "localScale.y", -0.9f * close);
        }
        if (g.RunCycle != 0)
        {
            float s = MathF.Sin(tau * u);
            Add("LegL", "localEulerAngles.x", 45 * s);
            Add("LegR", "localEulerAngles.x", -45 * s);
            Add("ArmL", "localEulerAngles.x", -40 * s);
            Add("ArmR", "localEulerAngles.x", 40 * s);
            Add("Hips", "localPosition.y", 0.3f * MathF.Abs(MathF.Sin(tau * u)));
            Add("EarL", "localEulerAngles.x", 25 + 8 * s);
            Add("EarR", "localEulerAngles.x", 25 - 8 * s);
        }
        if (g.Skid != 0)
        {
            // Braking: leaning back, feet forward, ears thrown ahead, then settling.
            float brake = MathF.Sin(MathF.PI * Math.Clamp(u * 1.3f, 0, 1));
            Add("Spine", "localEulerAngles.x", 25 * brake);
            Add("LegL", "localEulerAngles.x", 40 * brake);
            Add("LegR", "localEulerAngles.x", 30 * brake);
            Add("EarL", "localEulerAngles.x", -50 * brake);
            Add("EarR", "localEulerAngles.x", -50 * brake);
            Add("ArmL", "localEulerAngles.z", 70 * brake);
            Add("ArmR", "localEulerAngles.z", -70 * brake);
            Add("Hips", "localPosition.y", -0.2f * brake);
        }
        if (g.Point != 0)
        {
            // The rabbit's left arm out to its left (the puzzle side), held, then lowered.
            float hold = Math.Clamp(MathF.Min(u / 0.25f, (1 - u) / 0.25f), 0, 1);
            Add("ArmL", "localEulerAngles.z", 80 * Smooth(hold));
            Add("ArmL", "localEulerAngles.x", -10 * Smooth(hold));
        }
        if (g.Scratch != 0)
        {
            Add("ArmR", "localEulerAngles.z", -150 * env);
            Add("ArmR", "localEulerAngles.x", -20 * env + 10 * MathF.Sin(tau * 6 * u) * env);
            Add("Head", "localEulerAngles.z", 10 * env);
            Add("EarR", "localEulerAngles.x", -25 * env);
        }
        return v;
    }

    private static float Sq(float x) => x * x;

    private static float Smooth(float u)
    {
        u = Math.Clamp(u, 0, 1);
        return u * u * (3 - 2 * u);
    }

    private static int Index(string node, string property)
    {
        for (int i = 0; i < Channels.Length; i++)
            if (Channels[i].Node == node && Channels[i].Property == property) return i;
        throw new ArgumentException("no channel " + node + " " + property);
    }

    private static float Round(float x) => MathF.Round(x, 4);

    // One clip per line keeps the committed file readable in a diff and small.
    private static string Json(RabbitClipFile file)
    {
        var sb = new StringBuilder("{\n  \"clips\": [\n");
        for (int i = 0; i < file.clips.Count; i++)
        {
            sb.Append("    ").Append(LetterTrail.Engine.Json.Serialize(file.clips[i], indented: false));
            sb.Append(i + 1 < file.clips.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}
