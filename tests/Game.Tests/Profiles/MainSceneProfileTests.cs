/*
 * Plays whole family flows on the real main scene: creating, choosing, editing and deleting
 * children, and earning a star in a lesson. Each test builds a FamilyWorld, seeds a parent (with
 * or without children), starts the game and then acts by taps and typing, checking the screen as
 * well as the stored data. The static helpers take that world as their argument and expect the
 * game to be on a particular screen when they are called. Backend answers and transitions take
 * game time, so a step that depends on one first runs the world until the result appears. The
 * world is disposed in a finally block, so a failed assertion still closes it.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Tests.Accounts;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Profiles;

/// <summary>Children of one family on the real "Main" scene with the embedded backend, used by taps and typing.</summary>
public sealed class MainSceneProfileTests
{
    /// <summary>
    /// Zero-based index of the letter in UppercaseProgress (A is 0, B is 1), which is also the
    /// number in the grid button name "Letter_2".
    /// </summary>
    private const int C = 2;

    /// <summary>
    /// Reads the cards from the panel's children in display order and skips inactive ones. The list
    /// can be rebuilt, so call this again after a change instead of keeping old cards.
    /// </summary>
    private static List<ViewProfileItem> Cards(FamilyWorld w)
    {
        var content = w.Screen(VIEW_PROFILE).GetComponent<ViewProfileUI>()!.contentPanel!;
        return Enumerable.Range(0, content.childCount).Select(content.GetChild)
            .Where(t => t.gameObject.activeSelf).Select(t => t.gameObject.GetComponent<ViewProfileItem>()!).ToList();
    }

    /// <summary>
    /// Single throws when no card or more than one has the name, so names in a test must be unique
    /// and the list must already be filled.
    /// </summary>
    private static ViewProfileItem Card(FamilyWorld w, string name) => Cards(w).Single(c => c.nameText!.text == name);

    /// <summary>
    /// Runs the game until the cards show exactly these names in this order; a missing, extra or
    /// swapped card keeps it waiting. The message is built after the wait, so a failure lists the
    /// cards present when time ran out.
    /// </summary>
    private static void AwaitCards(FamilyWorld w, params string[] names)
        => Assert.True(w.RunUntil(() => Cards(w).Select(c => c.nameText!.text).SequenceEqual(names)),
            "cards: " + string.Join(", ", Cards(w).Select(c => c.nameText!.text)));

    /// <summary>
    /// Fills in the create screen, which must already be showing, and ends on the profile list. The
    /// picture number serves twice: as the name of the object tapped in the chooser and as the
    /// index of the expected sprite.
    /// </summary>
    private static void CreateChild(FamilyWorld w, string name, string gender, int picture)
    {
        var screen = w.Screen(CREATE_PROFILE).GetComponent<CreateProfileUI>()!;
        w.TypeInto(screen.nameInput!, name);
        w.Tap(CREATE_PROFILE, gender);
        w.Tap(CREATE_PROFILE, "SelectAvatarButton");
        // The popup is checked only after some game time has passed, both on opening here and on
        // closing below.
        w.Host.RunSeconds(0.6f);
        Assert.True(w.Shown(AVATARSELECTION_POPUP));
        w.Tap(AVATARSELECTION_POPUP, picture.ToString(System.Globalization.CultureInfo.InvariantCulture));
        w.Tap(AVATARSELECTION_POPUP, "SelectButton");
        w.Host.RunSeconds(0.6f);
        Assert.False(w.Shown(AVATARSELECTION_POPUP));
        // Compares the sprite by reference, which proves that the chooser's pick reached the form
        // before the child is created.
        Assert.Same(AvatarContent.Pictures[picture], screen.profilePictures!.sprite);
        w.TapAndWait(CREATE_PROFILE, "CreateButton", VIEW_PROFILE);
    }

    /// <summary>
    /// Goes through the settings, so the settings screen lies under the list and is where back and
    /// confirm lead.
    /// </summary>
    private static void OpenProfileList(FamilyWorld w)
    {
        w.OpenSettings();
        w.TapAndWait(SETTING_SCREEN, "ProfilesButton", VIEW_PROFILE);
    }

    // Picks the child on the list opened from the settings and comes back to the main screen.
    private static void Choose(FamilyWorld w, string name)
    {
        OpenProfileList(w);
        w.Tap(Card(w, name));
        w.Tap(VIEW_PROFILE, "SelectProfileButton");
        // Confirming returns to the settings because the list was opened from there; a list
        // reached at startup goes to the main screen instead.
        Assert.True(w.Shown(SETTING_SCREEN));
        w.Tap(SETTING_SCREEN, "BackButton");
        Assert.Equal(MAIN_SCREEN, w.Ui.CurrentGameScreen);
    }

    /// <summary>
    /// Runs two worlds one after the other on the same folder, so the second can only know the
    /// chosen child from what the first one stored.
    /// </summary>
    [Fact]
    public void A_new_parent_creates_two_children_chooses_one_and_a_restart_lands_on_that_child()
    {
        var w = new FamilyWorld();
        try
        {
            // The parent has no children yet, which is why the start lands on the create screen.
            string uid = w.SeedParent();
            w.Start(CREATE_PROFILE);
            // A first child has no list to go back to, so the button is hidden; it is shown below
            // once the screen is opened from the list.
            Assert.False(w.Find(CREATE_PROFILE, "BackButton").gameObject.activeSelf);
            CreateChild(w, "Noa", "Girl", picture: 2);
            AwaitCards(w, "Noa");

            w.TapAndWait(VIEW_PROFILE, "AddChildButton", CREATE_PROFILE);
            Assert.True(w.Find(CREATE_PROFILE, "BackButton").gameObject.activeSelf);
            CreateChild(w, "יונתן", "Boy", picture: 5);
            AwaitCards(w, "Noa", "יונתן");
            var yonatan = Card(w, "יונתן");
            Assert.Equal("Boy", yonatan.genderText!.text);
            Assert.Same(AvatarContent.Pictures[5], yonatan.profilePic!.sprite);
            // Creating a child does not choose it, so confirm stays hidden until a card is tapped.
            Assert.False(w.Find(VIEW_PROFILE, "SelectProfileButton").gameObject.activeSelf);

            w.Tap(yonatan);
            Assert.True(yonatan.panelSelected!.activeSelf);
            Assert.False(Card(w, "Noa").panelSelected!.activeSelf);
            w.TapAndWait(VIEW_PROFILE, "SelectProfileButton", MAIN_SCREEN);
            Assert.Equal("יונתן", w.Ui.selectedProfileText!.text);
            Assert.Same(AvatarContent.Pictures[5], w.Ui.ProfilePicture!.sprite);
            string yonatanId = w.Profiles.selectedChildProfile!.ChildId;
            var stored = w.Read(w.Children(uid).Document(yonatanId));
            // The database keeps the picture as its index, 5, and not as a sprite.
            Assert.Equal(("יונתן", "Boy", 5), (stored.GetValue<string>("Name"), stored.GetValue<string>("Gender"), stored.GetValue<int>("ProfilePictureID")));
        }
        finally { w.Dispose(); }

        // The first world was disposed without deleting its folder, so this one starts from the
        // same saved data. It deletes the folder when it is done.
        var later = new FamilyWorld(w.Folder);
        try
        {
            later.Start(MAIN_SCREEN);
            Assert.Equal("יונתן", later.Profiles.selectedChildProfile!.Name);
            Assert.Equal("יונתן", later.Ui.selectedProfileText!.text);
            Assert.Same(AvatarContent.Pictures[5], later.Ui.ProfilePicture!.sprite);
        }
        finally { later.DisposeAndDelete(); }
    }

    /// <summary>
    /// Opens the uppercase grid from the main screen, reads the star and returns to the main
    /// screen, so callers can go on from there. It passes through the menus again on each call, so
    /// the grid is shown for the child selected at that moment.
    /// </summary>
    private static bool CHasAStarOnTheGrid(FamilyWorld w)
    {
        w.Ui.DisableAllScreensAndGoTo(MAIN_SCREEN);
        w.TapAndWait(MAIN_SCREEN, "LearnToWriteButton", LEARNTOWRITE_SCREENLEVEL);
        w.TapAndWait(LEARNTOWRITE_SCREENLEVEL, "UppercaseButton", UPPERALPHA_LETTERSELECTION);
        // The star is the first child of the frame, and its active flag tells whether it has been
        // earned.
        bool star = w.Find(UPPERALPHA_LETTERSELECTION, "Letter_2").Find(LetterSelectionManager.StarFrameName)!.GetChild(0).gameObject.activeSelf;
        w.Ui.DisableAllScreensAndGoTo(MAIN_SCREEN);
        w.Host.Frames(2);
        return star;
    }

    /// <summary>
    /// Gives 0 when the document holds no progress text and -1 when the text cannot be parsed. A
    /// wait for a value above 0 therefore goes on in both cases.
    /// </summary>
    private static int CloudEasyStarsOfC(FamilyWorld w, string uid, string childId)
    {
        string text = w.Read(w.Children(uid).Document(childId)).GetValue<string>("GameProgress");
        return text.Length == 0 ? 0 : Json.TryDeserialize<GameProgressData>(text, out var record, out _) ? record.UppercaseProgress[C].EasyModeStars : -1;
    }

    /// <summary>
    /// Noa plays one easy lesson on C; her screen, file and document must then show it while Tom's
    /// stay empty, also after switching back and forth.
    /// </summary>
    [Fact]
    public void A_lesson_result_goes_to_the_playing_child_only_and_each_child_shows_its_own_stars()
    {
        var w = new FamilyWorld();
        try
        {
            var (uid, noa, tom) = w.StartNoaAndTom();
            Assert.Equal("Noa", w.Ui.selectedProfileText!.text);

            w.TapAndWait(MAIN_SCREEN, "LearnToWriteButton", LEARNTOWRITE_SCREENLEVEL);
            w.TapAndWait(LEARNTOWRITE_SCREENLEVEL, "UppercaseButton", UPPERALPHA_LETTERSELECTION);
            w.Tap(UPPERALPHA_LETTERSELECTION, "Letter_2");
            w.Host.RunSeconds(0.5f);
            w.Tap(LETTERSELECTION_POPUP, "ExerciseButton");
            w.Host.RunSeconds(0.5f);
            w.Tap(EXCERCISE_DIFFICULTY_POPUP, "BtnEasy");
            w.Host.RunSeconds(FamilyWorld.TransitionSeconds);
            LessonTracing.TraceThreeTimes(w.Host);
            // The first easy result of a letter comes with a gift, which is opened before the result is shown.
            Assert.True(w.Host.RunUntil(() => w.Shown(STICKER_REWARD_POPUP), 200));
            w.Tap(STICKER_REWARD_POPUP, "GiftBox");
            w.Host.RunSeconds(2f);
            Assert.True(w.Shown(LETTER_COMPLETE_POPUP));
            // The upload finishes some time after the popup appears, so the document is polled
            // instead of being read once.
            Assert.True(w.RunUntil(() => CloudEasyStarsOfC(w, uid, noa) > 0), "the result never reached Noa's document");

            Assert.True(Json.TryDeserialize<GameProgressData>(File.ReadAllText(w.LocalFile(noa)), out var noaFile, out _));
            Assert.True(noaFile.UppercaseProgress[C].EasyModeStars > 0);
            // Tom has not been selected so far: he has no local file, and his document still holds
            // empty progress.
            Assert.False(File.Exists(w.LocalFile(tom)));
            Assert.Equal("", w.Read(w.Children(uid).Document(tom)).GetValue<string>("GameProgress"));
            Assert.True(CHasAStarOnTheGrid(w));

            Choose(w, "Tom");
            Assert.Equal("Tom", w.Ui.selectedProfileText!.text);
            // The progress model must follow the switch too, or the next result would be recorded
            // for the wrong child.
            Assert.Equal(tom, w.Progress.currentChildId);
            Assert.False(CHasAStarOnTheGrid(w));

            Choose(w, "Noa");
            Assert.True(CHasAStarOnTheGrid(w));
        }
        finally { w.DisposeAndDelete(); }
    }

    /// <summary>
    /// Renames the selected child and follows the new name to the card, the database and the main
    /// screen.
    /// </summary>
    [Fact]
    public void An_edited_name_shows_on_the_card_the_main_screen_and_in_the_database()
    {
        var w = new FamilyWorld();
        try
        {
            var (uid, noa, _) = w.StartNoaAndTom();
            OpenProfileList(w);

            w.Tap(Card(w, "Noa").editButton!);
            w.Host.RunSeconds(0.6f);
            Assert.True(w.Shown(EDITPROFILE_POPUP));
            var edit = w.Screen(EDITPROFILE_POPUP).GetComponent<EditProfileUI>()!;
            Assert.Equal("Noa", edit.nameInput!.text);
            // The field opens with the old name in it, so it is emptied before typing.
            w.ClearField(edit.nameInput);
            w.Type("נועה");
            w.Tap(EDITPROFILE_POPUP, "SaveButton");
            Assert.True(w.RunUntil(() => !w.Shown(EDITPROFILE_POPUP)));

            AwaitCards(w, "נועה", "Tom");
            // The renamed child is still the highlighted one: the choice survives the change of
            // name.
            Assert.True(Card(w, "נועה").panelSelected!.activeSelf);
            Assert.Equal("נועה", w.Read(w.Children(uid).Document(noa)).GetValue<string>("Name"));
            w.Tap(VIEW_PROFILE, "BackButton");
            w.Tap(SETTING_SCREEN, "BackButton");
            Assert.Equal("נועה", w.Ui.selectedProfileText!.text);
        }
        finally { w.DisposeAndDelete(); }
    }

    /// <summary>
    /// Noa is the selected child after the start, so her deletion is refused while Tom's goes
    /// through.
    /// </summary>
    [Fact]
    public void Deleting_the_selected_child_is_refused_and_another_child_is_deleted()
    {
        var w = new FamilyWorld();
        try
        {
            var (uid, noa, tom) = w.StartNoaAndTom();
            OpenProfileList(w);

            w.Tap(Card(w, "Noa").deleteButton!);
            Assert.Equal(new[] { "red " + ViewProfileUI.RefusedDeletionText }, w.AwaitToasts(1));
            Assert.True(w.Read(w.Children(uid).Document(noa)).Exists);

            w.Tap(Card(w, "Tom").deleteButton!);
            AwaitCards(w, "Noa");
            Assert.False(w.Read(w.Children(uid).Document(tom)).Exists);
            // Only the refusal produced a toast; the successful deletion adds none.
            Assert.Single(w.AwaitToasts(1));
        }
        finally { w.DisposeAndDelete(); }
    }

    /// <summary>
    /// Covers the refusal by count alone: no child is selected, so the rule about the selected
    /// child cannot be what stops the deletion.
    /// </summary>
    [Fact]
    public void Deleting_the_only_child_is_refused_even_when_nobody_was_chosen_yet()
    {
        var w = new FamilyWorld();
        try
        {
            string uid = w.SeedParent();
            string noa = w.SeedChild(uid, "Noa", picture: 2);
            // A child exists but none is remembered, so the start lands on the list and not on the
            // main screen.
            w.Start(VIEW_PROFILE);
            AwaitCards(w, "Noa");

            w.Tap(Card(w, "Noa").deleteButton!);
            Assert.Equal(new[] { "red " + ViewProfileUI.RefusedDeletionText }, w.AwaitToasts(1));
            // Gives a deletion sent by mistake time to reach the database before the document is
            // checked.
            w.Host.RunSeconds(1f);
            Assert.True(w.Read(w.Children(uid).Document(noa)).Exists);
            AwaitCards(w, "Noa");
        }
        finally { w.DisposeAndDelete(); }
    }
}
