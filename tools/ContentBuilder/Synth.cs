/*
 * Computes short sound effects and a background tune as 16-bit samples, with no recorded input.
 * Effects and BackgroundTune describe their sounds as lists of notes, directly or through
 * Arpeggio, and Render mixes those notes into one buffer. No state is kept between calls, and
 * Effects renders a sound only when the caller's enumeration reaches it.
 */
namespace LetterTrail.ContentBuilder;

/// <summary>Soft synthesised effects and a looping tune: sine and triangle notes with short envelopes.</summary>
public static class Synth
{
    private const int Rate = WavFile.SampleRate;

    /// <summary>
    /// Start and Length are in seconds and Frequency is in hertz. Bright picks the triangle wave in
    /// place of the sine.
    /// </summary>
    private readonly record struct Note(float Start, float Length, float Frequency, float Volume, bool Bright = false);

    public static IEnumerable<(string Name, short[] Samples)> Effects()
    {
        yield return ("button", Render(0.09f, new Note(0f, 0.08f, 880f, 0.5f, true)));
        yield return ("select-profile", Render(0.3f, new Note(0f, 0.12f, 660f, 0.45f), new Note(0.1f, 0.18f, 990f, 0.45f)));
        yield return ("gift-shown", Arpeggio(new[] { 784f, 988f, 1175f, 1568f }, 0.07f, 0.25f, 0.35f));
        yield return ("gift-opened", Arpeggio(new[] { 523f, 659f, 784f, 1047f, 1319f, 1568f }, 0.06f, 0.4f, 0.4f));
        yield return ("letter-complete", Arpeggio(new[] { 523f, 659f, 784f, 1047f }, 0.14f, 0.5f, 0.45f));
        yield return ("letter-game-over", Arpeggio(new[] { 392f, 349f, 311f, 262f }, 0.2f, 0.45f, 0.4f));
        yield return ("stroke-complete", Render(0.45f, new Note(0f, 0.4f, 1319f, 0.4f), new Note(0f, 0.4f, 1976f, 0.15f)));
        yield return ("star-tap", Render(0.15f, new Note(0f, 0.13f, 1568f, 0.35f, true)));
        yield return ("star-swap", Render(0.3f, new Note(0f, 0.12f, 988f, 0.35f), new Note(0.12f, 0.15f, 740f, 0.35f)));
        yield return ("star-correct", Arpeggio(new[] { 1047f, 1319f, 1568f }, 0.08f, 0.3f, 0.4f));
        yield return ("star-wrong", Render(0.4f, new Note(0f, 0.35f, 196f, 0.45f, true), new Note(0f, 0.35f, 185f, 0.3f, true)));
        yield return ("balloon-correct", Arpeggio(new[] { 880f, 1175f, 1760f }, 0.07f, 0.3f, 0.4f));
        yield return ("balloon-wrong", Render(0.35f, new Note(0f, 0.3f, 147f, 0.5f, true)));
    }

    /// <summary>An eight-bar tune in C major, 96 beats per minute; it ends where it begins so it loops cleanly.</summary>
    public static short[] BackgroundTune()
    {
        // One beat lasts 0.625 s, so the 32 melody notes take 20 s. Each bass note covers a bar of
        // four beats, so the melody must stay four times as long as the bass; Render cuts off
        // anything past the end.
        const float beat = 60f / 96f;
        int[] melody = { 0, 2, 4, 7, 4, 2, 0, -1, 5, 4, 2, 4, 2, 0, -3, -1, 0, 4, 7, 9, 7, 4, 2, -1, 5, 4, 2, -1, 0, 2, 0, -1 };
        int[] bass = { -12, -7, -15, -10, -12, -7, -17, -12 };
        var notes = new List<Note>();
        for (int i = 0; i < melody.Length; i++)
            notes.Add(new Note(i * beat, beat * 0.9f, Semitone(melody[i] + 12), 0.16f));
        for (int bar = 0; bar < bass.Length; bar++)
            notes.Add(new Note(bar * 4 * beat, beat * 3.8f, Semitone(bass[bar]), 0.12f));
        return Render(melody.Length * beat, notes.ToArray());
    }

    /// <summary>
    /// Equal temperament: 12 semitones double the frequency, so 12 gives about 523 Hz and -12 about
    /// 131 Hz.
    /// </summary>
    private static float Semitone(int fromMiddleC) => 261.63f * MathF.Pow(2f, fromMiddleC / 12f);

    private static short[] Arpeggio(float[] frequencies, float gap, float ring, float volume)
    {
        var notes = frequencies.Select((f, i) => new Note(i * gap, ring, f, volume)).ToArray();
        // The buffer runs to the end of the last note plus 0.02 s. Four notes with a gap of 0.14
        // and a ring of 0.5 need 0.42 + 0.5 + 0.02 = 0.94 s.
        return Render(gap * (frequencies.Length - 1) + ring + 0.02f, notes);
    }

    private static short[] Render(float seconds, params Note[] notes)
    {
        int length = (int)(seconds * Rate);
        var mix = new float[length];
        foreach (var note in notes)
        {
            int start = (int)(note.Start * Rate), count = (int)(note.Length * Rate);
            // The second condition drops the part of a note that would run past the buffer.
            for (int i = 0; i < count && start + i < length; i++)
            {
                float t = (float)i / Rate;
                float phase = note.Frequency * t;
                // The triangle measures the distance to the nearest whole phase: phase 0 gives -1
                // and phase 0.5 gives 1. The attack factor below is 0 at the first sample, which
                // hides that start at -1.
                float wave = note.Bright
                    ? 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f)) - 1f
                    : MathF.Sin(MathF.Tau * phase);
                // Quick attack, exponential decay, and a fade to zero at the end so nothing clicks.
                float envelope = MathF.Min(1f, t / 0.005f) * MathF.Exp(-3.5f * t / note.Length) * MathF.Min(1f, (count - i) / (0.01f * Rate));
                mix[start + i] += wave * envelope * note.Volume;
            }
        }
        var samples = new short[length];
        // Notes that overlap add up and may pass 1, so the 0.8 leaves headroom and the clamp stops
        // the cast to short from wrapping round.
        for (int i = 0; i < length; i++) samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * 32767f * 0.8f), -32767f, 32767f);
        return samples;
    }
}
