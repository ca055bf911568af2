/*
 * Tests the shared popups and the data privacy consent by showing them in a headless world,
 * clicking their real buttons and reading the resulting callbacks, logs, settings and opened
 * links. The popup and consent objects come from QX_Singleton, so an OverlayWorld must exist
 * before they are read. Several tests show the same popup more than once, because its buttons are
 * reused and must carry only the latest showing's actions. The consent test runs two worlds over
 * one data folder to prove that acceptance outlasts a run.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Tests.Content;
using static LetterTrail.Game.QX_Popup;

namespace LetterTrail.Game.Tests.Overlays;

public sealed class PopupAndConsentTests
{
    /// <summary>
    /// Looked up on each use rather than stored, so that a test gets the instance belonging to its
    /// own world.
    /// </summary>
    private static QX_Popup Popups => QX_Singleton<QX_Popup>.Instance!;

    private static ConformationPopup Refs(GameObject popup) => popup.GetComponent<ConformationPopup>()!;

    [Theory]
    [InlineData(PopupButtons.OK, true, false)]
    [InlineData(PopupButtons.OKCANCEL, true, true)]
    [InlineData(PopupButtons.CANCEL, false, true)]
    public void Layout_shows_the_buttons_of_each_choice_after_any_earlier_one(PopupButtons buttons, bool ok, bool cancel)
    {
        using var w = new OverlayWorld();
        // Going through each enum value as the earlier layout proves that a showing switches
        // buttons on as well as off. For example, CANCEL followed by OK must bring the OK button
        // back and hide Cancel.
        foreach (var earlier in Enum.GetValues<PopupButtons>())
        {
            Popups.ShowCustompopup("earlier", earlier);
            Popups.ShowCustompopup("Are you sure?", buttons);
            var refs = Refs(Popups.custompopup!);
            Assert.Equal("Are you sure?", refs.txt_message!.text);
            Assert.Equal((ok, cancel), (refs.ButtonOK!.activeSelf, refs.ButtonCancel!.activeSelf));
        }
    }

    [Fact]
    public void Repeated_showings_leave_one_action_per_button_and_OK_keeps_the_popup_open()
    {
        using var w = new OverlayWorld();
        // The two earlier showings share staleCount, so any value above 0 means an old action was
        // still bound when a button was clicked.
        int okCount = 0, cancelCount = 0, staleCount = 0;
        Popups.ShowCustompopup("old", PopupButtons.OKCANCEL, () => staleCount++, () => staleCount++);
        Popups.ShowCustompopup("old", PopupButtons.OKCANCEL, () => staleCount++, () => staleCount++);
        Popups.ShowCustompopup("Save?", PopupButtons.OKCANCEL, () => okCount++, () => cancelCount++);
        w.Host.Frames(2);
        var refs = Refs(Popups.custompopup!);

        w.Click(refs.btn_OK!);
        Assert.Equal((1, 0, 0), (okCount, cancelCount, staleCount));
        // OK runs its action but leaves closing to the caller, whereas Cancel closes the popup
        // itself. Code that shows this popup relies on that difference.
        Assert.True(Popups.custompopup!.activeSelf);

        w.Click(refs.Btn_Cancel!);
        Assert.Equal((1, 1, 0), (okCount, cancelCount, staleCount));
        Assert.False(Popups.custompopup!.activeSelf);
    }

    [Fact]
    public void Template_bound_actions_stay_when_the_popup_clears_its_own()
    {
        using var w = new OverlayWorld();
        var popup = Popups._custompopup!;
        var refs = Refs(popup);
        int templateCalls = 0;
        // A persistent listener stands for an action bound in the template. ShowCustompopup must
        // clear only the runtime listeners it added, or buttons would lose what the template gave
        // them.
        refs.btn_OK!.onClick.AddPersistentListener(refs, _ => templateCalls++);
        Popups.ShowCustompopup("a", PopupButtons.OK);
        Popups.ShowCustompopup("b", PopupButtons.OK);
        refs.btn_OK.onClick.Invoke();
        Assert.Equal(1, templateCalls);
        // Two showings leave one runtime listener, although neither passed a callback: the popup
        // binds its own handler even when there is nothing to call.
        Assert.Equal(1, refs.btn_OK.onClick.RuntimeCount);
    }

    [Fact]
    public void A_throwing_cancel_callback_still_closes_the_popup()
    {
        using var w = new OverlayWorld();
        // The exception must stay inside the popup's handler. If it came out before the close
        // step, the popup would remain on screen and the player could not dismiss it.
        Popups.ShowCustompopup("x", PopupButtons.CANCEL, null, () => throw new InvalidOperationException("boom"));
        w.Host.Frames(2);
        w.Click(Refs(Popups.custompopup!).Btn_Cancel!);
        Assert.False(Popups.custompopup!.activeSelf);
        Assert.True(w.Logs.Contains(LogLevel.Error, "popup Cancel action failed"));
    }

    [Fact]
    public void Exit_popup_OK_closes_runs_its_callback_then_quits_and_Cancel_stays()
    {
        using var w = new OverlayWorld();
        var order = new List<string>();
        // Recording activeSelf inside the callback captures the order: "ok:False" means the popup
        // was already closed when the caller's action ran.
        Popups.ShowExitpopup("Leave?", () => order.Add("ok:" + Popups.exitpopup!.activeSelf), () => order.Add("cancel"));
        w.Host.Frames(2);
        var refs = Refs(Popups.exitpopup!);
        Assert.True(refs.ButtonOK!.activeSelf && refs.ButtonCancel!.activeSelf);

        w.Click(refs.Btn_Cancel!);
        Assert.False(Application.quitRequested);
        Assert.False(Popups.exitpopup!.activeSelf);

        Popups.ShowExitpopup("Leave?", () => order.Add("ok:" + Popups.exitpopup!.activeSelf), () => order.Add("cancel"));
        w.Host.Frames(2);
        // The refs taken at the first showing still work here, since both showings use the same
        // popup object.
        w.Click(refs.btn_OK!);
        // One entry per click also shows that the first showing's OK action was dropped when the
        // popup was shown again.
        Assert.Equal(new[] { "cancel", "ok:False" }, order);
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void Consent_shown_twice_stores_once_on_one_tap_is_saved_at_once_and_never_shown_again()
    {
        // The folder is created outside both worlds because a world deletes only a folder it made
        // itself. That keeps the settings for the second run and leaves the deletion to the
        // finally block.
        string folder = OverlayWorld.NewFolder();
        try
        {
            using (var w = new OverlayWorld(folder))
            {
                var consent = QX_Singleton<DataPrivacy>.Instance!;
                consent.ShowDataConsent();
                consent.ShowDataConsent();
                w.Host.Frames(2);
                var refs = consent.dataprivacyref!;
                // A count of 1 after two showings means one tap stores the answer once and one tap
                // on the policy button opens one page.
                Assert.Equal(1, refs.btn_GetStarted!.onClick.RuntimeCount);
                Assert.Equal(1, refs.Btn_Privacypolicy!.onClick.RuntimeCount);

                w.Click(refs.btn_GetStarted);
                Assert.False(consent.DataPrivacyScreen!.activeSelf);
                Assert.True(DataPrivacy.IsDataPrivacyAccepted);
                Assert.Equal(1, StoredSettings.GetInt(DataPrivacy.StatusKey));
                // On disk before any clean exit: a crash now must not lose it.
                Assert.Contains(DataPrivacy.StatusKey, File.ReadAllText(Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Single()));

                consent.ShowDataConsent();
                Assert.False(consent.DataPrivacyScreen!.activeSelf);
            }
            using (var later = new OverlayWorld(folder))
            {
                var consent = QX_Singleton<DataPrivacy>.Instance!;
                consent.ShowDataConsent();
                // Null, not merely inactive: the stored answer is checked before the screen is
                // built, so an accepted consent costs later runs nothing.
                Assert.Null(consent.DataPrivacyScreen);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Theory]
    [InlineData("English")]
    [InlineData("French")]
    [InlineData("Hebrew")]
    public void The_consent_speaks_the_interface_language_and_opens_its_privacy_page(string language)
    {
        using var w = new OverlayWorld();
        ContentPaths.Root = RepositoryContent.Folder;
        Localization.Current.Directory = Path.Combine(RepositoryContent.Folder, "localization");
        try
        {
            // The language is set before the consent is shown, so its labels are filled from the
            // chosen table when they are built.
            Localization.Current.SetLanguage(language);
            var consent = QX_Singleton<DataPrivacy>.Instance!;
            consent.ShowDataConsent();
            w.Host.Frames(2);
            var labels = consent.DataPrivacyScreen!.GetComponentsInChildren<Text>();
            var texts = labels.Select(t => t.text).ToList();
            foreach (var key in new[] { "Consent.Heading", "Consent.Wording", "Consent.Start", "Consent.Privacy" })
                Assert.Contains(Localization.Current.GetText(key), texts);
            // The loop above would still pass if GetText itself returned English for a missing
            // entry, so this line also rules out a known English text.
            if (language != "English") Assert.DoesNotContain("Hello, grown-ups!", texts);
            var heading = labels.Single(t => t.Name == "Heading");
            // Comparing two booleans checks both directions: Hebrew must draw with the cursive
            // font, and the other languages must not.
            Assert.Equal(language == "Hebrew", heading.drawnFont == GameFonts.HebrewCursive);

            w.Click(consent.dataprivacyref!.Btn_Privacypolicy!);
            // The expected link is a file address built from the language name, such as
            // pages/French/privacy.html under the content folder.
            Assert.Equal(new Uri(Path.Combine(RepositoryContent.Folder, "pages", language, "privacy.html")).AbsoluteUri, LinkOpener.Current.Opened.Last());
        }
        finally { Localization.Current.SetLanguage("English"); }
    }
}
