/*
 * Checks the privacy and terms pages from both ends: the buttons that open them and the files they
 * lead to. The first test taps a button in the main scene under a chosen language and reads the
 * address from the link opener's record. The second reads the pages straight from the repository's
 * content folder, with no scene.
 */
using LetterTrail.Engine;
using LetterTrail.Game.Tests.Content;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Menus;

public class PolicyPagesTests
{
    [Theory]
    [InlineData(SETTING_SCREEN, "PrivacyButton", "privacy", "English")]
    [InlineData(SETTING_SCREEN, "PrivacyButton", "privacy", "Hebrew")]
    [InlineData(REGISTER_SCREEN, "ReadTermsButton", "terms", "French")]
    [InlineData(REGISTER_SCREEN, "ReadPrivacyButton", "privacy", "Hebrew")]
    public void The_policy_buttons_open_the_game_s_own_page_in_the_interface_language(UIController.GameScreens screen, string button, string page, string language)
    {
        using var w = new MenusWorld();
        w.Ui.SetLanguage(language);
        w.Ui.DisableAllScreensAndGoTo(screen);
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
        // The record may already hold entries, so those counted here are skipped and exactly one
        // new address is expected after the tap.
        int before = LinkOpener.Current.Opened.Count;
        w.Tap(screen, button);
        // A file address ending in, for example, pages/Hebrew/privacy.html; going through Uri
        // gives the path the same escaping as an opened address.
        string expected = new Uri(Path.Combine(RepositoryContent.Folder, "pages", language, page + ".html")).AbsoluteUri;
        Assert.Equal(new[] { expected }, LinkOpener.Current.Opened.Skip(before));
        Assert.False(w.Logs.Contains(LogLevel.Warning, "Refused"));
    }

    // Each page says what is kept, where, how long, who sees it and how to delete it, in its own language and direction.
    [Theory]
    [InlineData("English", "en", "ltr")]
    [InlineData("French", "fr", "ltr")]
    [InlineData("Hebrew", "he", "rtl")]
    public void Every_language_has_both_pages(string language, string code, string direction)
    {
        foreach (var page in new[] { PolicyPages.Privacy, PolicyPages.Terms })
        {
            string html = File.ReadAllText(Path.Combine(RepositoryContent.Folder, "pages", language, page + ".html"));
            // Compared as literal text, so the order of the attributes and the quotes in the page
            // must stay as written here.
            Assert.Contains("<html lang=\"" + code + "\" dir=\"" + direction + "\">", html);
            Assert.Contains("<meta charset=\"utf-8\">", html);
        }
        string privacy = File.ReadAllText(Path.Combine(RepositoryContent.Folder, "pages", language, "privacy.html"));
        // Five headings, one for each point named above; their wording differs by language, so
        // they are counted and not read.
        Assert.Equal(5, System.Text.RegularExpressions.Regex.Matches(privacy, "<h2>").Count);
        // The data folder is written the same way in each language, so it can be searched for
        // without a translation.
        Assert.Contains("~/.local/share/LetterTrail", privacy);
    }
}
