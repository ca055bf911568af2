/*
 * Tests the profile list against a test backend and a recording host in place of the real scene
 * navigation. The world creates the parent and three children in its constructor; a test then
 * calls Start, optionally with a remembered child, and Show to fill the list. Taps invoke the
 * button listeners directly, and frames must run before backend answers show up in the cards.
 * Results are read from the cards, the host's recorded calls, the logs, the toasts and the stored
 * documents.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Game;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Tests.Profiles;

/// <summary>The profile list: cards, choosing, confirming, adding, editing and deleting children.</summary>
public sealed class ProfileListTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with these
    /// three children. They get pictures 0, 1 and 2 by position.
    /// </summary>
    private readonly ProfileScreensWorld _w = new("Noa", "Tom", "Lia");

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The ids follow the order of the names passed to the world above, so reordering those names
    /// means changing these indexes.
    /// </summary>
    private string Noa => _w.ChildIds[0];
    private string Tom => _w.ChildIds[1];
    private string Lia => _w.ChildIds[2];

    [Fact]
    public void Opening_highlights_the_remembered_child_silently_and_shows_confirm()
    {
        _w.Start(remembered: Tom);
        _w.Show(GameScreens.VIEW_PROFILE);

        Assert.Equal(new[] { "Noa", "Tom", "Lia" }, _w.CardNames);
        Assert.Equal(new[] { "Tom" }, _w.Highlighted);
        // The list holds the parent's own child object and not a copy of it.
        Assert.Same(_w.Parent.FindChild(Tom), _w.List.selectedChildProfile);
        Assert.True(_w.List.selectProfileButton!.activeSelf);
        // A rebuild is not a tap: no selection sound.
        Assert.Empty(_w.Host.Sounds);
        // Opened by the routing there is no way back.
        Assert.False(_w.List.BackButton!.activeSelf);
    }

    /// <summary>
    /// Also checks that adding a child from here takes the list out of the screen history, which
    /// the recorded "dropping the last" stands for.
    /// </summary>
    [Fact]
    public void Without_a_remembered_child_nothing_is_chosen_and_confirm_is_hidden()
    {
        _w.Start();
        _w.Show(GameScreens.VIEW_PROFILE);
        Assert.Empty(_w.Highlighted);
        Assert.False(_w.List.selectProfileButton!.activeSelf);
        _w.Tap(_w.ButtonOf(_w.List, "AddChildButton"));
        Assert.Equal(new[] { "change to CREATE_PROFILE dropping the last" }, _w.Host.Navigation);
    }

    /// <summary>
    /// Confirming must reach four places: the stored setting, the profile manager, the progress
    /// model and the name on the main screen.
    /// </summary>
    [Fact]
    public void A_tap_chooses_a_card_with_its_sound_and_confirm_plays_that_child()
    {
        _w.Start(remembered: Noa);
        _w.Show(GameScreens.VIEW_PROFILE);
        _w.W.Frames();

        _w.Tap(_w.Card("Lia"));
        Assert.Equal(new[] { "Lia" }, _w.Highlighted);
        // A second tap on the same card keeps it chosen and plays the sound again; it does not
        // toggle the choice off.
        _w.Tap(_w.Card("Lia"));
        Assert.Equal(new[] { "sound select", "sound select" }, _w.Host.Sounds);

        _w.Tap(_w.ButtonOf(_w.List, "SelectProfileButton"));
        Assert.Equal(Lia, StoredSettings.GetString(ProfileManager.SelectedProfileKey));
        Assert.Same(_w.Parent.FindChild(Lia), _w.W.Profiles.selectedChildProfile);
        Assert.Equal(Lia, _w.W.Progress.currentChildId);
        Assert.Equal("Lia", _w.W.Screens.ShownName);
        Assert.Equal("change to MAIN_SCREEN", _w.Host.Navigation.Last());
    }

    [Fact]
    public void Opened_over_the_settings_the_list_has_back_and_confirm_returns_to_the_settings()
    {
        _w.Start(remembered: Noa);
        _w.Show(GameScreens.SETTING_SCREEN);
        // Puts the list on top of the settings without hiding them, which is the case where the
        // list offers a way back.
        _w.Host.OpenOver(GameScreens.VIEW_PROFILE);
        _w.W.Frames(1);
        Assert.True(_w.List.BackButton!.activeSelf);

        _w.Tap(_w.Card("Tom"));
        _w.Tap(_w.ButtonOf(_w.List, "SelectProfileButton"));
        // The only navigation is closing the list. There is no change to the main screen, unlike
        // when the routing opened the list.
        Assert.Equal(new[] { "close screen" }, _w.Host.Navigation);
        Assert.True(_w.Host.IsShown(GameScreens.SETTING_SCREEN));
        Assert.False(_w.Host.IsShown(GameScreens.VIEW_PROFILE));
        Assert.Equal(Tom, _w.W.Profiles.GetSelectedProfileId());
    }

    /// <summary>
    /// Runs the two reasons for refusal separately; both must give the same red toast and warning
    /// and leave the stored document in place.
    /// </summary>
    [Theory]
    [InlineData("selected")]
    [InlineData("only")]
    public void Deleting_the_selected_or_the_only_child_is_refused_with_a_red_toast(string which)
    {
        _w.Start(remembered: Noa);
        _w.Show(GameScreens.VIEW_PROFILE);
        if (which == "only")
        {
            // One child left in the list, and it is not the remembered one.
            _w.Parent.Children.RemoveAll(c => c.ChildId != Tom);
            // The children were removed from the parent in memory only, so the list has to be
            // rebuilt by hand. Noa stays the remembered child, which leaves Tom refused only for
            // being the last one.
            _w.List.PopulateChildProfiles();
            _w.W.Frames(1);
        }
        var card = _w.Card(which == "only" ? "Tom" : "Noa");
        _w.Tap(card.deleteButton);
        _w.W.Frames();

        Assert.Equal(new[] { ViewProfileUI.RefusedDeletionText }, _w.Toasts);
        Assert.Equal(Toast.Red, Toast.For(_w.W.Host.Runtime).Shown[0].Color);
        Assert.True(_w.W.Logs.Contains(LogLevel.Warning, ViewProfileUI.RefusedDeletionText));
        Assert.True(_w.W.Read(_w.W.ChildrenOf(_w.Uid).Document(card.GetChildProfile()!.ChildId)).Exists);
    }

    /// <summary>
    /// Holds the backend's answer to look at the state between the tap and the confirmation, then
    /// releases it and checks the outcome.
    /// </summary>
    [Fact]
    public void Deleting_another_child_removes_its_card_after_the_backend_confirms_and_clears_a_choice_of_it()
    {
        _w.Start();
        _w.Show(GameScreens.VIEW_PROFILE);
        _w.W.Frames();
        // Must be set before the tap, since it catches the next delete operation.
        var held = _w.W.Backend.Hooks.HoldNext(OperationKind.DeleteDocument);
        _w.Tap(_w.Card("Tom"));
        _w.Tap(_w.Card("Tom").deleteButton);
        _w.W.Frames();
        // The card stays while the deletion is pending, so a failure would have nothing to
        // restore.
        Assert.Equal(new[] { "Noa", "Tom", "Lia" }, _w.CardNames);
        Assert.True(_w.W.Logs.Contains("Deleted Profile Name Tom and its id " + Tom));
        // The count is taken before the removal, and the id at the end is empty because no child
        // was remembered. Tapping a card without confirming does not change that.
        Assert.True(_w.W.Logs.Contains("Children Count 3 Seleted profile id = "));

        held.Release();
        _w.W.Frames();
        Assert.Equal(new[] { "Noa", "Lia" }, _w.CardNames);
        Assert.Equal(new[] { Noa, Lia }, _w.Parent.Children.Select(c => c.ChildId));
        Assert.True(_w.W.Logs.Contains("DeleteChildProfile=Child profile deleted successfully."));
        Assert.False(_w.W.Read(_w.W.ChildrenOf(_w.Uid).Document(Tom)).Exists);
        // The deleted child was the choice: it is gone, so confirm cannot select it.
        Assert.Null(_w.List.selectedChildProfile);
        Assert.False(_w.List.selectProfileButton!.activeSelf);
        Assert.Empty(_w.Toasts);
    }

    /// <summary>
    /// The injected fault stands for a backend error: the list keeps all three cards, and the
    /// message goes to the error log without a toast.
    /// </summary>
    [Fact]
    public void A_failed_deletion_is_only_logged_and_the_card_stays()
    {
        _w.Start(remembered: Noa);
        _w.Show(GameScreens.VIEW_PROFILE);
        _w.W.Backend.Hooks.FaultNext(OperationKind.DeleteDocument, "disk full");
        _w.Tap(_w.Card("Lia").deleteButton);
        _w.W.Frames();
        Assert.Equal(new[] { "Noa", "Tom", "Lia" }, _w.CardNames);
        Assert.True(_w.W.Logs.Contains(LogLevel.Error, "Error deleting child profile: disk full"));
        Assert.Empty(_w.Toasts);
    }

    [Fact]
    public void The_listener_rebuilds_a_shown_list_keeping_the_choice_but_leaves_a_hidden_one_alone()
    {
        _w.Start();
        _w.Show(GameScreens.VIEW_PROFILE);
        _w.Tap(_w.Card("Lia"));
        // Written straight to the backend, so the new card can only come from the listener.
        _w.W.AddChild(_w.Uid, "Dan");
        _w.W.Frames();
        Assert.Equal(new[] { "Noa", "Tom", "Lia", "Dan" }, _w.CardNames);
        Assert.Equal(new[] { "Lia" }, _w.Highlighted);
        Assert.Equal("Lia", _w.List.selectedChildProfile!.Name);

        _w.Show(GameScreens.MAIN_SCREEN);
        var before = _w.Cards;
        _w.W.AddChild(_w.Uid, "Eli");
        _w.W.Frames();
        // Compares the card components themselves: the same instances mean that the hidden list
        // was not rebuilt. Cards can still be read here because it looks at each card's own active
        // flag and not at the screen's.
        Assert.Equal(before, _w.Cards);
        // Only taps made a sound; every rebuild was silent.
        Assert.Single(_w.Host.Sounds);

        // Showing the list fills it again, which brings in Eli, who was skipped while it was
        // hidden.
        _w.Show(GameScreens.VIEW_PROFILE);
        Assert.Equal(new[] { "Noa", "Tom", "Lia", "Dan", "Eli" }, _w.CardNames);
    }

    /// <summary>
    /// Tries an index below the range (-1) and one above it (99); Lia keeps her valid picture 2 and
    /// so shows that the default is used only where it is needed.
    /// </summary>
    [Fact]
    public void Cards_show_name_gender_and_picture_with_the_default_for_an_index_out_of_range()
    {
        _w.Start();
        _w.Parent.Children[0].ProfilePictureID = -1;
        _w.Parent.Children[1].ProfilePictureID = 99;
        _w.Parent.Children[2].Name = "נועה";
        _w.Show(GameScreens.VIEW_PROFILE);
        var cards = _w.Cards;
        Assert.Equal(new[] { _w.W.DefaultAvatar, _w.W.DefaultAvatar, _w.W.Avatars[2] }, cards.Select(c => c.profilePic!.sprite));
        Assert.Equal("Girl", cards[0].genderText!.text);
        // A Hebrew name is laid out right to left: its first letter is drawn rightmost.
        var line = cards[2].nameText!.Layout.Lines.Single();
        Assert.Equal("העונ", line.Visual);
    }

    [Fact]
    public void Edit_opens_the_popup_over_the_list_set_up_with_that_child()
    {
        _w.Start(remembered: Noa);
        _w.Show(GameScreens.VIEW_PROFILE);
        _w.Tap(_w.Card("Tom").editButton);
        Assert.Equal(new[] { "popup EDITPROFILE_POPUP" }, _w.Host.Navigation);
        Assert.True(_w.Host.IsShown(GameScreens.VIEW_PROFILE));
        // The popup edits the parent's own child object, the one the card stands for.
        Assert.Same(_w.Parent.FindChild(Tom), _w.Edit.currentChildProfile);
        Assert.Equal("Tom", _w.Edit.nameInput!.text);
    }
}
