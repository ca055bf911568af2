using System.Text.Json.Serialization;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>Compile-time JSON metadata for the records the game reads at start and writes for each child.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(CategoryRecord))]
[JsonSerializable(typeof(LetterRecord))]
[JsonSerializable(typeof(GameProgressData))]
internal sealed partial class GameJson : JsonSerializerContext
{
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Json.AddGenerated(Default);
}
