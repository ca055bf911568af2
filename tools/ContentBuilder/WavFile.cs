/*
 * Converts between 16-bit mono samples and WAV bytes held in memory. Encode writes a fixed 44-byte
 * header followed by the samples. Decode walks the chunks of a file until it reaches the data,
 * picking up the sample rate on the way.
 */
namespace LetterTrail.ContentBuilder;

/// <summary>16-bit mono PCM WAV reading and writing.</summary>
public static class WavFile
{
    public const int SampleRate = 22050;

    public static byte[] Encode(short[] samples, int sampleRate = SampleRate)
    {
        using var stream = new MemoryStream(44 + samples.Length * 2);
        using var w = new BinaryWriter(stream);
        // The RIFF size leaves out its own first eight bytes: three samples give 36 + 6 = 42 in a
        // 50-byte file.
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Reads the samples of a 16-bit mono file; the sample rate comes back too.</summary>
    public static (short[] Samples, int SampleRate) Decode(byte[] bytes)
    {
        if (bytes.Length < 12 || bytes[0] != 'R' || bytes[8] != 'W') throw new FormatException("not a WAV file");
        int at = 12, rate = 0;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                // Offsets count from the chunk id, so the channel count sits at 10, the rate at 12
                // and the bits per sample at 22.
                if (BitConverter.ToInt16(bytes, at + 10) != 1 || BitConverter.ToInt16(bytes, at + 22) != 16)
                    throw new FormatException("only 16-bit mono WAV is supported");
                rate = BitConverter.ToInt32(bytes, at + 12);
            }
            else if (id == "data")
            {
                // Streamed files leave the size unset; take what is there.
                int length = size < 0 || at + 8 + size > bytes.Length ? bytes.Length - at - 8 : size;
                // Integer halving drops an odd last byte.
                var samples = new short[length / 2];
                Buffer.BlockCopy(bytes, at + 8, samples, 0, samples.Length * 2);
                return (samples, rate);
            }
            // A chunk of odd size is followed by an uncounted pad byte, so size 5 advances 8 + 5 +
            // 1 = 14.
            at += 8 + size + (size & 1);
        }
        throw new FormatException("WAV file has no data");
    }
}
