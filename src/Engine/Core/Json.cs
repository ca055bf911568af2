using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace LetterTrail.Engine;

/// <summary>
/// JSON of plain records: fields as keys in declaration order, no naming policy. Records with compile-time
/// metadata (an assembly's generated context, added with <see cref="AddGenerated"/>) skip reflection, which
/// start-up would otherwise pay for; any other type still goes through reflection, with the same result.
/// </summary>
public static class Json
{
    public const int DefaultMaxBytes = 8 * 1024 * 1024;

    private static readonly object Gate = new();
    private static readonly List<IJsonTypeInfoResolver> Generated = [EngineJsonContext.Default];
    private static JsonSerializerOptions _indented = Make(true);
    private static JsonSerializerOptions _compact = Make(false);

    public static JsonSerializerOptions Indented => _indented;
    public static JsonSerializerOptions Compact => _compact;

    /// <summary>Puts a generated context ahead of reflection. Options in use are replaced, as they cannot change once used.</summary>
    public static void AddGenerated(IJsonTypeInfoResolver context)
    {
        lock (Gate)
        {
            if (Generated.Contains(context)) return;
            Generated.Add(context);
            _indented = Make(true);
            _compact = Make(false);
        }
    }

    private static JsonSerializerOptions Make(bool indented) => new()
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine([.. Generated, new DefaultJsonTypeInfoResolver()]),
        IncludeFields = true,
        WriteIndented = indented,
        PropertyNamingPolicy = null,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = 64,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string Serialize<T>(T value, bool indented = true)
        => JsonSerializer.Serialize(value, indented ? Indented : Compact);

    /// <summary>Parses text; errors (malformed, oversize, null) come back as false with a message.</summary>
    public static bool TryDeserialize<T>(string? text, [NotNullWhen(true)] out T? value, out string error, int maxChars = DefaultMaxBytes)
    {
        value = default;
        if (text is null) { error = "no text"; return false; }
        if (text.Length > maxChars) { error = "text is larger than " + maxChars + " characters"; return false; }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Compact);
            if (value is null) { error = "text holds null"; return false; }
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class EngineJsonContext : JsonSerializerContext;
