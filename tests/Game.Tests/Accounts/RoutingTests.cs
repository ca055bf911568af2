/*
 * Checks which screen the game asks for after start-up, sign-out and a return from a mini game,
 * using a recorder in place of real screens. A test seeds the account, the children and the stored
 * settings, calls StartGame and compares the complete list in Screens.Calls, so an extra or
 * repeated routing fails as well. Data and faults must be in place before StartGame, because the
 * routing reads them there. The world in _w is new for each test case, since xUnit creates the
 * class anew.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Game;

namespace LetterTrail.Game.Tests.Accounts;

public sealed class RoutingTests : IDisposable
{
    private readonly AccountsWorld _w = new();

    public void Dispose() => _w.DisposeAndDelete();

    public enum Row
    {
        FirstRun,
        SignedOutAfterEarlierSignIn,
        RememberedChildPresent,
        RememberedChildDeleted,
        ChildrenWithoutRememberedId,
        ParentWithoutChildren,
        NoParentDocument,
        ParentReadFails,
        ChildrenReadFails,
    }

    /// <summary>
    /// The expected screens are given as text because the recorder keeps screen names, to which a
    /// reset adds the prefix "reset to".
    /// </summary>
    public static TheoryData<Row, string> Rows => new()
    {
        { Row.FirstRun, "LANGUAGE_SELECTION" },
        { Row.SignedOutAfterEarlierSignIn, "LOGIN_SCREEN" },
        { Row.RememberedChildPresent, "MAIN_SCREEN" },
        { Row.RememberedChildDeleted, "VIEW_PROFILE" },
        { Row.ChildrenWithoutRememberedId, "VIEW_PROFILE" },
        { Row.ParentWithoutChildren, "CREATE_PROFILE" },
        { Row.NoParentDocument, "CREATE_PROFILE" },
        { Row.ParentReadFails, "CREATE_PROFILE" },
        { Row.ChildrenReadFails, "CREATE_PROFILE" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_first_screen_follows_the_sign_in_state_the_parent_and_the_remembered_child(Row row, string expected)
    {
        string uid = "", noa = "", tom = "";
        // Builds up the account step by step: signed-out rows get no parent, two rows get a parent
        // without children, and the remaining rows also get Noa and Tom.
        if (row is not (Row.FirstRun or Row.SignedOutAfterEarlierSignIn))
        {
            uid = _w.SignUp(withParentDocument: row != Row.NoParentDocument);
            if (row is not (Row.ParentWithoutChildren or Row.NoParentDocument))
            {
                noa = _w.AddChild(uid, "Noa", picture: 2);
                tom = _w.AddChild(uid, "Tom", picture: 3);
            }
        }
        switch (row)
        {
            case Row.SignedOutAfterEarlierSignIn: StoredSettings.SetInt(FirebaseManager.FirstLaunchKey, 1); break;
            case Row.RememberedChildPresent: _w.Remember(tom); break;
            case Row.RememberedChildDeleted: _w.Remember("DeletedChild00000000"); break;
            // The routing reads the parent as a document and the children as a collection query,
            // so the kind of operation decides which of the two steps fails.
            case Row.ParentReadFails: _w.Backend.Hooks.FaultNext(OperationKind.GetDocument, "the database is offline"); break;
            case Row.ChildrenReadFails: _w.Backend.Hooks.FaultNext(OperationKind.QueryCollection, "the database is offline"); break;
        }

        _w.StartGame();

        Assert.Equal(new[] { expected }, _w.Screens.Calls);
        // At least one, not an exact number: the login status may be refreshed more often without
        // harm.
        Assert.True(_w.Screens.LoginStatusRefreshes >= 1);
        var parent = _w.Gateway.CurrentParentProfile;
        switch (row)
        {
            case Row.FirstRun:
            case Row.SignedOutAfterEarlierSignIn:
                Assert.Null(parent);
                break;
            case Row.RememberedChildPresent:
                // The selected child must be the very object in the parent's list, not an equal
                // copy.
                Assert.Same(parent!.FindChild(tom), _w.Profiles.selectedChildProfile);
                Assert.Equal(tom, _w.Progress.currentChildId);
                Assert.Equal("Tom", _w.Screens.ShownName);
                // Tom was created with picture 3, which is the index into the avatars.
                Assert.Same(_w.Avatars[3], _w.Screens.ShownPicture);
                break;
            case Row.RememberedChildDeleted:
                Assert.False(StoredSettings.HasKey(ProfileManager.SelectedProfileKey));
                Assert.Null(_w.Profiles.selectedChildProfile);
                Assert.Equal(new[] { "Noa", "Tom" }, parent!.Children.Select(c => c.Name));
                break;
            case Row.ChildrenWithoutRememberedId:
                Assert.Equal(new[] { noa, tom }, parent!.Children.Select(c => c.ChildId));
                Assert.Equal(("Dana", AccountsWorld.Email), (parent.Name, parent.Email));
                break;
            case Row.ParentWithoutChildren:
                // A static flag set by the routing; it marks the creation screen as opened for a
                // first child.
                Assert.True(CreateProfileUI.isActivateThisScreenFirstTime);
                Assert.Empty(parent!.Children);
                break;
            case Row.NoParentDocument:
                // Kept in memory only, so the profile screens have a parent; no document is written.
                Assert.True(CreateProfileUI.isActivateThisScreenFirstTime);
                Assert.Equal((uid, AccountsWorld.Email), (parent!.ParentId, parent.Email));
                Assert.False(_w.Read(_w.ParentDoc(uid)).Exists);
                break;
            case Row.ParentReadFails:
                // A failed read leaves no parent at all, unlike a missing document, for which a
                // parent is made up in memory. The screen is the same in both cases.
                Assert.Null(parent);
                Assert.True(_w.Logs.Contains(LogLevel.Warning, "Parent profile does not exist or error occurred."));
                break;
            case Row.ChildrenReadFails:
                Assert.True(_w.Logs.Contains(LogLevel.Error, "Error fetching children profiles: "));
                // The listener still starts and fills the list.
                _w.Frames();
                Assert.Equal(new[] { noa, tom }, parent!.Children.Select(c => c.ChildId));
                break;
        }
    }

    [Fact]
    public void A_parent_without_a_document_gets_the_children_created_afterwards_through_the_listener()
    {
        string uid = _w.SignUp(withParentDocument: false);
        _w.StartGame();
        string? result = null;
        // Both callbacks write to the same variable, so if the creation fails, the assertion below
        // shows its error text.
        _w.Gateway.CreateChildProfile(new ChildProfile { Name = "Lia", Gender = "Girl", ProfilePictureID = 1 }, ok => result = ok, err => result = err);
        _w.Frames();
        Assert.Equal("Child profile created successfully.", result);
        // Nothing in the test adds Lia to the list; she arrives there because the listener reports
        // the new document, even though the parent has no document of their own.
        Assert.Equal(new[] { "Lia" }, _w.Gateway.CurrentParentProfile!.Children.Select(c => c.Name));
        Assert.False(_w.Read(_w.ParentDoc(uid)).Exists);
    }

    [Fact]
    public void A_failed_dependency_check_logs_once_and_routes_nothing()
    {
        _w.Backend.Hooks.FaultNext(OperationKind.CheckDependencies, "the database file is damaged");
        _w.StartGame();
        // Extra frames give a late routing the chance to appear, so the empty call list means more
        // than that nothing has happened yet.
        _w.Frames(10);
        Assert.Empty(_w.Screens.Calls);
        Assert.Single(_w.Logs.Lines(LogLevel.Error), FirebaseManager.DependencyError);
        Assert.Null(_w.Gateway.Auth);
        Assert.Null(_w.Gateway.storage);
    }

    [Fact]
    public void Returning_to_main_keeps_the_first_gateway_and_repaints_without_routing_again()
    {
        string uid = _w.SignUp();
        string noa = _w.AddChild(uid, "Noa", picture: 2);
        _w.Remember(noa);
        _w.StartGame();
        var gateway = _w.Gateway;
        var parent = gateway.CurrentParentProfile;

        _w.LoadScene(AccountsWorld.MiniGameScene);
        // Cleared while the mini game is loaded, so the name found at the end must have been
        // painted anew by the return to main.
        _w.Screens.ShownName = null;
        _w.LoadScene(AccountsWorld.MainScene);
        _w.Frames();

        Assert.Same(gateway, FirebaseManager.Instance);
        Assert.Same(parent, gateway.CurrentParentProfile);
        // Loading main a second time must not leave a second gateway beside the one that was kept.
        Assert.Single(FindAll<FirebaseManager>());
        Assert.Equal(new[] { "MAIN_SCREEN" }, _w.Screens.Calls);
        Assert.Equal("Noa", _w.Screens.ShownName);
    }

    [Fact]
    public void A_sign_out_while_a_mini_game_is_loaded_is_routed_when_main_starts_again()
    {
        string uid = _w.SignUp();
        _w.Remember(_w.AddChild(uid, "Noa"));
        // Makes the later sign-out lead to the login screen; without this key it would lead to the
        // language choice.
        StoredSettings.SetInt(FirebaseManager.FirstLaunchKey, 1);
        _w.StartGame();
        _w.LoadScene(AccountsWorld.MiniGameScene);

        // Signs out at the backend and not through Logout, so no "reset to" entry is recorded and
        // the routing has to notice the change itself.
        _w.Backend.Auth.SignOut();
        _w.Frames();
        // No routing happens while main is not loaded; the call list still ends with the first
        // start.
        Assert.Equal(new[] { "MAIN_SCREEN" }, _w.Screens.Calls);

        _w.LoadScene(AccountsWorld.MainScene);
        _w.Frames();
        Assert.Equal(new[] { "MAIN_SCREEN", "LOGIN_SCREEN" }, _w.Screens.Calls);
    }

    [Fact]
    public void Logout_shows_the_sign_in_screen_at_once_forgets_the_child_and_keeps_first_launch_and_files()
    {
        string uid = _w.SignUp();
        string noa = _w.AddChild(uid, "Noa");
        _w.Remember(noa);
        StoredSettings.SetInt(FirebaseManager.FirstLaunchKey, 1);
        _w.StartGame();
        _w.Frames();
        string progressFile = Path.Combine(_w.Folder, noa + ProgressManager.FileSuffix);
        Assert.True(File.Exists(progressFile));

        _w.Gateway.Logout();
        // Checked before any frame runs: the reset happens inside Logout and does not wait for the
        // backend to report the sign-out.
        Assert.Equal("reset to LOGIN_SCREEN", _w.Screens.Last);
        _w.Frames();

        // The third entry is the ordinary routing that follows the sign-out. It chooses the login
        // screen because the first-launch key was set above.
        Assert.Equal(new[] { "MAIN_SCREEN", "reset to LOGIN_SCREEN", "LOGIN_SCREEN" }, _w.Screens.Calls);
        Assert.Null(_w.Gateway.CurrentParentProfile);
        Assert.Null(_w.Gateway.CurrentUser);
        Assert.Null(_w.Profiles.selectedChildProfile);
        Assert.False(StoredSettings.HasKey(ProfileManager.SelectedProfileKey));
        Assert.Equal(ProfileManager.NoProfileText, _w.Screens.ShownName);
        Assert.Same(_w.DefaultAvatar, _w.Screens.ShownPicture);
        // Logout removes the remembered child but keeps this key and the progress file, which
        // belong to the device and not to the session.
        Assert.True(StoredSettings.HasKey(FirebaseManager.FirstLaunchKey));
        Assert.True(File.Exists(progressFile));
    }

    [Fact]
    public void A_routing_answer_that_arrives_after_sign_out_changes_nothing()
    {
        string uid = _w.SignUp();
        _w.AddChild(uid, "Noa");
        // The hold is set before the start, so it catches the read of the parent document that the
        // routing waits for.
        var held = _w.Backend.Hooks.HoldNext(OperationKind.GetDocument);
        _w.StartGame();
        // Confirms that the read is under way; otherwise the sign-out would not come between the
        // question and its answer.
        Assert.True(held.IsReached);

        _w.Gateway.Logout();
        held.Release();
        _w.Frames(6);

        // The key for an earlier launch is not set here, so the routing after the sign-out picks
        // the language choice. The released answer adds no profile screen.
        Assert.Equal(new[] { "reset to LOGIN_SCREEN", "LANGUAGE_SELECTION" }, _w.Screens.Calls);
        Assert.Null(_w.Gateway.CurrentParentProfile);
        Assert.True(_w.Logs.Contains(LogLevel.Warning, "Dropping the parent profile"));
    }

    private static List<T> FindAll<T>() where T : Component => EngineObject.FindObjectsOfType<T>(true);
}
