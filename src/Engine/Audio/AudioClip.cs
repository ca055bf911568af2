namespace LetterTrail.Engine;

/// <summary>Decoded sound: interleaved 16-bit samples, their rate and channel count, and the length in seconds.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, short[] samples, int channels, int frequency, string? sourcePath = null)
    {
        Name = name;
        Samples = samples;
        this.channels = Math.Max(1, channels);
        this.frequency = Math.Max(1, frequency);
        SourcePath = sourcePath;
    }

    public short[] Samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public string? SourcePath { get; }
    public int samples => Samples.Length / channels;
    public float length => (float)samples / frequency;

    /// <summary>A silent clip of a given length (tests, placeholders).</summary>
    public static AudioClip Silent(string name, float seconds, int frequency = 22050)
        => new(name, new short[Math.Max(1, (int)(seconds * frequency))], 1, frequency);

    /// <summary>Loads a PCM WAV file; null (with the path logged) when missing or malformed.</summary>
    public static AudioClip? LoadWav(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            return ParseWav(data, Path.GetFileNameWithoutExtension(path), path) ?? throw new InvalidDataException("not a 16-bit PCM WAV file");
        }
        catch (Exception ex)
        {
            Log.Warning("Could not load sound {0}: {1}", path, ex.Message);
            return null;
        }
    }

    /// <summary>Loads a WAV or OGG file by its extension; null (logged) when missing or malformed.</summary>
    public static AudioClip? Load(string path)
        => Path.GetExtension(path).Equals(".ogg", StringComparison.OrdinalIgnoreCase) ? LoadOgg(path) : LoadWav(path);

    /// <summary>Decodes an Ogg Vorbis file to 16-bit samples; null (with the path logged) when missing or malformed.</summary>
    public static AudioClip? LoadOgg(string path)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(path);
            var pcm = new List<short>((int)Math.Min(reader.TotalSamples * reader.Channels, 1 << 24));
            var buffer = new float[4096 * Math.Max(1, reader.Channels)];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (int i = 0; i < read; i++) pcm.Add((short)Math.Clamp((int)MathF.Round(buffer[i] * 32767f), short.MinValue, short.MaxValue));
            if (pcm.Count == 0) throw new InvalidDataException("no audio samples");
            return new AudioClip(Path.GetFileNameWithoutExtension(path), pcm.ToArray(), reader.Channels, reader.SampleRate, path);
        }
        catch (Exception ex)
        {
            Log.Warning("Could not load sound {0}: {1}", path, ex.Message);
            return null;
        }
    }

    internal static AudioClip? ParseWav(byte[] d, string name, string? path)
    {
        if (d.Length < 44 || d[0] != 'R' || d[1] != 'I' || d[2] != 'F' || d[3] != 'F' || d[8] != 'W' || d[9] != 'A' || d[10] != 'V' || d[11] != 'E') return null;
        int pos = 12, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= d.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            int size = BitConverter.ToInt32(d, pos + 4);
            int body = pos + 8;
            if (size < 0 || body + size > d.Length) size = d.Length - body;
            if (id == "fmt ")
            {
                int format = BitConverter.ToInt16(d, body);
                channels = BitConverter.ToInt16(d, body + 2);
                rate = BitConverter.ToInt32(d, body + 4);
                bits = BitConverter.ToInt16(d, body + 14);
                if (format != 1) return null;
            }
            else if (id == "data")
            {
                if (bits != 16 || channels <= 0 || rate <= 0) return null;
                var samples = new short[size / 2];
                Buffer.BlockCopy(d, body, samples, 0, samples.Length * 2);
                return new AudioClip(name, samples, channels, rate, path);
            }
            pos = body + size + (size & 1);
        }
        return null;
    }
}
