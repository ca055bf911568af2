/*
 * Builds the field dictionaries that tests write as documents; Child fills in defaults through Of,
 * which throws when a name repeats.
 */
namespace LetterTrail.Backend.Tests;

internal static class Fields
{
    public static Dictionary<string, object> Of(params (string Name, object Value)[] fields)
        => fields.ToDictionary(f => f.Name, f => f.Value);

    public static Dictionary<string, object> Child(string name = "Noa", string gender = "Girl", int picture = 2, string progress = "{}")
        => Of(("Name", name), ("Gender", gender), ("ProfilePictureID", picture), ("GameProgress", progress));
}
