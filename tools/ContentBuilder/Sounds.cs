/*
 * Produces the audio content: voice clips spoken by the external espeak-ng program, then effects
 * and music from Synth. SpeechJobs lists what to say and under which file name, Speak turns one
 * job into trimmed WAV bytes, and Write runs the jobs in parallel before storing the results one
 * by one. A speech failure stops the build before any clip is written.
 */
using System.Diagnostics;
using LetterTrail.Game;

namespace LetterTrail.ContentBuilder;

/// <summary>Speaks every voice clip with espeak-ng and synthesises the effects and the music.</summary>
public static class Sounds
{
    internal sealed record Speech(string File, string Language, string Text);

    /// <summary>
    /// Maps a job's Language to an espeak-ng voice; a language used in SpeechJobs but absent here
    /// makes the lookup in Speak throw.
    /// </summary>
    private static readonly Dictionary<string, string> Voices = new() { ["en"] = "en-us", ["fr"] = "fr-fr", ["he"] = "he" };

    public static void Write(ContentWriter content)
    {
        var jobs = SpeechJobs();
        var results = new byte[jobs.Count][];
        // Each job fills only its own slot, so the threads need no lock. The content writer is
        // touched only after all of them finish, which keeps it on one thread and the clips in job
        // order.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => results[i] = Speak(jobs[i]));
        for (int i = 0; i < jobs.Count; i++) content.Write(jobs[i].File, results[i]);

        foreach (var (name, samples) in Synth.Effects())
            content.Write(ContentLayout.EffectClip(name), WavFile.Encode(samples));
        content.Write(ContentLayout.MusicClip, WavFile.Encode(Synth.BackgroundTune()));
    }

    private static List<Speech> SpeechJobs()
    {
        var jobs = new List<Speech>();
        foreach (var alphabet in Alphabet.All)
            for (int i = 0; i < alphabet.Letters.Count; i++)
            {
                foreach (var language in Words.Languages)
                    jobs.Add(new(ContentLayout.NameClip(alphabet.FileStem(i), language), language, Words.Name(alphabet, i, language)));
                // Capitals are left out because PhonicsStem gives them the same file as the small
                // letters, and queuing both would write that clip twice. Numbers have no phonics
                // clip.
                if (alphabet == Alphabet.Hebrew || alphabet == Alphabet.Lowercase)
                    jobs.Add(new(ContentLayout.PhonicsClip(ShapeBuild.PhonicsStem(alphabet, i)),
                        alphabet == Alphabet.Hebrew ? "he" : "en", Words.Phonics(alphabet, i)));
            }
        for (int i = 0; i < Words.HebrewStickerWords.Length; i++)
        {
            jobs.Add(new(ContentLayout.StickerVoice(i, "easy"), "he", Words.HebrewStickerWords[i].EasySaid));
            jobs.Add(new(ContentLayout.StickerVoice(i, "medium"), "he", Words.HebrewStickerWords[i].MediumSaid));
        }
        foreach (var language in Words.Languages)
        {
            for (int i = 0; i < Words.Praise[language].Length; i++)
                jobs.Add(new(ContentLayout.PraiseClip(language, i), language, Words.Praise[language][i]));
            for (int i = 0; i < Words.TryAgain[language].Length; i++)
                jobs.Add(new(ContentLayout.TryAgainClip(language, i), language, Words.TryAgain[language][i]));
            foreach (var (clip, text) in Words.Phrases)
                jobs.Add(new(ContentLayout.PhraseClip(clip, language), language, text[language]));
        }
        return jobs;
    }

    internal static byte[] Speak(Speech job)
    {
        // Up to eight calls run at once, so the name carries a fresh GUID to keep their temporary
        // files apart.
        string temp = Path.Combine(Path.GetTempPath(), $"contentbuilder-{Environment.ProcessId}-{Guid.NewGuid():N}.wav");
        // Hebrew texts are phoneme strings, since the voice does not read pointed script.
        string text = job.Language == "he" ? "[[" + job.Text + "]]" : job.Text;
        var start = new ProcessStartInfo("espeak-ng") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", Voices[job.Language], "-s", "135", "-p", "60", "-w", temp, text }) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start) ?? throw new IOException("espeak-ng did not start");
            // Reading the error stream to its end comes before waiting: a child that fills the
            // pipe would block on it, and WaitForExit would then never return.
            string errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0 || !File.Exists(temp))
                throw new IOException($"espeak-ng failed for {job.File}: {errors.Trim()}");
            var (samples, rate) = WavFile.Decode(File.ReadAllBytes(temp));
            return WavFile.Encode(Trim(samples, rate), rate);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new IOException("espeak-ng is not installed (apt-get install espeak-ng): " + e.Message, e);
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so this also suits a run that
            // failed before writing output.
            File.Delete(temp);
        }
    }

    /// <summary>Cuts the silence around the speech, keeping a short margin so starts are not clipped.</summary>
    private static short[] Trim(short[] samples, int rate)
    {
        const int threshold = 400;
        // The cast to int matters because Math.Abs on a short of -32768 throws an overflow.
        int first = Array.FindIndex(samples, s => Math.Abs((int)s) > threshold);
        int last = Array.FindLastIndex(samples, s => Math.Abs((int)s) > threshold);
        // No sample passes the threshold, so there is no speech to cut around and the clip stays
        // whole.
        if (first < 0) return samples;
        // One twenty-fifth of a second, 40 ms: at 22050 samples per second that is 882 samples on
        // each side, clamped below to the ends of the clip.
        int margin = rate / 25;
        first = Math.Max(0, first - margin);
        last = Math.Min(samples.Length - 1, last + margin);
        return samples[first..(last + 1)];
    }
}
