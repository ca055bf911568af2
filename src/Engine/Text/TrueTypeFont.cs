/*
 * Parses the metric tables of a font and answers glyph, advance, kerning and line height queries
 * from them. The path constructor first builds a smaller font image in memory holding just the
 * needed tables, then hands it to the byte array constructor, which does the parsing. That one
 * locates the tables, expands the advances, picks a character map and fills lookup arrays for low
 * code points. Later queries use those arrays, or search the character map in the retained bytes
 * and cache the answer. Glyph 0 stands for a missing character throughout.
 */
using System.Buffers.Binary;

namespace LetterTrail.Engine.Typography;

/// <summary>
/// Horizontal metrics read straight from a TrueType file (head, hhea, hmtx, cmap, kern), so text layout
/// is the same headless and in the window.
/// </summary>
public sealed class TrueTypeFont
{
    /// <summary>
    /// Code points below this are resolved once in the constructor; the range takes in Latin and
    /// Hebrew, up to U+05FF.
    /// </summary>
    private const int FastRange = 0x600;

    private readonly byte[] _data;
    private readonly ushort[] _advances;
    private readonly Dictionary<int, int> _glyphOfCodePoint = new();
    /// <summary>
    /// Keyed by glyph pair, left glyph in the high 16 bits and right glyph in the low 16, with
    /// values in font units.
    /// </summary>
    private readonly Dictionary<uint, short> _kerning = new();
    private readonly float[] _fastAdvance = new float[FastRange];
    private readonly int[] _fastGlyph = new int[FastRange];
    private int _cmapOffset;
    private int _cmapFormat;

