/*
 * Decides what one account may do with documents, from the uid and e-mail given at construction.
 * Authorize comes first: it checks the path's form, matches its length and the operation against a
 * fixed table, then hands the fields to CheckParentFields or CheckChildFields. The same object
 * then serves as the IWritePolicy of the write, whose CheckCreate and CheckSize apply limits that
 * need the collection's count and the encoded size. It keeps no state between calls, and refusals
 * are thrown as BackendException.
 */
using System.Text;

namespace LetterTrail.Backend.Core;

/// <summary>
/// Who may reach which document: a signed-in parent reaches only parents/{own id} and its children,
/// with fixed fields and limits. The backend checks this itself; it never trusts the client's path.
/// </summary>
internal sealed class RulesEngine(string uid, string accountEmail) : IWritePolicy
{
    public const int MaxChildren = 20;
    public const int MaxDocumentBytes = 100 * 1024;
    public const int MaxListenersPerSignIn = 4;
    private const int MaxGameProgressBytes = 64 * 1024;

    /// <summary>Throws invalid-argument for a malformed path or field and permission-denied for a path not granted.</summary>
    public void Authorize(ResourcePath path, DocumentOperation op, IReadOnlyDictionary<string, object>? fields = null)
    {
        string? problem = path.Problem();
        if (problem != null) throw new BackendException(BackendException.InvalidArgument, problem + " (" + path + ")");

        // The length tests come first so that the indexing never runs past a short path. With uid
        // "u1", parents/u1/children/c9 is both own and childArea, while parents/u2/children is
        // neither.
        bool own = path.Length >= 2 && path[0] == "parents" && path[1] == uid;
        bool childArea = own && path.Length >= 3 && path[2] == "children";
        switch (path.Length)
        {
            // A known length with an operation not listed for it matches no case and falls through
            // to the permission-denied throw: Update and Merge are denied on the parent document,
            // a plain Set on a child.
            case 2 when own && op is DocumentOperation.Get or DocumentOperation.Set or DocumentOperation.Delete:
                CheckParentFields(path, fields);
                return;
            case 3 when childArea && op is DocumentOperation.List or DocumentOperation.Listen or DocumentOperation.Add:
                CheckChildFields(path, fields);
                return;
            case 4 when childArea && op is DocumentOperation.Get or DocumentOperation.Update or DocumentOperation.Merge or DocumentOperation.Delete:
                // Only a path of four parts carries a child id; a malformed one is reported as an
                // invalid argument, not as a denied permission.
                if (!IdGenerator.IsDocumentId(path[3]))
                    throw new BackendException(BackendException.InvalidArgument, "\"" + path[3] + "\" is not a valid child id.");
                CheckChildFields(path, fields);
                return;
        }
        throw new BackendException(BackendException.PermissionDenied, "Missing or insufficient permissions for " + op + " on " + path + ".");
    }

    public void CheckCreate(ResourcePath document, int documentsAlreadyInCollection)
    {
        // The count leaves out the new document: with 19 present the twentieth is allowed, with 20
        // the next is refused.
        if (document.Length == 4 && documentsAlreadyInCollection >= MaxChildren)
            throw new BackendException(BackendException.ResourceExhausted, "A parent can have at most " + MaxChildren + " children.");
    }

    /// <summary>A child id is the backend's: one that names a child of another family cannot start a document here.</summary>
    public string? UniqueIdScope(ResourcePath document) => document.Length == 4 ? "parents/*/children" : null;

    public void CheckSize(ResourcePath document, int encodedBytes)
    {
        // The limit is inclusive: 102400 bytes pass, 102401 do not.
        if (encodedBytes > MaxDocumentBytes)
            throw new BackendException(BackendException.InvalidArgument, "The document " + document + " would be larger than 100 KiB.");
    }

    private void CheckParentFields(ResourcePath path, IReadOnlyDictionary<string, object>? fields)
    {
        // Reads and deletes pass null and have no fields to check. Only supplied fields are
        // examined, so an absent one is not reported.
        if (fields == null) return;
        foreach (var (name, value) in fields)
        {
            // An unknown name throws inside this switch, so the message switch below sees only
            // known names and its default arm stands for createdAt.
            bool ok = name switch
            {
                "name" => value is string s && s.Length <= 100,
                "email" => value is string e && e.Length <= 254 && e.ToLowerInvariant() == accountEmail.ToLowerInvariant(),
                "createdAt" => value is Timestamp,
                _ => throw NotAllowed(name, path),
            };
            if (!ok) throw Invalid(name, path, name switch
            {
                "name" => "text of at most 100 characters",
                "email" => "the account's own e-mail address",
                _ => "a timestamp",
            });
        }
    }

    private static void CheckChildFields(ResourcePath path, IReadOnlyDictionary<string, object>? fields)
    {
        if (fields == null) return;
        foreach (var (name, value) in fields)
        {
            // ProfilePictureID must already be an int or long, so the conversion cannot overflow
            // or parse text. GameProgress is measured in UTF-8 bytes: 40000 two-byte letters make
            // 80000 bytes and exceed the limit of 65536. LastUpdatedTimestamp must be the
            // FieldValue.ServerTimestamp object itself, so a time chosen by the caller is refused.
            bool ok = name switch
            {
                "Name" => value is string s && s.Length is >= 1 and <= 50,
                "Gender" => value is string g && g.Length <= 30,
                "ProfilePictureID" => value is int or long && Convert.ToInt64(value) is >= -1 and <= 999,
                "GameProgress" => value is string p && Encoding.UTF8.GetByteCount(p) <= MaxGameProgressBytes,
                "LastUpdatedTimestamp" => ReferenceEquals(value, FieldValue.ServerTimestamp),
                _ => throw NotAllowed(name, path),
            };
            if (!ok) throw Invalid(name, path, name switch
            {
                "Name" => "text of 1 to 50 characters",
                "Gender" => "text of at most 30 characters",
                "ProfilePictureID" => "an integer from -1 to 999",
                "GameProgress" => "text of at most 64 KiB",
                _ => "the server timestamp",
            });
        }
    }

    private static BackendException NotAllowed(string field, ResourcePath path)
        => new(BackendException.InvalidArgument, "Field \"" + field + "\" is not allowed in " + path + ".");

    private static BackendException Invalid(string field, ResourcePath path, string expected)
        => new(BackendException.InvalidArgument, "Field \"" + field + "\" in " + path + " must be " + expected + ".");
}
