using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace LetterTrail.Engine;

/// <summary>JSON of plain records: fields as keys in declaration order, no naming policy.</summary>
public static class Json
{
    public const int DefaultMaxBytes = 8 * 1024 * 1024;

    public static readonly JsonSerializerOptions Indented = Make(true);
    public static readonly JsonSerializerOptions Compact = Make(false);

    private static JsonSerializerOptions Make(bool indented) => new()
    {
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
