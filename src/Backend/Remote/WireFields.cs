/*
 * Turns a document's fields into JSON and back, wrapping each value in an object whose one
 * property name is its type tag. Write leaves the stored kinds to FieldCodec and adds only the
 * server-timestamp sentinel itself, while Read matches the tags in its own switch, so a new kind
 * of value has to be added on both sides.
 */
using System.Text.Json;
using LetterTrail.Backend.Core;

namespace LetterTrail.Backend.Remote;

/// <summary>
/// Field values on the wire, tagged like the stored form: {"s":"Noa"}, {"i":2}, {"ts":[seconds,nanos]},
/// and {"ts":"server"} for the server-timestamp sentinel, which only a write may carry.
/// </summary>
internal static class WireFields
{
    public static void Write(Utf8JsonWriter w, IReadOnlyDictionary<string, object> fields)
    {
        w.WriteStartObject();
        foreach (var (name, value) in fields)
        {
            w.WritePropertyName(name);
            // An int is widened first, so Read gives back a long for it. A false result must mean
            // that nothing was written, since the sentinel's object may follow.
            if (FieldCodec.TryWriteTagged(w, value is int i ? (long)i : value)) continue;
            if (!ReferenceEquals(value, FieldValue.ServerTimestamp))
                throw new BackendException(BackendException.InvalidArgument,
                    "Field \"" + name + "\" holds a " + (value?.GetType().Name ?? "null") + "; only text, integers and timestamps can be stored.");
            w.WriteStartObject();
            w.WriteString("ts", "server");
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>Throws invalid-argument for anything that is not a tagged value.</summary>
    public static Dictionary<string, object> Read(JsonElement element, bool allowServerTimestamp)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Malformed();
        var fields = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var field in element.EnumerateObject())
        {
            if (field.Value.ValueKind != JsonValueKind.Object) throw Malformed();
            using var tags = field.Value.EnumerateObject();
            if (!tags.MoveNext()) throw Malformed();
            var tagged = tags.Current;
            // Exactly one tag is allowed: {} fails the first MoveNext, and {"i":1,"s":"a"} is
            // refused here because a second one succeeds.
            if (tags.MoveNext()) throw Malformed();
            // A field name that occurs twice keeps its last value. {"i":2.5} fails TryGetInt64 and
            // ends in the default arm, as does a nanosecond part of 1,000,000,000.
            fields[field.Name] = (tagged.Name, tagged.Value.ValueKind) switch
            {
                ("s", JsonValueKind.String) => tagged.Value.GetString()!,
                ("i", JsonValueKind.Number) when tagged.Value.TryGetInt64(out long l) => l,
                ("ts", JsonValueKind.String) when allowServerTimestamp && tagged.Value.GetString() == "server" => FieldValue.ServerTimestamp,
                ("ts", JsonValueKind.Array) when tagged.Value.GetArrayLength() == 2
                    && tagged.Value[0].TryGetInt64(out long s) && tagged.Value[1].TryGetInt32(out int n) && n is >= 0 and < 1_000_000_000
                    => new Timestamp(s, n),
                _ => throw Malformed(),
            };
        }
        return fields;
    }

    private static BackendException Malformed() => new(BackendException.InvalidArgument, "The fields are not well formed.");
}
