using System.Text;

namespace LetterTrail.Backend;

/// <summary>
/// A collection or document path as a list of segments. Segments are kept as given and checked only
/// when an operation runs, so a bad id surfaces as a faulted task instead of an exception at the call.
/// </summary>
public sealed class ResourcePath : IEquatable<ResourcePath>
{
    public const int MaxSegmentBytes = 1500;

    private readonly string[] _segments;

    private ResourcePath(string[] segments) => _segments = segments;

    public static ResourcePath Root(string collection) => new(new[] { collection ?? "" });

    public ResourcePath Child(string segment)
    {
        var next = new string[_segments.Length + 1];
        _segments.CopyTo(next, 0);
        next[^1] = segment ?? "";
        return new ResourcePath(next);
    }

    public ResourcePath? Parent => _segments.Length > 1 ? new ResourcePath(_segments[..^1]) : null;

    public IReadOnlyList<string> Segments => _segments;
    public int Length => _segments.Length;
    public string this[int index] => _segments[index];
    public string LastSegment => _segments[^1];

    /// <summary>Collections have an odd number of segments, documents an even one.</summary>
    public bool IsDocument => _segments.Length % 2 == 0;

    /// <summary>Null when every segment is usable; otherwise why not.</summary>
    public string? Problem()
    {
        foreach (var s in _segments)
        {
            string? why = SegmentProblem(s);
            if (why != null) return why;
        }
        return null;
    }

    public static string? SegmentProblem(string segment)
    {
        if (segment.Length == 0) return "A path segment is empty.";
        if (segment is "." or "..") return "A path segment may not be \".\" or \"..\".";
        foreach (char c in segment)
        {
            if (c is '/' or '\\' or '\0') return "A path segment may not contain '/', '\\' or NUL.";
        }
        if (Encoding.UTF8.GetByteCount(segment) > MaxSegmentBytes) return "A path segment is longer than " + MaxSegmentBytes + " bytes.";
        return null;
    }

    /// <summary>The path text; a segment holding a separator shows escaped so the text cannot look like another path.</summary>
    public override string ToString() => string.Join('/', _segments.Select(s => s.Replace("\\", "\\\\").Replace("/", "\\/").Replace("\0", "\\0")));

    public bool Equals(ResourcePath? other) => other != null && _segments.AsSpan().SequenceEqual(other._segments);
    public override bool Equals(object? obj) => Equals(obj as ResourcePath);
    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var s in _segments) hash.Add(s, StringComparer.Ordinal);
        return hash.ToHashCode();
    }
}
