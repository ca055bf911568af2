/*
 * Paints shapes into a byte array by working out how much of each pixel a shape covers and
 * blending the paint's colour by that amount. Filled shapes become point outlines that end in
 * Fill, which gathers coverage row by row from edge crossings. Strokes end in StrokePolyline,
 * which uses each pixel's distance to the nearest segment instead. Both finish in Blend. The
 * scratch buffers are shared between calls, so one canvas must not be painted from two threads at
 * once.
 */
using System.Numerics;

namespace LetterTrail.Engine.Drawing;

/// <summary>
/// An RGBA8 picture (row 0 at the top, straight alpha) with anti-aliased shape painting in pixel coordinates.
/// </summary>
public sealed class Canvas
{
    private const int SubRows = 4;

    /// <summary>
    /// Scratch for one pixel row in Fill, made on first use and cleared only over the columns the
    /// shape can touch.
    /// </summary>
    private float[]? _coverageRow;
    /// <summary>
    /// Scratch for strokes that grows when a larger box is needed and is never shrunk. Its length
    /// may exceed the current box, so only the first cells of it are valid.
    /// </summary>
    private float[]? _distance;
    private readonly List<(float X, int Direction)> _crossings = new();

    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "canvas needs a positive size");
        Width = width;
        Height = height;
        // A new array is all zeros, so the canvas starts fully transparent.
        Pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// Overwrites all four channels without blending, so a transparent colour really erases.
    /// </summary>
    public void Clear(Rgba8 colour)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = colour.R; Pixels[i + 1] = colour.G; Pixels[i + 2] = colour.B; Pixels[i + 3] = colour.A;
        }
    }

    /// <summary>
    /// Both coordinates must lie inside the canvas; unlike Blend, this does no range check.
    /// </summary>
    public Rgba8 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Rgba8(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void FillCircle(Vector2 centre, float radius, Paint paint) => FillPolygon(Shapes.Circle(centre, radius), paint);

    public void FillEllipse(Vector2 centre, float radiusX, float radiusY, Paint paint)
        => FillPolygon(Shapes.Ellipse(centre, radiusX, radiusY), paint);

    public void FillRoundedRectangle(float x, float y, float width, float height, float radius, Paint paint)
        => FillPolygon(Shapes.RoundedRectangle(x, y, width, height, radius), paint);

    public void FillRectangle(float x, float y, float width, float height, Paint paint)
        => FillPolygon(new[] { new Vector2(x, y), new Vector2(x + width, y), new Vector2(x + width, y + height), new Vector2(x, y + height) }, paint);

    public void FillStar(Vector2 centre, float outerRadius, float innerRadius, int tips, Paint paint, float rotationDegrees = -90f)
        => FillPolygon(Shapes.Star(centre, outerRadius, innerRadius, tips, rotationDegrees), paint);

    /// <summary>Draws the closed outline of a shape with a round-joined line.</summary>
    public void StrokeOutline(IReadOnlyList<Vector2> outline, float width, Paint paint) => StrokePolyline(outline, width, paint, closed: true);

    public void FillPolygon(IReadOnlyList<Vector2> outline, Paint paint) => Fill(new[] { outline }, paint);

    /// <summary>Fills contours with the non-zero winding rule; coverage from 4 sub-rows and exact span ends.</summary>
    public void Fill(IReadOnlyList<IReadOnlyList<Vector2>> contours, Paint paint)
    {
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        foreach (var contour in contours)
            foreach (var p in contour)
            {
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            }
        // Still true when no contour has a point, as the limits then keep their starting values.
        if (minY > maxY) return;
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        if (x0 > x1) return;
        var row = _coverageRow ??= new float[Width];

        for (int y = y0; y <= y1; y++)
        {
            Array.Clear(row, x0, x1 - x0 + 1);
            for (int sub = 0; sub < SubRows; sub++)
            {
                // Samples sit in the middle of each quarter row: for y = 10 they are 10.125,
                // 10.375, 10.625 and 10.875.
                float sy = y + (sub + 0.5f) / SubRows;
                _crossings.Clear();
                foreach (var contour in contours)
                {
                    int n = contour.Count;
                    for (int i = 0; i < n; i++)
                    {
                        Vector2 a = contour[i], b = contour[(i + 1) % n];
                        // A horizontal edge crosses no sample line, and would divide by zero in
                        // the x formula below.
                        if (a.Y == b.Y) continue;
                        bool up = a.Y < b.Y;
                        float lo = up ? a.Y : b.Y, hi = up ? b.Y : a.Y;
                        // The lower end counts and the upper does not, so a sample line passing
                        // exactly through a corner shared by two edges running the same way meets
                        // one of them, not both. Counting both would upset the winding sum.
                        if (sy < lo || sy >= hi) continue;
                        float x = a.X + (sy - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                        _crossings.Add((x, up ? 1 : -1));
                    }
                }
                if (_crossings.Count < 2) continue;
                // The winding sum is only meaningful from left to right, and contours add their
                // crossings in outline order.
                _crossings.Sort(static (l, r) => l.X.CompareTo(r.X));
                int winding = 0;
                for (int c = 0; c < _crossings.Count - 1; c++)
                {
                    winding += _crossings[c].Direction;
                    // A span is inside while the sum is not zero. An inner contour running the
                    // opposite way takes it from 1 back to 0 and cuts a hole; one running the same
                    // way takes it to 2 and stays filled.
                    if (winding != 0) AddSpan(row, _crossings[c].X, _crossings[c + 1].X, 1f / SubRows);
                }
            }
            for (int x = x0; x <= x1; x++)
                if (row[x] > 0f) Blend(x, y, MathF.Min(1f, row[x]), paint.ColourAt(x + 0.5f, y + 0.5f));
        }
    }

    /// <summary>
    /// Adds the part of each pixel that the span covers, times the sub-row's weight. From 2.5 to
    /// 4.25 at weight 0.25, pixel 2 gains 0.125, pixel 3 gains 0.25 and pixel 4 gains 0.0625. Ends
    /// are first clipped to the canvas so that the indices stay within the row.
    /// </summary>
    private void AddSpan(float[] row, float from, float to, float weight)
    {
        from = MathF.Max(from, 0f);
        to = MathF.Min(to, Width);
        if (to <= from) return;
        int first = (int)from, last = Math.Min(Width - 1, (int)to);
        for (int px = first; px <= last; px++)
        {
            float overlap = MathF.Min(px + 1, to) - MathF.Max(px, from);
            if (overlap > 0f) row[px] += overlap * weight;
        }
    }

    /// <summary>A thick line through the points with round caps and joins.</summary>
    public void StrokePolyline(IReadOnlyList<Vector2> points, float width, Paint paint, bool closed = false)
    {
        if (points.Count == 0 || width <= 0f) return;
        float radius = width / 2f;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        // The extra pixel on each side leaves room for the soft edge, which reaches half a pixel
        // beyond the radius.
        int bx0 = Math.Max(0, (int)MathF.Floor(minX - radius - 1)), bx1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX + radius + 1));
        int by0 = Math.Max(0, (int)MathF.Floor(minY - radius - 1)), by1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY + radius + 1));
        if (bx0 > bx1 || by0 > by1) return;

        // Distances only over the stroke's box (a whole-canvas buffer would be megabytes for one small stroke).
        var box = new StrokeBox(bx0, by0, bx1 - bx0 + 1);
        int cells = box.Stride * (by1 - by0 + 1);
        if (_distance == null || _distance.Length < cells) _distance = new float[cells];
        var distance = _distance;
        // Old distances from an earlier stroke must go, and cells no segment reaches keep a value
        // that yields zero coverage.
        Array.Fill(distance, float.MaxValue, 0, cells);

        int segments = closed ? points.Count : points.Count - 1;
        // A single point in an open line has no segments, so it is drawn as one of zero length,
        // which gives a round dot.
        if (segments <= 0) DistanceToSegment(distance, box, by1, points[0], points[0], radius);
        // All segments are merged into one nearest distance before any blending, so a translucent
        // stroke does not darken at joins or where it crosses itself. The modulo links the last
        // point to the first when closed.
        for (int i = 0; i < segments; i++) DistanceToSegment(distance, box, by1, points[i], points[(i + 1) % points.Count], radius);

        for (int y = by0; y <= by1; y++)
            for (int x = bx0; x <= bx1; x++)
            {
                // Half coverage falls exactly on the edge: with width 4 a pixel centre at distance
                // 1.5 or less is full, at 2 it is 0.5, and from 2.5 on it is 0.
                float coverage = Math.Clamp(radius - distance[box.Index(x, y)] + 0.5f, 0f, 1f);
                if (coverage > 0f) Blend(x, y, coverage, paint.ColourAt(x + 0.5f, y + 0.5f));
            }
    }

    private readonly record struct StrokeBox(int X, int Y, int Stride)
    {
        public int Index(int x, int y) => (y - Y) * Stride + (x - X);
    }

    /// <summary>
    /// Lowers the stored distance for pixels near this segment only, so a long path does not scan
    /// the whole box per segment.
    /// </summary>
    private static void DistanceToSegment(float[] distance, StrokeBox box, int boxBottom, Vector2 a, Vector2 b, float radius)
    {
        int x0 = Math.Max(box.X, (int)MathF.Floor(MathF.Min(a.X, b.X) - radius - 1));
        int x1 = Math.Min(box.X + box.Stride - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + radius + 1));
        int y0 = Math.Max(box.Y, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - radius - 1));
        int y1 = Math.Min(boxBottom, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + radius + 1));
        Vector2 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Clamping t to the segment's ends is what makes caps and joins round. From (0, 0)
                // to (10, 0), the centre (12.5, 0.5) gives t = 1.25, clamped to 1, so distance is
                // measured from (10, 0). A zero-length segment uses its start point.
                float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
                float d = Vector2.Distance(p, a + ab * t);
                int i = box.Index(x, y);
                if (d < distance[i]) distance[i] = d;
            }
    }

    /// <summary>A cubic Bezier path (start, then control, control, end per segment) as a thick round line.</summary>
    public void StrokeCubicPath(Vector2 start, IReadOnlyList<(Vector2 C0, Vector2 C1, Vector2 End)> segments, float width, Paint paint)
    {
        var points = new List<Vector2> { start };
        Vector2 previous = start;
        foreach (var s in segments)
        {
            // AppendCubic leaves out the start point, already in the list as the previous end.
            // Three segments thus give 1 + 3 * 24 = 73 points.
            Shapes.AppendCubic(points, previous, s.C0, s.C1, s.End);
            previous = s.End;
        }
        StrokePolyline(points, width, paint);
    }

    /// <summary>Source-over blend of a colour at the given coverage.</summary>
    public void Blend(int x, int y, float coverage, Rgba8 colour)
    {
        // The cast turns a negative coordinate into a huge unsigned one, so a single comparison
        // covers both sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        float sa = colour.A / 255f * coverage;
        // Leaving here also keeps outA above zero, which Mix divides by.
        if (sa <= 0f) return;
        float da = Pixels[i + 3] / 255f;
        // Opaque red at coverage 0.5 on an empty pixel gives outA = 0.5 and stores (255, 0, 0,
        // 128): colour stays undimmed because alpha is kept apart from it.
        float outA = sa + da * (1f - sa);
        Pixels[i] = Mix(colour.R, Pixels[i], sa, da, outA);
        Pixels[i + 1] = Mix(colour.G, Pixels[i + 1], sa, da, outA);
        Pixels[i + 2] = Mix(colour.B, Pixels[i + 2], sa, da, outA);
        Pixels[i + 3] = (byte)MathF.Round(outA * 255f);
    }

    private static byte Mix(byte source, byte destination, float sa, float da, float outA)
        => (byte)MathF.Round(Math.Clamp((source * sa + destination * da * (1f - sa)) / outA, 0f, 255f));
}
