/*
 * Converts a document's fields to the JSON text kept in the database and back. Encode writes each
 * value through TryWriteTagged, and Decode picks the type by the tag, so a new value type needs a
 * case in both. The text also serves to compare documents, so its form must stay deterministic.
 */
using System.Text;
using System.Text.Json;

namespace LetterTrail.Backend.Core;

/// <summary>
/// Stored fields: one JSON object with tagged values, keys in ordinal order so equal documents encode
/// equally: {"Name":{"s":"Noa"},"ProfilePictureID":{"i":2},"LastUpdatedTimestamp":{"ts":[1767225600,0]}}.
/// </summary>
internal static class FieldCodec
{
    public static string Encode(IReadOnlyDictionary<string, object> fields)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer before the buffer is read, because disposal flushes
        // the last bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var name in fields.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                w.WritePropertyName(name);
                // The property name is already written here, so an unsupported value must end the
                // encoding; going on would leave a name without a value.
                if (!TryWriteTagged(w, fields[name])) throw new InvalidOperationException("unresolved field value for " + name);
            }
            w.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which can be longer than the content, hence
        // the explicit length.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Writes {"s":text}, {"i":integer} or {"ts":[seconds,nanos]}; false, writing nothing, for any other value.</summary>
    public static bool TryWriteTagged(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case string s: w.WriteStartObject(); w.WriteString("s", s); break;
            case long l: w.WriteStartObject(); w.WriteNumber("i", l); break;
            case Timestamp t:
                w.WriteStartObject();
                w.WriteStartArray("ts");
                w.WriteNumberValue(t.Seconds);
                w.WriteNumberValue(t.Nanoseconds);
                w.WriteEndArray();
                break;
            default: return false;
        }
        w.WriteEndObject();
        return true;
    }

    /// <summary>Throws a data-loss error when the stored text is not what Encode writes.</summary>
    public static Dictionary<string, object> Decode(string json, string where)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var fields = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var field in doc.RootElement.EnumerateObject())
            {
                // Single demands exactly one tag: {} and {"s":"a","i":1} both throw
                // InvalidOperationException, which is reported below as damage.
                var tagged = field.Value.EnumerateObject().Single();
                fields[field.Name] = tagged.Name switch
                {
                    "s" => tagged.Value.GetString() ?? throw new FormatException("null text"),
                    "i" => tagged.Value.GetInt64(),
                    "ts" => new Timestamp(tagged.Value[0].GetInt64(), tagged.Value[1].GetInt32()),
                    _ => throw new FormatException("unknown tag " + tagged.Name),
                };
            }
            return fields;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or IndexOutOfRangeException or KeyNotFoundException)
        {
            // Bad JSON, a wrong value kind, an unknown tag or a short ts array all end as this one
            // error, so callers handle a single exception type for damage.
            throw new BackendException(BackendException.DataLoss, "The stored document " + where + " is damaged.");
        }
    }
}
