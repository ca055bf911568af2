/*
 * Checks that changes to a parent's child documents reach the in-memory profile list, the list
 * screen and the main screen, and that the gateway's child operations report through their
 * callbacks. The constructor seeds a signed-in parent with two children and starts the game, so
 * each listener test begins with Noa selected at index 0 and Tom at index 1. A test then writes
 * through the backend or the gateway, runs frames so the change is delivered, and compares the
 * list with what the fakes recorded. A separate class builds its own world, because its sign-in
 * must happen after the start.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Game;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>The children listener keeping CurrentParentProfile, the list screen and the main screen current.</summary>
public sealed class ChildrenListenerTests : IDisposable
{
    private readonly AccountsWorld _w = new();
    private readonly FakeProfileList _list = new();
    private readonly string _uid;
    private readonly string _noa;
    private readonly string _tom;

    public ChildrenListenerTests()
    {
        // Seeding comes before StartGame: SignUp leaves the parent signed in, so the start finds
        // the account, both children and the remembered selection.
        _uid = _w.SignUp();
        _noa = _w.AddChild(_uid, "Noa", picture: 1);
        _tom = _w.AddChild(_uid, "Tom", picture: 2);
        _w.Remember(_noa);
        ScreenRouting.ProfileList = _list;
        _w.StartGame();
        _w.Frames();
    }

    public void Dispose() => _w.DisposeAndDelete();

    private CollectionRef Children => _w.ChildrenOf(_uid);
    /// <summary>
    /// Read afresh on each use. After a sign-out CurrentParentProfile is null, so this must not be
    /// used then.
    /// </summary>
    private List<ChildProfile> List => _w.Gateway.CurrentParentProfile!.Children;

    [Fact]
    public void Children_added_changed_and_removed_elsewhere_reach_the_list_and_the_main_screen()
    {
        // Kept to prove below that an update changes this object in place; the selected profile is
        // the same reference and would go stale if the entry were replaced.
        var noaEntry = List[0];
        Assert.Same(noaEntry, _w.Profiles.selectedChildProfile);
        int rebuilds = _list.Rebuilds;

        string lia = _w.AddChild(_uid, "Lia", picture: 3);
        _w.Frames();
        Assert.Equal(new[] { _noa, _tom, lia }, List.Select(c => c.ChildId));
        // Asks for more rebuilds rather than an exact number, so the test does not depend on how
        // many snapshots one write causes.
        Assert.True(_list.Rebuilds > rebuilds);

        _w.Await(Children.Document(_noa).UpdateAsync(new Dictionary<string, object> { ["Name"] = "Noa B", ["ProfilePictureID"] = 3 }));
        _w.Frames();
        Assert.Same(noaEntry, List[0]);
        Assert.Equal(("Noa B", 3), (noaEntry.Name, noaEntry.ProfilePictureID));
        Assert.Equal("Noa B", _w.Screens.ShownName);
        Assert.Same(_w.Avatars[3], _w.Screens.ShownPicture);

        // Tom leaves the middle of the list, so Lia moves from index 2 to index 1 and Noa stays
        // first.
        _w.Await(Children.Document(_tom).DeleteAsync());
        _w.Frames();
        Assert.Equal(new[] { _noa, lia }, List.Select(c => c.ChildId));
        // Only the first selection loaded progress; the listener's repaints did not reload it.
        Assert.Equal(_noa, _w.Progress.currentChildId);
        // Repaints arrive through ShowSelectedChild, which adds nothing to Calls, so a second
        // entry here would mean an unwanted screen change.
        Assert.Equal(new[] { "MAIN_SCREEN" }, _w.Screens.Calls);
    }

    [Fact]
    public void A_hidden_list_screen_is_not_rebuilt()
    {
        // Only the rebuild depends on the screen being shown; the data must still grow from two
        // children to three.
        _list.IsShown = false;
        int rebuilds = _list.Rebuilds;
        _w.AddChild(_uid, "Lia");
        _w.Frames();
        Assert.Equal(rebuilds, _list.Rebuilds);
        Assert.Equal(3, List.Count);
    }

    [Fact]
    public void Documents_without_a_name_are_skipped_and_missing_fields_read_as_empty_and_minus_one()
    {
        // What an upload for a deleted child leaves behind: only the progress fields.
        _w.Await(Children.Document("Orphan00000000000000").SetAsync(new Dictionary<string, object> { ["GameProgress"] = "" }, merge: true));
        var bare = Children.AddAsync(new Dictionary<string, object> { ["Name"] = "Bare" });
        _w.Await(bare);
        _w.Frames();

        Assert.Equal(new[] { "Noa", "Tom", "Bare" }, List.Select(c => c.Name));
        var entry = List[2];
        Assert.Equal(("", -1, ""), (entry.Gender, entry.ProfilePictureID, entry.GameProgress));
        Assert.True(_w.Logs.Contains(LogLevel.Warning, "Document does not exist in the snapshot."));

        // The missing picture reads as -1, outside the avatars 0 to 3, so selecting the child logs
        // an error and shows the default avatar, still with the right name.
        _w.Profiles.SetSelectedChildProfile(entry);
        Assert.Equal("Bare", _w.Screens.ShownName);
        Assert.Same(_w.DefaultAvatar, _w.Screens.ShownPicture);
        Assert.True(_w.Logs.Contains(LogLevel.Error, "Invalid avatar ID selected."));

        // The next load reads the same way.
        string? routed = null;
        // Loads the children by an explicit fetch instead of the listener, to show that both skip
        // the nameless document.
        _w.Gateway.FetchChildrenProfiles(_uid, children => routed = string.Join(",", children.Select(c => c.Name)));
        _w.Frames();
        Assert.Equal("Noa,Tom,Bare", routed);
    }

    [Fact]
    public void A_snapshot_queued_at_sign_out_changes_nothing()
    {
        // The write's echo is queued for the next drain; the sign-out comes first.
        Children.AddAsync(new Dictionary<string, object> { ["Name"] = "Lia", ["Gender"] = "Girl", ["ProfilePictureID"] = 1, ["GameProgress"] = "" });
        // No frame may run between the write above and this call, or the snapshot would be
        // delivered while still signed in. That is why the add is not awaited.
        _w.Gateway.Logout();
        // Counted after the sign-out, so a rebuild caused by the sign-out itself does not matter.
        int rebuilds = _list.Rebuilds;
        _w.Frames();

        Assert.Null(_w.Gateway.CurrentParentProfile);
        Assert.Equal(rebuilds, _list.Rebuilds);
        Assert.Null(_w.Profiles.selectedChildProfile);
        Assert.DoesNotContain(_w.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    public enum Op { Create, Update, UpdateMissing, Delete, CreateSignedOut }

    /// <summary>
    /// The first word names the callback that must run; the rest is the start of its text.
    /// </summary>
    public static TheoryData<Op, string> Ops => new()
    {
        { Op.Create, "ok Child profile created successfully." },
        { Op.Update, "ok Child profile updated successfully." },
        { Op.UpdateMissing, "error Error updating child profile: No document to update" },
        { Op.Delete, "ok Child profile deleted successfully." },
        { Op.CreateSignedOut, "error Error creating child profile: " + FirebaseManager.NoUserText },
    };

    [Theory]
    [MemberData(nameof(Ops))]
    public void Child_operations_answer_through_one_callback_with_the_texts_of_the_gateway(Op op, string expected)
    {
        string? answer = null;
        Action<string> ok = s => answer = "ok " + s, error = s => answer = "error " + s;
        // Taken before the operation, to check afterwards that an update kept the same list
        // object.
        var tom = List[1];
        switch (op)
        {
            case Op.Create:
                _w.Gateway.CreateChildProfile(new ChildProfile { Name = "Lia", Gender = "Girl", ProfilePictureID = 2 }, ok, error);
                break;
            case Op.Update:
                _w.Gateway.UpdateChildProfile(new ChildProfile { ChildId = _tom, Name = "Tomer", Gender = "Boy", ProfilePictureID = 0 }, ok, error);
                break;
            case Op.UpdateMissing:
                _w.Gateway.UpdateChildProfile(new ChildProfile { ChildId = "Missing0000000000000", Name = "X" }, ok, error);
                break;
            case Op.Delete:
                _w.Gateway.DeleteChildProfile(_tom, ok, error);
                break;
            case Op.CreateSignedOut:
                // Signs out and lets it settle first, so the create call finds no user.
                _w.Gateway.Logout();
                _w.Frames();
                _w.Gateway.CreateChildProfile(new ChildProfile { Name = "Lia" }, ok, error);
                break;
        }
        // No operation may call back from inside the call, not even the signed-out one that fails
        // early; the answer comes with a later frame.
        Assert.Null(answer);
        _w.Frames();

        // Compares only the start, because an error text may go on with more detail from the
        // backend.
        Assert.StartsWith(expected, answer);
        // CreateSignedOut has no case here: without a parent profile there is no list to inspect.
        switch (op)
        {
            case Op.Create:
                Assert.Equal("Lia", List[2].Name);
                // The profile passed in set no progress, yet the stored document must hold the
                // field as an empty string.
                Assert.Equal("", _w.Read(Children.Document(List[2].ChildId)).GetValue<string>("GameProgress"));
                break;
            case Op.Update:
                Assert.Same(tom, List[1]);
                Assert.Equal(("Tomer", "Boy", 0), (tom.Name, tom.Gender, tom.ProfilePictureID));
                // Editing name, gender and picture must leave the progress field in the document.
                Assert.True(_w.Read(Children.Document(_tom)).ContainsField("GameProgress"));
                break;
            case Op.UpdateMissing:
                // That phrase opens an AggregateException's message, so its absence shows the
                // inner error was reported.
                Assert.DoesNotContain("One or more errors", answer);
                Assert.True(_w.Logs.Contains(LogLevel.Error, "Error updating child profile: "));
                break;
            case Op.Delete:
                Assert.Equal(new[] { _noa }, List.Select(c => c.ChildId));
                break;
        }
    }
}

public sealed class RememberedChildTests
{
    [Fact]
    public void A_child_remembered_from_an_earlier_sign_in_is_selected_as_the_list_entry()
    {
        // A sign-in that ended without a sign-out (it expired): the remembered child is still stored.
        var w = new AccountsWorld();
        // The world is built inside the test, so the finally block has to clean up even when an
        // assert fails.
        try
        {
        string uid = w.SignUp();
        string noa = w.AddChild(uid, "Noa", picture: 1);
        w.Remember(noa);
        // Signs out at the backend before the gateway exists, so the remembered id stays in the
        // stored settings.
        w.AnyBackend.Auth.SignOut();
        w.StartGame();
        string? signedIn = null;
        w.Gateway.SignIn(AccountsWorld.Email, AccountsWorld.Password, s => signedIn = s, e => signedIn = e);
        // Either callback fills signedIn, but a failed sign-in selects no child, so it ends as a
        // timeout and a failed assert.
        Assert.True(w.RunUntil(() => signedIn != null && w.Profiles.selectedChildProfile != null));

        var entry = w.Gateway.CurrentParentProfile!.FindChild(noa);
        // It must be the list's own object, not an equal copy: the rename below is expected to
        // show both in this entry and on the main screen.
        Assert.Same(entry, w.Profiles.selectedChildProfile);
        string? renamed = null;
        w.Gateway.UpdateChildProfile(new ChildProfile { ChildId = noa, Name = "Noa B", Gender = "Girl", ProfilePictureID = 2 }, s => renamed = s, e => renamed = e);
        Assert.True(w.RunUntil(() => renamed != null));
        // The callback and the listener's snapshot may arrive on different frames, so a few more
        // run before the name is checked.
        w.Frames();
        Assert.Equal("Noa B", entry!.Name);
        Assert.Equal("Noa B", w.Screens.ShownName);
        }
        finally { w.DisposeAndDelete(); }
    }
}
