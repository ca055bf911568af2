namespace LetterTrail.Engine;

/// <summary>
/// Sound as 16-bit samples, their rate and channel count, and the length in seconds. A WAV file's samples are
/// read when first needed, and once the sound device has its copy they are let go again unless game code took them.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private short[]? _samples;
    private readonly int _sampleCount;
    private readonly bool _fromFile;
    private bool _samplesTaken;

    public AudioClip(string name, short[] samples, int channels, int frequency, string? sourcePath = null)
    {
        Name = name;
        _samples = samples;
        _sampleCount = samples.Length;
        this.channels = Math.Max(1, channels);
        this.frequency = Math.Max(1, frequency);
        SourcePath = sourcePath;
    }

    private AudioClip(string name, int sampleCount, int channels, int frequency, string path)
    {
        Name = name;
        _sampleCount = sampleCount;
        this.channels = Math.Max(1, channels);
        this.frequency = Math.Max(1, frequency);
        SourcePath = path;
        _fromFile = true;
    }

    public short[] Samples
    {
        get
        {
            _samplesTaken = true;
            return _samples ??= ReadSamples();
        }
    }

    public int channels { get; }
    public int frequency { get; }
    public string? SourcePath { get; }
    public int samples => _sampleCount / channels;
    public float length => (float)samples / frequency;
    /// <summary>True while the samples are held in memory.</summary>
    public bool SamplesLoaded => _samples != null;

    /// <summary>The samples for the sound device's copy; unlike <see cref="Samples"/> this does not keep them afterwards.</summary>
    internal short[] SamplesForUpload() => _samples ??= ReadSamples();

    /// <summary>Called by the sound device once its copy is made: a file's samples nobody else holds go back to the file.</summary>
    internal void UploadDone()
    {
        if (_fromFile && !_samplesTaken) _samples = null;
    }

    private short[] ReadSamples()
    {
        try
        {
            if (SourcePath != null && ParseWav(File.ReadAllBytes(SourcePath), Name, SourcePath) is { } read
                && read._sampleCount == _sampleCount && read.channels == channels && read.frequency == frequency)
                return read._samples!;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        // The file changed or went away since its header was read: silence of the promised length.
        Log.Warning("Sound {0} could not be read again; it plays as silence", SourcePath ?? Name);
        return new short[_sampleCount];
    }

    /// <summary>A silent clip of a given length (tests, placeholders).</summary>
    public static AudioClip Silent(string name, float seconds, int frequency = 22050)
        => new(name, new short[Math.Max(1, (int)(seconds * frequency))], 1, frequency);

    /// <summary>
    /// A PCM WAV file whose samples are read when first needed; null (with the path logged) when missing or when
    /// its header is not that of a 16-bit PCM WAV file.
    /// </summary>
    public static AudioClip? LoadWav(string path)
    {
        try
        {
            using var fs = File.OpenRead(path);
            var (channels, rate, dataBytes) = WavHeader(fs) ?? throw new InvalidDataException("not a 16-bit PCM WAV file");
            return new AudioClip(Path.GetFileNameWithoutExtension(path), dataBytes / 2, channels, rate, path);
        }
        catch (Exception ex)
        {
            Log.Warning("Could not load sound {0}: {1}", path, ex.Message);
            return null;
        }
    }

    /// <summary>Walks the chunk headers, skipping their bodies, to the format and the size of the samples.</summary>
    private static (int Channels, int Rate, int DataBytes)? WavHeader(FileStream fs)
    {
        Span<byte> head = stackalloc byte[24];
        if (fs.ReadAtLeast(head[..12], 12, throwOnEndOfStream: false) < 12) return null;
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return null;
        int channels = 0, rate = 0, bits = 0;
        long length = fs.Length;
        while (fs.Position + 8 <= length)
        {
            fs.ReadExactly(head[..8]);
            int size = BitConverter.ToInt32(head[4..8]);
            long body = fs.Position;
            if (size < 0 || body + size > length) size = (int)(length - body);
            if (head[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) return null;
                fs.ReadExactly(head[..16]);
                int format = BitConverter.ToInt16(head[..2]);
                channels = BitConverter.ToInt16(head[2..4]);
                rate = BitConverter.ToInt32(head[4..8]);
                bits = BitConverter.ToInt16(head[14..16]);
                if (format != 1) return null;
            }
            else if (head[..4].SequenceEqual("data"u8))
            {
                return bits != 16 || channels <= 0 || rate <= 0 ? null : (channels, rate, size);
            }
            fs.Position = body + size + (size & 1);
        }
        return null;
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