    public string Path { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>
    /// Signed, and normally negative because it lies below the baseline, so Ascender - Descender is
    /// the full height.
    /// </summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>Reads only the tables the metrics use from the file: outlines and the rest, most of its size, stay on disk.</summary>
    public TrueTypeFont(string path) : this(ReadKeptTables(path), path) { }

    /// <summary>
    /// A table the parser reads must be listed here: without its entry a required table makes Need
    /// throw, and kern would just be silently absent.
    /// </summary>
    private static readonly string[] KeptTables = { "head", "hhea", "hmtx", "maxp", "cmap", "kern" };

    /// <summary>A font file holding only <see cref="KeptTables"/>, with its table directory pointing at their new places.</summary>
    private static byte[] ReadKeptTables(string path)
    {
        using var handle = File.OpenHandle(path);
        long size = RandomAccess.GetLength(handle);
        var header = new byte[12];
        if (size < 12 || !ReadAt(handle, header, 0)) throw new InvalidDataException(path + ": not a TrueType file");
        int n = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4));
        var directory = new byte[16 * n];
        if (!ReadAt(handle, directory, 12)) throw new InvalidDataException(path + ": table directory is cut short");
        var kept = new List<(int Record, long Offset, int Length)>();
        for (int i = 0; i < n; i++)
        {
            string tag = System.Text.Encoding.ASCII.GetString(directory, 16 * i, 4);
            if (Array.IndexOf(KeptTables, tag) < 0) continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(16 * i + 8));
            long length = BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(16 * i + 12));
            // Both values are held as long, so the sum of two 32-bit numbers cannot wrap past the
            // check.
            if (offset + length > size || length > int.MaxValue / 2) throw new InvalidDataException(path + ": table " + tag + " lies outside the file");
            kept.Add((16 * i, offset, (int)length));
        }
        int at = 12 + 16 * kept.Count;
        long total = at;
        // Each table is padded to a multiple of four bytes, so a length of 5 takes 8. The copy
        // loop below must advance by the same rounding.
        foreach (var k in kept) total += (k.Length + 3) & ~3;
        var data = new byte[total];
        // Only the version and table count are filled in; the header's search fields stay zero
        // because ReadTables does not use them.
        header.AsSpan(0, 4).CopyTo(data);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), (ushort)kept.Count);
        for (int i = 0; i < kept.Count; i++)
        {
            var (record, offset, length) = kept[i];
            var entry = data.AsSpan(12 + 16 * i, 16);
            // Tag, checksum and length carry over unchanged; just the offset is rewritten to the
            // table's new place.
            directory.AsSpan(record, 16).CopyTo(entry);
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)at);
            if (!ReadAt(handle, data.AsMemory(at, length), offset)) throw new InvalidDataException(path + ": table lies outside the file");
            at += (length + 3) & ~3;
        }
        return data;
    }

    /// <summary>
    /// Loops because one read may return fewer bytes than asked; false means the file ended first.
    /// </summary>
    private static bool ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle handle, Memory<byte> into, long offset)
    {
        int done = 0;
        while (done < into.Length)
        {
            int read = RandomAccess.Read(handle, into.Span[done..], offset + done);
            if (read <= 0) return false;
            done += read;
        }
        return true;
    }

    public TrueTypeFont(byte[] data, string path)
    {
        _data = data;
        Path = path;
        var tables = ReadTables();
        int head = Need(tables, "head"), hhea = Need(tables, "hhea"), hmtx = Need(tables, "hmtx"), maxp = Need(tables, "maxp");
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm == 0) throw new InvalidDataException(path + ": unitsPerEm is zero");
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        int metrics = U16(hhea + 34);
        GlyphCount = U16(maxp + 4);
        // Sized by the larger count so that both glyph numbers and metric records have a slot.
        _advances = new ushort[Math.Max(GlyphCount, metrics)];
        // Glyphs beyond the last full metric record share its advance: with 3 records, glyph 5
        // reads record 2.
        for (int g = 0; g < _advances.Length; g++)
            _advances[g] = metrics == 0 ? (ushort)0 : (ushort)U16(hmtx + 4 * Math.Min(g, metrics - 1));
        SelectCmap(Need(tables, "cmap"));
        if (tables.TryGetValue("kern", out int kern)) ReadKern(kern);
        // Must come after the advances and the character map are set, since LookupGlyph reads
        // both.
        for (int c = 0; c < FastRange; c++)
        {
            _fastGlyph[c] = LookupGlyph(c);
            _fastAdvance[c] = _advances[_fastGlyph[c]];
        }
    }

    /// <summary>Scale from font units to pixels: size is the pixel height from descender to ascender (as the device rasterises).</summary>
    public float Scale(float fontSize) => fontSize / (Ascender - Descender);

    /// <summary>
    /// With ascender 900, descender -300, gap 60 and size 24, the scale is 0.02 and the line height
    /// 25.2. Without a gap it equals the font size.
    /// </summary>
    public float LineHeight(float fontSize) => (Ascender - Descender + LineGap) * Scale(fontSize);

    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) != 0;

    public int GlyphIndex(int codePoint)
    {
        // The unsigned cast turns a negative value into a huge one, so it cannot index the array.
        if ((uint)codePoint < FastRange) return _fastGlyph[codePoint];
        // Misses are cached too, as glyph 0.
        if (!_glyphOfCodePoint.TryGetValue(codePoint, out int g)) _glyphOfCodePoint[codePoint] = g = LookupGlyph(codePoint);
        return g;
    }

    /// <summary>Advance in font units.</summary>
    public float AdvanceUnits(int codePoint)
        => (uint)codePoint < FastRange ? _fastAdvance[codePoint] : _advances[GlyphIndex(codePoint)];

    public float KerningUnits(int left, int right)
    {
        if (_kerning.Count == 0) return 0;
        uint key = (uint)GlyphIndex(left) << 16 | (uint)GlyphIndex(right);
        return _kerning.TryGetValue(key, out short v) ? v : 0;
    }

    /// <summary>Width of a run in display order, in pixels, kerning included.</summary>
    public float Measure(ReadOnlySpan<char> run, float fontSize)
    {
        float units = 0;
        int prev = -1;
        for (int i = 0; i < run.Length; i++)
        {
            int cp = run[i];
            if (cp == '\n') continue;
            units += AdvanceUnits(cp);
            if (prev >= 0) units += KerningUnits(prev, cp);
            prev = cp;
        }
        return units * Scale(fontSize);
    }

    /// <summary>
    /// Maps each tag to its table's offset. Offsets or lengths too large for an int turn negative
    /// in the cast and are rejected with those that run past the data.
    /// </summary>
    private Dictionary<string, int> ReadTables()
    {
        if (_data.Length < 12) throw new InvalidDataException(Path + ": not a TrueType file");
        int n = U16(4);
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + 16 * i;
            if (rec + 16 > _data.Length) throw new InvalidDataException(Path + ": table directory is cut short");
            string tag = System.Text.Encoding.ASCII.GetString(_data, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 12));
            if (offset < 0 || length < 0 || (long)offset + length > _data.Length) throw new InvalidDataException(Path + ": table " + tag + " lies outside the file");
            tables[tag] = offset;
        }
        return tables;
    }

    private int Need(Dictionary<string, int> tables, string tag)
        => tables.TryGetValue(tag, out int o) ? o : throw new InvalidDataException(Path + ": no " + tag + " table");

    /// <summary>
    /// Ranks the Unicode maps: format 12, which reaches past U+FFFF, beats format 4, and within a
    /// format platform 3 beats platform 0. On equal rank the first one found stays.
    /// </summary>
    private void SelectCmap(int cmap)
    {
        int n = U16(cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 4));
            int format = U16(sub);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new InvalidDataException(Path + ": no Unicode character map");
        _cmapOffset = best;
        _cmapFormat = U16(best);
    }

    private int LookupGlyph(int cp)
    {
        int t = _cmapOffset;
        if (_cmapFormat == 12)
        {
            // Format 12 holds sorted groups of 12 bytes: first code point, last code point, first
            // glyph. In a group from 0x600 whose first glyph is 50, 0x605 gives glyph 55.
            long groups = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(t + 12));
            long lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                long mid = (lo + hi) / 2;
                int g = t + 16 + (int)mid * 12;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g));
                uint end = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g + 4));
                if ((uint)cp < start) hi = mid - 1;
                else if ((uint)cp > end) lo = mid + 1;
                else return Valid((int)(BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g + 8)) + ((uint)cp - start)));
            }
            return 0;
        }
        if (cp > 0xFFFF) return 0;
        int segCount = U16(t + 6) / 2;
        // Four parallel arrays of 16-bit values, with two padding bytes after the first. For two
        // segments they start at t + 14, t + 20, t + 24 and t + 28.
        int ends = t + 14, starts = ends + 2 * segCount + 2, deltas = starts + 2 * segCount, ranges = deltas + 2 * segCount;
        for (int s = 0; s < segCount; s++)
        {
            // Segments are sorted by end, so the first one ending at or after cp is the only
            // candidate; if it starts later, cp is unmapped.
            if (cp > U16(ends + 2 * s)) continue;
            int start = U16(starts + 2 * s);
            if (cp < start) return 0;
            int delta = I16(deltas + 2 * s);
            int rangeOffset = U16(ranges + 2 * s);
            // The sum wraps at 16 bits: code point 65 with delta -29 gives glyph 36.
            if (rangeOffset == 0) return Valid((cp + delta) & 0xFFFF);
            // The offset is relative to the position of its own entry in the ranges array, not to
            // the start of the table.
            int at = ranges + 2 * s + rangeOffset + 2 * (cp - start);
            if (at + 2 > _data.Length) return 0;
            int g = U16(at);
            // A stored 0 means missing and must not have the delta added.
            return g == 0 ? 0 : Valid((g + delta) & 0xFFFF);
        }
        return 0;
    }

    /// <summary>
    /// Numbers past the end of _advances become glyph 0, because callers index that array with the
    /// result.
    /// </summary>
    private int Valid(int glyph) => glyph < _advances.Length ? glyph : 0;

    /// <summary>
    /// Handles table version 0; with another version the pairs stay empty and KerningUnits returns
    /// 0.
    /// </summary>
    private void ReadKern(int kern)
    {
        if (U16(kern) != 0) return;
        int n = U16(kern + 2);
        int sub = kern + 4;
        for (int i = 0; i < n && sub + 6 <= _data.Length; i++)
        {
            int length = U16(sub + 2), coverage = U16(sub + 4);
            // Accepts horizontal subtables of format 0 and skips cross-stream ones, whose values
            // shift glyphs across the line rather than along it.
            bool horizontalFormat0 = (coverage & 1) != 0 && (coverage >> 8) == 0 && (coverage & 0x4) == 0;
            if (horizontalFormat0)
            {
                int pairs = U16(sub + 6);
                for (int p = 0; p < pairs; p++)
                {
                    // Pairs follow a 14-byte header, six bytes each: left glyph, right glyph,
                    // signed value. A pair repeated later replaces the earlier value.
                    int at = sub + 14 + 6 * p;
                    if (at + 6 > _data.Length) break;
                    _kerning[(uint)U16(at) << 16 | (uint)U16(at + 2)] = (short)I16(at + 4);
                }
            }
            // A zero length would leave sub in place and read the same subtable again.
            if (length == 0) break;
            sub += length;
        }
    }

    /// <summary>
    /// Font data is big-endian. Reading past the end of the data throws.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));
    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));
}
