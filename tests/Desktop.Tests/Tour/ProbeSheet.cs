using System.Globalization;
using LetterTrail.Engine;

namespace LetterTrail.Desktop.Tests.Tour;

/// <summary>What a screenshot must show, written by the tour beside each picture: pixels in screen units, top-left origin.</summary>
public sealed class ProbeSheet
{
    public enum Kind
    {
        /// <summary>The pixel is this colour.</summary>
        Colour,
        /// <summary>Something is drawn over this colour at the pixel.</summary>
        Covered,
        /// <summary>The rectangle holds drawn marks (text, a glyph) on a face of this colour.</summary>
        Ink,
    }

    public sealed record Probe(Kind Kind, string What, int X, int Y, int Width, int Height, (byte r, byte g, byte b) Expected, int Tolerance);

    private readonly List<Probe> _probes = new();

    public IReadOnlyList<Probe> Probes => _probes;

    public void Colour(string what, float x, float y, Color expected, int tolerance = 12) => Add(Kind.Colour, what, x, y, 1, 1, expected, tolerance);

    public void Covered(string what, float x, float y, Color background) => Add(Kind.Covered, what, x, y, 1, 1, background, 30);

    public void Ink(string what, RectF area, Color face) => Add(Kind.Ink, what, area.x, area.y, area.width, area.height, face, 60);

    private void Add(Kind kind, string what, float x, float y, float w, float h, Color colour, int tolerance)
    {
        var (r, g, b, _) = colour.ToBytes();
        _probes.Add(new Probe(kind, what.Replace('\t', ' '), (int)MathF.Round(x), (int)MathF.Round(y), Math.Max(1, (int)w), Math.Max(1, (int)h), (r, g, b), tolerance));
    }

    public void Save(string path)
        => File.WriteAllLines(path, _probes.Select(p => string.Join('\t', p.Kind, p.What, p.X, p.Y, p.Width, p.Height, p.Expected.r, p.Expected.g, p.Expected.b, p.Tolerance)));

    public static ProbeSheet Load(string path)
    {
        var sheet = new ProbeSheet();
        foreach (var line in File.ReadAllLines(path))
        {
            var f = line.Split('\t');
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            sheet._probes.Add(new Probe(Enum.Parse<Kind>(f[0]), f[1], I(2), I(3), I(4), I(5), ((byte)I(6), (byte)I(7), (byte)I(8)), I(9)));
        }
        return sheet;
    }
}
