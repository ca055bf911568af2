/*
 * Holds the fields of one document as they were read, together with its reference and whether it
 * exists. GetValue and TryGetValue both convert through TryConvert, so they accept the same types
 * and differ only in how they report a failure. A snapshot without fields uses one shared empty
 * dictionary, so lookups need no null check.
 */
using System.Diagnostics.CodeAnalysis;

namespace LetterTrail.Backend;

/// <summary>A document as read: values are text (string), integers (long) and timestamps.</summary>
public sealed class DocumentSnapshot
{
    private static readonly IReadOnlyDictionary<string, object> NoFields = new Dictionary<string, object>();
    private readonly IReadOnlyDictionary<string, object> _fields;

    internal DocumentSnapshot(DocumentRef reference, bool exists, IReadOnlyDictionary<string, object>? fields)
    {
        Reference = reference;
        Exists = exists;
        _fields = fields ?? NoFields;
    }

    public string Id => Reference.Id;
    public bool Exists { get; }
    public DocumentRef Reference { get; }
    public IEnumerable<string> FieldNames => _fields.Keys;

    public bool ContainsField(string name) => _fields.ContainsKey(name);

    /// <summary>Throws when the field is missing or of another type; integers read as int only when they fit.</summary>
    public T GetValue<T>(string name)
    {
        if (!_fields.TryGetValue(name, out var raw)) throw new InvalidOperationException("Field \"" + name + "\" does not exist in " + Reference + ".");
        if (TryConvert(raw, out T? value)) return value!;
        throw new InvalidOperationException("Field \"" + name + "\" of " + Reference + " holds " + raw.GetType().Name + ", not " + typeof(T).Name + ".");
    }

    public bool TryGetValue<T>(string name, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        // A missing field stops before TryConvert, which leaves value at the default set above.
        return _fields.TryGetValue(name, out var raw) && TryConvert(raw, out value);
    }

    private static bool TryConvert<T>(object raw, [MaybeNullWhen(false)] out T value)
    {
        if (raw is T same) { value = same; return true; }
        // A boxed long never matches int directly, so it is range-checked here: 5 reads as int 5,
        // while 3000000000 returns false instead of wrapping.
        if (typeof(T) == typeof(int) && raw is long l && l is >= int.MinValue and <= int.MaxValue)
        {
            value = (T)(object)(int)l;
            return true;
        }
        value = default;
        return false;
    }
}
