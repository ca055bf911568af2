/*
 * Walks the box structure of an mp4 to find its length and picture size. Read checks the leading
 * box and skips to the movie box, ReadMovie takes the length from its header and the size from a
 * track, and NextBox decodes each box header. They share the stream's position, so each loop must
 * move it to the end of the current box before asking for the next.
 */
using System.Buffers.Binary;

namespace LetterTrail.Engine;

/// <summary>Reads an .mp4 file's length and picture size from its boxes, without decoding anything.</summary>
public static class Mp4Probe
{
    public readonly record struct Info(double LengthSeconds, int Width, int Height);

    /// <summary>The file's facts, or null with the reason when it is not a readable mp4.</summary>
    public static Info? Read(string path, out string problem)
    {
        problem = "";
        try
        {
            using var file = File.OpenRead(path);
            if (!NextBox(file, file.Length, out var type, out long start, out long end) || type != "ftyp")
            {
                problem = "not an mp4 file";
                return null;
            }
            file.Position = end;
            while (NextBox(file, file.Length, out type, out start, out end))
            {
                if (type == "moov") return ReadMovie(file, start, end, out problem);
                file.Position = end;
            }
            problem = "the file has no movie header";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    private static Info? ReadMovie(FileStream file, long start, long end, out string problem)
    {
        // Stays negative if no usable header is found, which the check after the loop reports
        // together with a zero length.
        double length = -1;
        int width = 0, height = 0;
        file.Position = start;
        while (NextBox(file, end, out var type, out long at, out long next))
        {
            if (type == "mvhd")
            {
                var head = ReadBytes(file, at, Math.Min(next - at, 32));
                // Version 1 stores 64-bit times, which pushes the scale from byte 12 to 20 and the
                // duration from 16 to 24. Duration counts units of 1/scale second: 6000 at a scale
                // of 600 is 10 seconds.
                bool wide = head[0] == 1;
                uint scale = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(wide ? 20 : 12));
                ulong duration = wide ? BinaryPrimitives.ReadUInt64BigEndian(head.AsSpan(24)) : BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(16));
                if (scale > 0) length = duration / (double)scale;
            }
            else if (type == "trak" && width == 0)
            {
                (width, height) = TrackSize(file, at, next);
            }
            // Needed because reading the content has moved the position.
            file.Position = next;
        }
        if (length <= 0)
        {
            problem = "the movie has no length";
            return null;
        }
        problem = "";
        return new Info(length, width, height);
    }

    private static (int, int) TrackSize(FileStream file, long start, long end)
    {
        file.Position = start;
        while (NextBox(file, end, out var type, out long at, out long next))
        {
            if (type == "tkhd")
            {
                var head = ReadBytes(file, at, Math.Min(next - at, 96));
                // The wider time fields of version 1 add 12 bytes before the size, hence 88
                // instead of 76.
                int offset = head[0] == 1 ? 88 : 76;
                if (head.Length < offset + 8) return (0, 0);
                // Width and height are 16.16 fixed-point numbers; the shift drops the fraction, so
                // 0x07800000 becomes 1920.
                int w = (int)(BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(offset)) >> 16);
                int h = (int)(BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(offset + 4)) >> 16);
                return (w, h);
            }
            file.Position = next;
        }
        return (0, 0);
    }

    private static byte[] ReadBytes(FileStream file, long at, long count)
    {
        var bytes = new byte[Math.Max(0, count)];
        file.Position = at;
        file.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The box at the current position: its type and where its content starts and ends.</summary>
    private static bool NextBox(FileStream file, long limit, out string type, out long contentStart, out long end)
    {
        type = ""; contentStart = end = 0;
        long at = file.Position;
        // Fewer than 8 bytes cannot hold a box header, which is also how a walk normally ends.
        if (limit - at < 8) return false;
        Span<byte> head = stackalloc byte[16];
        file.ReadExactly(head[..8]);
        long size = BinaryPrimitives.ReadUInt32BigEndian(head);
        type = System.Text.Encoding.ASCII.GetString(head.Slice(4, 4));
        contentStart = at + 8;
        // A size of 1 means the real size follows as 64 bits, making the header 16 bytes long; 0
        // means the box runs to the limit.
        if (size == 1)
        {
            if (limit - at < 16) return false;
            file.ReadExactly(head.Slice(8, 8));
            size = (long)BinaryPrimitives.ReadUInt64BigEndian(head[8..]);
            contentStart = at + 16;
        }
        else if (size == 0) size = limit - at;
        // The size includes the header: a box at 100 with size 24 has its content at 108 and ends
        // at 124.
        end = at + size;
        return size >= contentStart - at && end <= limit;
    }
}
