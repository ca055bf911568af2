/*
 * Walks through creating a child profile, editing one and choosing an avatar, using a
 * ProfileScreensWorld with a signed-in parent and the children Noa and Tom. Tests fill in fields,
 * switch toggles and tap buttons, then compare four results: the host's recorded navigation and
 * loading calls, the toasts and logs, the parent's list in memory, and the documents in the
 * backend. Saving is asynchronous, so frames must run between the tap and the checks. Helpers
 * clear the recorded calls once a screen is open, so that only later ones are compared.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Tests.Profiles;

/// <summary>Creating a child, editing one, and the avatar chooser between them.</summary>
public sealed class CreateAndEditProfileTests : IDisposable
{
    private readonly ProfileScreensWorld _w = new("Noa", "Tom");

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with its own
    /// world and the same two children.
    /// </summary>
    public CreateAndEditProfileTests() => _w.Start(remembered: null);

    public void Dispose() => _w.Dispose();

    private void ShowCreate()
    {
        _w.Show(GameScreens.CREATE_PROFILE);
        // Opening the screen is itself recorded as navigation and would otherwise show up in the
        // lists the tests compare.
        _w.Host.Calls.Clear();
    }

    /// <summary>
    /// Goes through the real chooser, so the create screen must be the one open behind it. The
    /// popup's opening and closing stay in Host.Calls; a test that compares navigation afterwards
    /// has to clear them.
    /// </summary>
    private void PickAvatar(string index)
    {
        _w.Host.ShowPopup(GameScreens.AVATARSELECTION_POPUP);
        // Toggles are named after their avatar index, and the chooser reads the picked index from
        // that name.
        ProfileScreensWorld.ToggleNamed(_w.Chooser.avatarToggleGroup!, index).isOn = true;
        _w.W.Frames(1);
        _w.Tap(_w.Chooser.selectButton);
    }

    /// <summary>
    /// The checks stop at the first failure, so a form with everything missing gives one toast,
    /// about the name. A single space counts as a name, but text made of invisible or direction
    /// characters does not, even with a space among them.
    /// </summary>
    [Theory]
    [InlineData("", null, false, "Name cannot be empty")]
    [InlineData("", "Girl", true, "Name cannot be empty")]
    [InlineData("Dan", null, false, "Gender must be selected.")]
    [InlineData("Dan", null, true, "Gender must be selected.")]
    [InlineData("Dan", "Boy", false, "Avatar must be selected.")]
    [InlineData(" ", "Boy", true, null)]
    [InlineData("\u200B\u200D", "Boy", true, "Name cannot be empty")]
    [InlineData("\u202E\u2067 \u200F", "Girl", true, "Name cannot be empty")]
    public void Creation_checks_name_then_gender_then_picture(string name, string? gender, bool picture, string? toast)
    {
        ShowCreate();
        _w.Create.nameInput!.text = name;
        if (gender != null) ProfileScreensWorld.ToggleNamed(_w.Create.genderToggleGroup!, gender).isOn = true;
        if (picture) PickAvatar("1");
        _w.Tap(_w.ButtonOf(_w.Create, "CreateButton"));
        _w.W.Frames();

        Assert.Equal(toast == null ? Array.Empty<string>() : new[] { toast }, _w.Toasts);
        // A refused attempt never reaches the backend or the overlay.
        Assert.Equal(toast == null ? 3 : 2, _w.Parent.Children.Count);
        // An accepted attempt records two loading calls, the start and the success; a refused one
        // records none.
        Assert.Equal(toast == null ? 2 : 0, _w.Host.Loading.Count());
    }

    [Fact]
    public void A_created_child_gets_its_picture_gender_and_name_and_the_list_follows()
    {
        ShowCreate();
        _w.Create.nameInput!.text = "Dan";
        ProfileScreensWorld.ToggleNamed(_w.Create.genderToggleGroup!, "Boy").isOn = true;
        _w.Tap(_w.ButtonOf(_w.Create, "SelectAvatarButton"));
        // A new child has no picture yet, so the chooser opens at -1 with no toggle on, rather
        // than offering the first avatar as if it had been picked.
        Assert.Equal(-1, _w.Chooser.selectedAvatarId);
        Assert.DoesNotContain(_w.Chooser.avatarToggleGroup!.gameObject.GetComponentsInChildren<Toggle>(), t => t.isOn);
        ProfileScreensWorld.ToggleNamed(_w.Chooser.avatarToggleGroup!, "3").isOn = true;
        _w.W.Frames(1);
        _w.Tap(_w.Chooser.selectButton);
        Assert.Equal(3, _w.Create.selectedAvatarId);
        Assert.Same(_w.W.Avatars[3], _w.Create.profilePictures!.sprite);
        Assert.True(_w.W.Logs.Contains("Selected Avatar ID: 3"));
        Assert.True(_w.W.Logs.Contains("CreateProfileUI Avatar ID set to: 3"));

        _w.Tap(_w.ButtonOf(_w.Create, "CreateButton"));
        _w.W.Frames();
        Assert.Equal(new[] { "popup AVATARSELECTION_POPUP", "close popup", "change to VIEW_PROFILE" }, _w.Host.Navigation);
        Assert.Equal(new[] { "loading Loading 10", "loading success Success" }, _w.Host.Loading);
        Assert.True(_w.W.Logs.Contains("Child profile created successfully."));
        // The child is taken from the parent's list and its id then leads to the stored document,
        // so the list and the backend are both checked.
        var dan = _w.Parent.Children.Single(c => c.Name == "Dan");
        var doc = _w.W.Read(_w.W.ChildrenOf(_w.Uid).Document(dan.ChildId));
        Assert.Equal(("Dan", "Boy", 3, ""), (doc.GetValue<string>("Name"), doc.GetValue<string>("Gender"), doc.GetValue<int>("ProfilePictureID"), doc.GetValue<string>("GameProgress")));
        Assert.Contains("Dan", _w.CardNames);
    }

    [Fact]
    public void A_failed_creation_ends_the_overlay_with_Failed_and_only_logs()
    {
        ShowCreate();
        _w.Create.nameInput!.text = "Dan";
        ProfileScreensWorld.ToggleNamed(_w.Create.genderToggleGroup!, "Girl").isOn = true;
        PickAvatar("0");
        // Picking the avatar recorded a popup being opened and closed, which would break the check
        // for empty navigation below.
        _w.Host.Calls.Clear();
        // The fault is armed just before the tap, so that the creation's own AddDocument call is
        // the one that meets it.
        _w.W.Backend.Hooks.FaultNext(OperationKind.AddDocument, "quota exceeded");
        _w.Tap(_w.ButtonOf(_w.Create, "CreateButton"));
        _w.W.Frames();

        Assert.Equal(new[] { "loading Loading 10", "loading fail Failed" }, _w.Host.Loading);
        Assert.Empty(_w.Host.Navigation);
        Assert.Empty(_w.Toasts);
        Assert.True(_w.W.Logs.Contains(LogLevel.Error, "Error creating child profile: quota exceeded"));
        Assert.True(_w.Host.IsShown(GameScreens.CREATE_PROFILE));
    }

    [Fact]
    public void The_first_showing_for_a_new_parent_hides_back_once_and_each_showing_empties_only_the_name()
    {
        // This static flag tells the screen that a new parent has nowhere to go back to. The
        // showing uses it up by setting it to false, so the back button returns next time.
        CreateProfileUI.isActivateThisScreenFirstTime = true;
        ShowCreate();
        Assert.False(_w.Create.backbutton!.activeSelf);
        Assert.False(CreateProfileUI.isActivateThisScreenFirstTime);
        _w.Create.nameInput!.text = "Dan";
        ProfileScreensWorld.ToggleNamed(_w.Create.genderToggleGroup!, "Girl").isOn = true;
        PickAvatar("2");

        _w.Show(GameScreens.MAIN_SCREEN);
        _w.Show(GameScreens.CREATE_PROFILE);
        Assert.True(_w.Create.backbutton!.activeSelf);
        Assert.Equal("", _w.Create.nameInput.text);
        // Gender and picture survive leaving the screen, so a second child starts with the first
        // one's choices unless they are changed.
        Assert.Equal("Girl", _w.Create.genderToggleGroup!.GetFirstActiveToggle()!.Name);
        Assert.Equal(2, _w.Create.selectedAvatarId);
    }

    /// <summary>
    /// Returns the entry from the parent's own list, the same object the popup edits, so a test can
    /// change it before another setup or read it after a save.
    /// </summary>
    private ChildProfile OpenEditOf(string name)
    {
        _w.Show(GameScreens.VIEW_PROFILE);
        _w.Tap(_w.Card(name).editButton);
        _w.Host.Calls.Clear();
        return _w.Parent.Children.Single(c => c.Name == name);
    }

    [Fact]
    public void Edit_set_up_shows_the_child_and_the_chooser_opens_on_its_picture()
    {
        var tom = OpenEditOf("Tom");
        Assert.Equal("Girl", _w.Edit.genderToggleGroup!.GetFirstActiveToggle()!.Name);
        Assert.Equal(1, _w.Edit.selectedAvatarId);
        Assert.Same(_w.W.Avatars[1], _w.Edit.profilePictures!.sprite);

        tom.ProfilePictureID = 2;
        // Setup is called again because the popup copies the child's values at that point;
        // changing the entry alone would leave the old selection.
        _w.Edit.SetupEditMode(tom);
        _w.Tap(_w.ButtonOf(_w.Edit, "SelectAvatarButton"));
        var on = _w.Chooser.avatarToggleGroup!.gameObject.GetComponentsInChildren<Toggle>().Where(t => t.isOn).Select(t => t.Name);
        Assert.Equal(new[] { "2" }, on);

        // Neither value has a match: 40 lies outside the avatar list and no toggle is called
        // Robot. Setup falls back to the default picture and leaves the gender unselected instead
        // of keeping the previous child's.
        tom.ProfilePictureID = 40;
        tom.Gender = "Robot";
        _w.Edit.SetupEditMode(tom);
        Assert.Same(_w.W.DefaultAvatar, _w.Edit.profilePictures.sprite);
        Assert.Null(_w.Edit.genderToggleGroup.GetFirstActiveToggle());
        Assert.True(_w.W.Logs.Contains(LogLevel.Error, "SetupEditMode() Invalid avatar ID selected Set Default Avatar."));
    }

    [Fact]
    public void Saving_an_edit_changes_the_shared_entry_sends_once_closes_and_rebuilds_the_cards()
    {
        var noa = OpenEditOf("Noa");
        // Set up again, as a second tap on edit would: still one save per click.
        _w.Edit.SetupEditMode(noa);
        _w.Edit.nameInput!.text = "Noa B";
        ProfileScreensWorld.ToggleNamed(_w.Edit.genderToggleGroup!, "Boy").isOn = true;
        // Sets the picture without opening the chooser, which keeps chooser calls out of the
        // navigation checked below.
        _w.Edit.SetSelectedAvatarId(3);
        _w.Tap(_w.Edit.saveButton);
        // Checked before any frame runs: the entry in memory changes on the tap itself and does
        // not wait for the backend.
        Assert.Equal(("Noa B", "Boy", 3), (noa.Name, noa.Gender, noa.ProfilePictureID));
        _w.W.Frames();

        // A single start and success pair shows that setting up twice did not bind the save button
        // twice.
        Assert.Equal(new[] { "loading Loading 10", "loading success Success" }, _w.Host.Loading);
        Assert.Equal(new[] { "close popup" }, _w.Host.Navigation);
        Assert.Single(_w.W.Logs.Lines(LogLevel.Info), l => l == "Child profile updated successfully.");
        var doc = _w.W.Read(_w.W.ChildrenOf(_w.Uid).Document(noa.ChildId));
        Assert.Equal(("Noa B", "Boy", 3), (doc.GetValue<string>("Name"), doc.GetValue<string>("Gender"), doc.GetValue<int>("ProfilePictureID")));
        Assert.Equal(new[] { "Noa B", "Tom" }, _w.CardNames);
        Assert.Same(_w.W.Avatars[3], _w.Card("Noa B").profilePic!.sprite);
    }

    [Fact]
    public void An_edit_to_an_empty_name_sends_nothing_and_a_failed_save_keeps_the_popup_and_the_edit()
    {
        var tom = OpenEditOf("Tom");
        _w.Edit.nameInput!.text = "";
        // The empty name is caught before the entry is touched, so the child keeps its name and no
        // loading overlay appears. Unlike creation, the edit reports this only in the log.
        _w.Tap(_w.Edit.saveButton);
        _w.W.Frames();
        Assert.True(_w.W.Logs.Contains(LogLevel.Error, "All fields must be filled."));
        Assert.Equal("Tom", tom.Name);
        Assert.Empty(_w.Host.Loading);

        _w.Edit.nameInput.text = "Tommy";
        _w.W.Backend.Hooks.FaultNext(OperationKind.UpdateDocument, "offline");
        _w.Tap(_w.Edit.saveButton);
        _w.W.Frames();
        Assert.Equal(new[] { "loading Loading 10", "loading fail Failed" }, _w.Host.Loading);
        Assert.True(_w.Host.IsShown(GameScreens.EDITPROFILE_POPUP));
        // After a failed save the entry keeps the new name while the backend still holds the old
        // one. The popup stays open, so the edit can be sent again.
        Assert.Equal("Tommy", tom.Name);
        Assert.Equal("Tom", _w.W.Read(_w.W.ChildrenOf(_w.Uid).Document(tom.ChildId)).GetValue<string>("Name"));
        Assert.Empty(_w.Toasts);
    }

    [Fact]
    public void The_chooser_without_a_usable_toggle_logs_closes_and_leaves_the_picture()
    {
        ShowCreate();
        PickAvatar("2");
        _w.Host.Calls.Clear();

        _w.Host.ShowPopup(GameScreens.AVATARSELECTION_POPUP);
        // First unusable case: no toggle is on. The second, below, has one on, but its name is not
        // a number and gives no index.
        _w.Chooser.InitializeSelection(-1);
        _w.Tap(_w.Chooser.selectButton);
        var named = ProfileScreensWorld.ToggleNamed(_w.Chooser.avatarToggleGroup!, "3");
        named.Name = "three";
        _w.Host.ShowPopup(GameScreens.AVATARSELECTION_POPUP);
        named.isOn = true;
        _w.Tap(_w.Chooser.selectButton);

        // Both cases end in the same message, so the two taps must give exactly two lines.
        Assert.Equal(2, _w.W.Logs.Lines(LogLevel.Error).Count(l => l == "No avatar selected. Please select an avatar."));
        Assert.Equal(new[] { "popup AVATARSELECTION_POPUP", "close popup", "popup AVATARSELECTION_POPUP", "close popup" }, _w.Host.Navigation);
        Assert.Equal(2, _w.Create.selectedAvatarId);
        Assert.Same(_w.W.Avatars[2], _w.Create.profilePictures!.sprite);

        // Reassigning the sprites names the toggles by position again, which also restores the one
        // renamed to "three" above.
        _w.Chooser.AssignAvatarSprite();
        Assert.Equal(Enumerable.Range(0, _w.W.Avatars.Length).Select(i => i.ToString()),
            _w.Chooser.avatarToggleGroup!.gameObject.GetComponentsInChildren<Toggle>(includeInactive: true).Select(t => t.Name));
    }

    [Fact]
    public void An_invalid_picture_index_is_kept_on_creation_but_shows_the_default_when_editing()
    {
        ShowCreate();
        PickAvatar("1");
        // The creation screen stores the index even though no avatar matches it, and goes on
        // showing the previous picture.
        _w.Create.SetSelectedAvatarId(9);
        Assert.Equal(9, _w.Create.selectedAvatarId);
        Assert.Same(_w.W.Avatars[1], _w.Create.profilePictures!.sprite);

        OpenEditOf("Noa");
        _w.Edit.SetSelectedAvatarId(9);
        Assert.Same(_w.W.DefaultAvatar, _w.Edit.profilePictures!.sprite);
        // One error comes from each screen: both report the bad index, though only the edit popup
        // changes its picture.
        Assert.Equal(2, _w.W.Logs.Lines(LogLevel.Error).Count(l => l == "Invalid avatar ID selected."));
    }
}
