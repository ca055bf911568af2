/*
 * Runs one RulesEngine, built for a single user id and e-mail, against tables of paths, operations
 * and field values, with no server or database. P builds a path and Outcome turns a refusal into
 * its error code, so null means allowed and the theories compare codes. PermissionDenied stands
 * for a path or operation out of reach, InvalidArgument for a malformed segment, child id or
 * field. The last test calls the count and size limits directly.
 */
using LetterTrail.Backend.Core;

namespace LetterTrail.Backend.Tests;

public sealed class RulesEngineTests
{
    private const string Me = "me000000000000000000000000me";
    /// <summary>
    /// Twenty characters from 0-9, A-Z and a-z, the shape the id generator tests require. The
    /// refused ids further down vary it: 19 characters, 21 characters, or 20 with an underscore.
    /// </summary>
    private const string Child = "0000000000abcdefghij";
    private static readonly RulesEngine Rules = new(Me, "Ada@Example.com");

    /// <summary>
    /// The path is built before Outcome is entered, so an exception thrown here fails the test and
    /// is not counted as a refusal.
    /// </summary>
    private static ResourcePath P(params string[] segments)
    {
        var path = ResourcePath.Root(segments[0]);
        foreach (var s in segments.Skip(1)) path = path.Child(s);
        return path;
    }

    /// <summary>
    /// Only a BackendException counts as a refusal; another exception type escapes and fails the
    /// test.
    /// </summary>
    private static string? Outcome(ResourcePath path, DocumentOperation op, Dictionary<string, object>? fields = null)
    {
        try
        {
            Rules.Authorize(path, op, fields);
            return null;
        }
        catch (BackendException ex)
        {
            return ex.Code;
        }
    }

    /// <summary>
    /// The words me, child and other are placeholders the test swaps for real ids. Set is allowed
    /// on the parent but not on a child, and Merge and Update the other way round.
    /// </summary>
    public static TheoryData<string, string, bool> Paths => new()
    {
        { "parents/me", "Get", true },
        { "parents/me", "Set", true },
        { "parents/me", "Delete", true },
        { "parents/me", "Merge", false },
        { "parents/me", "Update", false },
        { "parents/me/children", "List", true },
        { "parents/me/children", "Listen", true },
        { "parents/me/children", "Add", true },
        { "parents/me/children/child", "Get", true },
        { "parents/me/children/child", "Update", true },
        { "parents/me/children/child", "Merge", true },
        { "parents/me/children/child", "Delete", true },
        { "parents/me/children/child", "Set", false },
        { "parents", "List", false },
        { "parents", "Listen", false },
        { "parents/other", "Get", false },
        { "parents/other/children", "List", false },
        { "parents/other/children/child", "Merge", false },
        { "parents/me/pets", "List", false },
        { "parents/me/children/child/toys", "List", false },
        { "users/me", "Get", false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Only_the_own_parent_document_and_its_children_are_reachable(string path, string op, bool allowed)
    {
        // Whole segments are compared, so "children" stays as it is while "child" becomes the id.
        var segments = path.Split('/').Select(s => s switch { "me" => Me, "child" => Child, "other" => "ot000000000000000000000000ot", _ => s }).ToArray();
        Assert.Equal(allowed ? null : BackendException.PermissionDenied, Outcome(P(segments), Enum.Parse<DocumentOperation>(op)));
    }

    /// <summary>
    /// Limits are tested on both sides, such as 50 characters accepted and 51 refused. The picture
    /// id is accepted as int or long, but not as text.
    /// </summary>
    public static TheoryData<string, object, bool> ChildFields => new()
    {
        { "Name", "Noa", true },
        { "Name", "", false },
        { "Name", new string('n', 50), true },
        { "Name", new string('n', 51), false },
        { "Name", 3, false },
        { "Gender", new string('g', 30), true },
        { "Gender", new string('g', 31), false },
        { "ProfilePictureID", -1, true },
        { "ProfilePictureID", 999L, true },
        { "ProfilePictureID", 1000, false },
        { "ProfilePictureID", "2", false },
        { "GameProgress", new string('p', 64 * 1024), true },
        { "GameProgress", new string('p', 64 * 1024 + 1), false },
        { "LastUpdatedTimestamp", FieldValue.ServerTimestamp, true },
        { "LastUpdatedTimestamp", new Timestamp(1, 0), false },
        { "Secret", "x", false },
    };

    [Theory]
    [MemberData(nameof(ChildFields))]
    public void Child_fields_are_checked_on_every_write(string name, object value, bool allowed)
    {
        var fields = new Dictionary<string, object> { [name] = value };
        string? expected = allowed ? null : BackendException.InvalidArgument;
        // Add takes the collection path, because the new child has no id yet; both ways of writing
        // must give the same verdict.
        Assert.Equal(expected, Outcome(P("parents", Me, "children", Child), DocumentOperation.Merge, fields));
        Assert.Equal(expected, Outcome(P("parents", Me, "children"), DocumentOperation.Add, fields));
    }

    /// <summary>
    /// Field names are case-sensitive: "name" is accepted here, while "Name" belongs to the child
    /// document and is refused.
    /// </summary>
    public static TheoryData<string, object, bool> ParentFields => new()
    {
        { "name", new string('n', 100), true },
        { "name", new string('n', 101), false },
        { "email", "ada@example.COM", true },
        { "email", "eve@example.com", false },
        { "createdAt", new Timestamp(1_767_225_600, 0), true },
        { "createdAt", "yesterday", false },
        { "Name", "x", false },
    };

    [Theory]
    [MemberData(nameof(ParentFields))]
    public void Parent_fields_are_checked(string name, object value, bool allowed)
    {
        var fields = new Dictionary<string, object> { [name] = value };
        Assert.Equal(allowed ? null : BackendException.InvalidArgument, Outcome(P("parents", Me), DocumentOperation.Set, fields));
    }

    [Theory]
    [InlineData("child-1")]
    [InlineData("0000000000abcdefghi")]
    [InlineData("0000000000abcdefghijk")]
    [InlineData("0000000000abcdefghi_")]
    public void Child_ids_must_be_generated_ones(string id)
        => Assert.Equal(BackendException.InvalidArgument, Outcome(P("parents", Me, "children", id), DocumentOperation.Merge));

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("a\0b")]
    public void Malformed_segments_are_refused_before_the_rules(string segment)
    {
        Assert.Equal(BackendException.InvalidArgument, Outcome(P("parents", segment), DocumentOperation.Get));
        // As a root collection, a segment that is merely unknown gives PermissionDenied, as
        // users/me does. Expecting InvalidArgument pins the order: segment shape first, then
        // reachability.
        Assert.Equal(BackendException.InvalidArgument, Outcome(P(segment, Me), DocumentOperation.Get));
    }

    [Fact]
    public void Limits_on_children_and_document_size()
    {
        var child = P("parents", Me, "children", Child);
        // The number is the count before the new child, so MaxChildren - 1 still passes and
        // MaxChildren is refused. The size limit below is inclusive.
        Rules.CheckCreate(child, RulesEngine.MaxChildren - 1);
        Assert.Equal(BackendException.ResourceExhausted, Assert.Throws<BackendException>(() => Rules.CheckCreate(child, RulesEngine.MaxChildren)).Code);
        Rules.CheckSize(child, RulesEngine.MaxDocumentBytes);
        Assert.Throws<BackendException>(() => Rules.CheckSize(child, RulesEngine.MaxDocumentBytes + 1));
    }
}
