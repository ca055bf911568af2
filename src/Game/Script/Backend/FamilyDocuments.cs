using LetterTrail.Backend;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>Names of the family documents and their fields, and the tolerant reading of a child document.</summary>
public static class FamilyDocuments
{
    public const string Parents = "parents";
    public const string Children = "children";

    public const string ParentName = "name";
    public const string ParentEmail = "email";
    public const string ParentCreatedAt = "createdAt";

    public const string ChildName = "Name";
    public const string ChildGender = "Gender";
    public const string ChildPicture = "ProfilePictureID";
    public const string ChildProgress = "GameProgress";
    public const string ChildStamp = "LastUpdatedTimestamp";

    /// <summary>Upper bound of a cloud progress text that is parsed at all.</summary>
    public const int MaxProgressChars = 256 * 1024;

    /// <summary>
    /// A child from its document, or none for a document that does not exist or has no "Name": an upload for a
    /// deleted child leaves such a two-field document, and it must not come back as a nameless profile.
    /// </summary>
    public static ChildProfile? ReadChild(DocumentSnapshot doc)
    {
        if (!doc.Exists || !doc.ContainsField(ChildName))
        {
            Log.Warning("Document does not exist in the snapshot.");
            return null;
        }
        return new ChildProfile
        {
            ChildId = doc.Id,
            Name = Text(doc, ChildName),
            Gender = Text(doc, ChildGender),
            ProfilePictureID = Picture(doc),
            GameProgress = Text(doc, ChildProgress),
        };
    }

    /// <summary>A text field, or empty with a warning when it is missing or holds something else.</summary>
    public static string Text(DocumentSnapshot doc, string field)
    {
        if (doc.TryGetValue<string>(field, out var value)) return value;
        Log.Warning("Field \"{0}\" of {1} is missing or not text; reading it as empty", field, doc.Reference);
        return "";
    }

    // -1 is out of every avatar range, so the default avatar shows.
    private static int Picture(DocumentSnapshot doc)
    {
        if (doc.TryGetValue<int>(ChildPicture, out var value)) return value;
        Log.Warning("Field \"{0}\" of {1} is missing or not a small integer; reading it as -1", ChildPicture, doc.Reference);
        return -1;
    }
}
