/*
 * Builds one short video per distinct file name, with letters being written and their names
 * spoken. Write groups the letters by file, and for each file a Plan fixes positions and times.
 * Render paints frames from that plan and Speech lays out the sound from the same plan, which
 * keeps picture and voice in step. Encode feeds both to ffmpeg and returns the finished bytes. The
 * curves need their sample points computed beforehand, since lengths and timing come from them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LetterTrail.Engine.Drawing;
using LetterTrail.Game;

namespace LetterTrail.ContentBuilder;

/// <summary>
/// The Hebrew letter videos, the seed of the family file store: each letter written stroke by stroke in the
/// tracer's order and direction, then shown whole while its name is spoken. Files shared by a letter and its
/// final form show both, the base letter on the right. Frames are painted here and encoded by Debian's ffmpeg
/// (H.264 and AAC in mp4) with bit-exact settings, so the same sources give the same bytes.
/// </summary>
public static class Videos
{
    public const int Width = 640, Height = 360, FramesPerSecond = 25;
    private const float LetterBox = 300f;
    private const float StrokeWidthUnits = 80f;
    private const float UnitsPerSecond = 520f;
    private const float PauseBetweenStrokes = 0.25f;
    private const float Lead = 0.6f, Hold = 2.2f;

    private static readonly Rgba8 Background = Rgba8.FromHex(0x2E2A45);
    private static readonly Rgba8 Ghost = Rgba8.FromHex(0x4A4466);
    private static readonly Rgba8 Ink = Rgba8.FromHex(0xFFD23F);
    private static readonly Rgba8 Whole = Rgba8.FromHex(0xFF8A3D);
    private static readonly Rgba8 Pen = Rgba8.White;

    public static void Write(ContentWriter content, List<BezierCurveData> hebrew)
    {
        string ffmpeg = FindTool("ffmpeg");
        var files = Files();
        var results = new byte[files.Count][];
        // The body runs on up to six threads, and each run writes only its own slot in results.
        // Content is written afterwards on one thread in table order, so the order does not depend
        // on which video finishes first, and a failed encode means that no video is written.
        Parallel.For(0, files.Count, new ParallelOptions { MaxDegreeOfParallelism = 6 }, f =>
        {
            var (name, letters) = files[f];
            var plan = new Plan(letters.Select(i => hebrew[i]).ToList());
            var speech = Speech(letters, plan);
            results[f] = Encode(ffmpeg, name, plan, speech);
        });
        for (int f = 0; f < files.Count; f++) content.Write("videos/" + files[f].Name, results[f]);
    }

    /// <summary>The distinct files in table order, each with the letter indices it teaches.</summary>
    public static List<(string Name, List<int> Letters)> Files()
    {
        var files = new List<(string Name, List<int> Letters)>();
        for (int i = 0; i < VideoDownloadManager.FileNames.Length; i++)
        {
            string name = VideoDownloadManager.FileNames[i];
            // The index i is also the letter's index in the alphabet. A repeated name joins the
            // existing entry, so the letter that comes earlier in the table comes first in the
            // list and is placed on the right.
            int at = files.FindIndex(f => f.Name == name);
            if (at < 0) files.Add((name, new List<int> { i }));
            else files[at].Letters.Add(i);
        }
        return files;
    }

    /// <summary>Where each letter sits and when each of its strokes is written.</summary>
    private sealed class Plan
    {
        public readonly List<(BezierCurveData Shape, float Left, float Top)> Letters = new();
        public readonly List<(int Letter, int Stroke, float Start, float Duration)> Strokes = new();
        public readonly List<float> LetterStarts = new();
        public readonly float WholeAt;
        public readonly int FrameCount;

        public Plan(List<BezierCurveData> shapes)
        {
            // One letter sits at left = 170. Two letters with the gap make exactly 640, the full
            // width, and sit at 340 and 0; the frame has no room for a third.
            float gap = 40f, total = shapes.Count * LetterBox + (shapes.Count - 1) * gap;
            float right = (Width + total) / 2f;
            float t = Lead;
            for (int l = 0; l < shapes.Count; l++)
            {
                // Right to left, as Hebrew is read.
                Letters.Add((shapes[l], right - LetterBox - l * (LetterBox + gap), (Height - LetterBox) / 2f));
                LetterStarts.Add(t);
                for (int s = 0; s < shapes[l].curves.Count; s++)
                {
                    float length = Length(shapes[l].curves[s].preCalculatedPoints);
                    // Time follows length, within limits: 520 units take 1 s, anything under 156
                    // takes 0.3 s and anything over 832 takes 1.6 s.
                    float duration = Math.Clamp(length / UnitsPerSecond, 0.3f, 1.6f);
                    Strokes.Add((l, s, t, duration));
                    t += duration + PauseBetweenStrokes;
                }
                t += 0.3f;
            }
            WholeAt = t;
            // One letter with a single 520-unit stroke starts at 0.6 s, stands whole at 0.6 + 1 +
            // 0.25 + 0.3 = 2.15 s and ends at 4.35 s, which rounds up to 109 frames.
            FrameCount = (int)MathF.Ceiling((t + Hold) * FramesPerSecond);
        }
    }

    private static float Length(List<Vector3> points)
    {
        float total = 0;
        for (int i = 1; i < points.Count; i++) total += Vector3.Distance(points[i - 1], points[i]);
        return total;
    }

    /// <summary>
    /// Pixels per glyph unit, here 0.5, so the 80-unit stroke is 40 pixels wide.
    /// </summary>
    private static float Scale => LetterBox / 600f;

    /// <summary>Writes every frame in turn to the sink; the strokes already written stay on a canvas of their own.</summary>
    private static void Render(Plan plan, Action<byte[]> sink)
    {
        // Starts with the pale outline of every letter and collects ink from frame to frame, so
        // finished parts are not painted again.
        var written = new Canvas(Width, Height);
        written.Clear(Background);
        foreach (var (shape, left, top) in plan.Letters) ShapePainter.DrawGlyph(written, shape, left, top, LetterBox, StrokeWidthUnits, Ghost);
        var whole = new Canvas(Width, Height);
        whole.Clear(Background);
        foreach (var (shape, left, top) in plan.Letters) ShapePainter.DrawGlyph(whole, shape, left, top, LetterBox, StrokeWidthUnits, Whole);

        var frame = new Canvas(Width, Height);
        var drawnUpTo = new int[plan.Strokes.Count];
        for (int f = 0; f < plan.FrameCount; f++)
        {
            float t = f / (float)FramesPerSecond;
            if (t >= plan.WholeAt)
            {
                // A small bounce as the letter appears whole.
                float since = t - plan.WholeAt;
                Array.Copy(whole.Pixels, frame.Pixels, frame.Pixels.Length);
                if (since < 0.4f)
                {
                    // Half a sine wave: it grows to 6 percent at 0.2 s, when a letter is 318
                    // pixels wide and shifted by 9 to stay centred, and is back to nothing at 0.4
                    // s.
                    float pulse = MathF.Sin(since / 0.4f * MathF.PI) * 0.06f;
                    frame.Clear(Background);
                    foreach (var (shape, left, top) in plan.Letters)
                    {
                        float size = LetterBox * (1 + pulse), offset = (size - LetterBox) / 2f;
                        ShapePainter.DrawGlyph(frame, shape, left - offset, top - offset, size, StrokeWidthUnits, Whole);
                    }
                }
                // The sink gets the same array for every frame, so it must use up the data before
                // it returns.
                sink(frame.Pixels);
                continue;
            }
            Vector2? tip = null;
            for (int k = 0; k < plan.Strokes.Count; k++)
            {
                var (l, s, start, duration) = plan.Strokes[k];
                // Strokes are stored by rising start time, so the first one still to come ends the
                // search.
                if (t < start) break;
                var (shape, left, top) = plan.Letters[l];
                var pixels = ShapePainter.StrokePixels(shape.curves[s], left, top, LetterBox);
                // Number of points reached so far: of 41 points, 1 at the start, 21 halfway and 41
                // at the end. A stroke needs at least one point, since the pen position is read
                // from upTo - 1.
                int upTo = Math.Min(pixels.Count, 1 + (int)MathF.Ceiling(Math.Clamp((t - start) / duration, 0f, 1f) * (pixels.Count - 1)));
                if (upTo > drawnUpTo[k])
                {
                    // Goes back one point so that the new piece joins the old one. With 21 points
                    // drawn and 23 reached, it paints indices 20 to 22.
                    int from = Math.Max(0, drawnUpTo[k] - 1);
                    written.StrokePolyline(pixels.GetRange(from, upTo - from), StrokeWidthUnits * Scale, Ink);
                    drawnUpTo[k] = upTo;
                }
                // The pen rests at the end of a stroke for half the pause and then disappears
                // until the next stroke starts.
                if (t < start + duration + PauseBetweenStrokes / 2) tip = pixels[upTo - 1];
            }
            // The pen is painted on this copy only, so it leaves no trace on the written canvas.
            Array.Copy(written.Pixels, frame.Pixels, frame.Pixels.Length);
            if (tip is { } at)
            {
                frame.FillCircle(at, 17f, Pen);
                frame.FillCircle(at, 9f, Rgba8.FromHex(0xFF5FA2));
            }
            sink(frame.Pixels);
        }
    }

    /// <summary>Each letter's name as its writing starts, then all of them again when the letters stand whole.</summary>
    private static short[] Speech(List<int> letters, Plan plan)
    {
        var names = letters.Select(i => WavFile.Decode(Sounds.Speak(new Sounds.Speech("video", "he", Words.Name(Alphabet.Hebrew, i, "he")))).Samples).ToList();
        int rate = WavFile.SampleRate;
        // The track is as long as the frames, 4.36 s for 109 of them, and Mix drops any speech
        // beyond that.
        var track = new short[(int)((double)plan.FrameCount / FramesPerSecond * rate)];
        for (int l = 0; l < names.Count; l++) Mix(track, names[l], (int)(plan.LetterStarts[l] * rate));
        int at = (int)((plan.WholeAt + 0.2f) * rate);
        foreach (var name in names)
        {
            Mix(track, name, at);
            // The next name follows after 0.2 s of silence, whatever the length of the last one.
            at += name.Length + rate / 5;
        }
        return track;
    }

    private static void Mix(short[] track, short[] clip, int at)
    {
        // Adds to what is already there, since a long name can run into the next one. The sum is
        // an int and is clamped, so 30000 + 10000 becomes 32767 and does not wrap round.
        for (int i = 0; i < clip.Length && at + i < track.Length; i++)
            if (at + i >= 0) track[at + i] = (short)Math.Clamp(track[at + i] + clip[i], short.MinValue, short.MaxValue);
    }

    private static byte[] Encode(string ffmpeg, string name, Plan plan, short[] speech)
    {
        // Several encodes run at once, so the process id and a new GUID keep their temporary files
        // apart.
        string stem = Path.Combine(Path.GetTempPath(), $"contentbuilder-{Environment.ProcessId}-{Guid.NewGuid():N}");
        string sound = stem + ".wav", output = stem + ".mp4";
        File.WriteAllBytes(sound, WavFile.Encode(speech));
        var start = new ProcessStartInfo(ffmpeg) { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        // Raw video has no header, so ffmpeg cuts the stream into frames by this size alone: 640 *
        // 360 * 4 = 921,600 bytes each. The yuv420p output also needs an even width and height.
        string size = Width.ToString(CultureInfo.InvariantCulture) + "x" + Height.ToString(CultureInfo.InvariantCulture);
        foreach (var a in new[]
        {
            "-nostdin", "-hide_banner", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", size, "-r", FramesPerSecond.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0",
            "-f", "wav", "-i", sound,
            "-map", "0:v", "-map", "1:a", "-shortest",
            "-c:v", "libx264", "-preset", "medium", "-crf", "30", "-tune", "animation", "-pix_fmt", "yuv420p", "-threads", "1", "-g", "50",
            "-c:a", "aac", "-b:a", "48k", "-ac", "1",
            "-map_metadata", "-1", "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact",
            "-movflags", "+faststart", "-f", "mp4", output,
        }) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start) ?? throw new IOException("ffmpeg did not start");
            // Read in the background while the frames are sent. Otherwise a full error pipe could
            // stall ffmpeg while this thread waits to write to it.
            var errors = process.StandardError.ReadToEndAsync();
            // Leaving this block closes the pipe, which tells ffmpeg that the video has ended. It
            // must happen before WaitForExit, or both sides would wait for each other.
            using (var input = process.StandardInput.BaseStream)
                Render(plan, frame => input.Write(frame, 0, frame.Length));
            process.WaitForExit();
            if (process.ExitCode != 0 || !File.Exists(output)) throw new IOException($"ffmpeg failed for {name}: {errors.Result.Trim()}");
            return File.ReadAllBytes(output);
        }
        finally
        {
            // File.Delete accepts a file that does not exist, so this also works when ffmpeg wrote
            // no output.
            File.Delete(sound);
            File.Delete(output);
        }
    }

    /// <summary>A tool's absolute path from PATH, so a file name can never be read as something else.</summary>
    private static string FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            // Relative PATH entries are skipped, and the first directory that holds the file wins.
            if (Path.IsPathRooted(candidate) && File.Exists(candidate)) return candidate;
        }
        throw new IOException(name + " is not installed (apt-get install " + name + ")");
    }
}
