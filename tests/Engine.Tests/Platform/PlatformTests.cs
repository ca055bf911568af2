/*
 * Checks the platform services behind the game: opening links, sharing, quitting and toasts. The
 * link and share tests first put a recording starter into the shared LinkOpener, so an accepted
 * address ends up in a list that the test reads back. Sharing goes through that same opener, which
 * is why its tests watch the same list. Quit and toast tests use the engine host instead, reading
 * a flag or stepping frames and seconds.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.Tests.Core;

namespace LetterTrail.Engine.Tests.Platform;

public class PlatformTests : EngineTest
{
    /// <summary>
    /// Must run before anything is opened, since it replaces the starter on the shared opener. The
    /// returned recorder lists each start request, and its Result decides whether a start counts as
    /// successful.
    /// </summary>
    private RecordingProcessStarter Starter()
    {
        var s = new RecordingProcessStarter();
        LinkOpener.Current.Starter = s;
        return s;
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:hello@example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_mail_links_reach_the_opener(string? url, bool opened)
    {
        var s = Starter();
        Assert.Equal(opened, Application.OpenURL(url!));
        // The return value alone is not enough: a refused address must also never have reached the
        // starter.
        Assert.Equal(opened ? 1 : 0, s.Started.Count);
        if (!opened) Assert.True(Logs.Contains(LogLevel.Warning, "Refused"));
    }

    // Pages of the game's own folder open by file address; nothing outside it, however the address is spelled.
    [Theory]
    [InlineData("pages/privacy.html", true)]
    [InlineData("pages/missing.html", false)]
    [InlineData("pages/../pages/privacy.html", true)]
    [InlineData("pages/../../secret.txt", false)]
    [InlineData("pages/%2E%2E/%2E%2E/secret.txt", false)]
    [InlineData("pages/escape.html", false)]
    [InlineData("pages/privacy.html?x=1", false)]
    [InlineData("pages/privacy.html#top", false)]
    public void File_addresses_open_only_inside_the_file_root(string relative, bool opened)
    {
        // The root sits one level below the temporary folder, so top/secret.txt is a real file
        // just outside it.
        string top = Path.Combine(Path.GetTempPath(), "lt-links-" + Guid.NewGuid().ToString("N"));
        string root = Path.Combine(top, "content");
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "pages"));
            File.WriteAllText(Path.Combine(root, "pages", "privacy.html"), "<p>policy</p>");
            // Has to exist, otherwise the climbing addresses could be refused merely because the
            // file is missing. From content/pages, two steps up lead exactly here.
            File.WriteAllText(Path.Combine(top, "secret.txt"), "secret");
            // The link's own path lies inside the root while its target lies outside, so comparing
            // path text alone would let it through.
            File.CreateSymbolicLink(Path.Combine(root, "pages", "escape.html"), Path.Combine(top, "secret.txt"));
            var s = Starter();
            LinkOpener.Current.FileRoot = root;
            string url = "file://" + root + "/" + relative;
            Assert.Equal(opened, LinkOpener.Current.Open(url));
            // An accepted address is handed on exactly as written, with its ".." still in place,
            // not in a normalised form.
            Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), s.Started.Select(i => i.ArgumentList.Single()));
            // Without a root no file address opens.
            LinkOpener.Current.FileRoot = null;
            Assert.False(LinkOpener.Current.Open("file://" + root + "/pages/privacy.html"));
        }
        finally
        {
            // Runs after a failed assertion too, so the shared opener is not left pointing at a
            // deleted folder.
            LinkOpener.Current.FileRoot = null;
            try { Directory.Delete(top, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_address_is_one_argument_to_xdg_open_without_a_shell()
    {
        var s = Starter();
        // Contains a space, "&", "$(...)" and ";", which a shell would split or run. Passed as a
        // single list entry, they stay plain characters.
        const string url = "https://example.org/a b?x=1&y=$(rm -rf ~);z";
        LinkOpener.Current.Open(url);
        var info = s.Started.Single();
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { url }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void Share_encodes_text_and_link_into_the_share_page_and_reports_the_result()
    {
        var s = Starter();
        ShareResult? heard = null;
        var result = ShareComposer.Current.Share("Learn letters & more!", "https://example.org/app?id=1", r => heard = r);
        Assert.Equal(ShareResult.Opened, result);
        Assert.Equal(ShareResult.Opened, heard);
        // Each value is escaped separately, so the "&" in the text becomes %26 and cannot start a
        // new parameter, and the link's own "?id=1" stays part of the url value.
        Assert.Equal(ShareComposer.DefaultSharePage + "?text=Learn%20letters%20%26%20more%21&url=https%3A%2F%2Fexample.org%2Fapp%3Fid%3D1",
            s.Started.Single().ArgumentList.Single());
        // A starter that reports failure turns the same call into Failed. No callback is passed
        // here, so it is optional.
        s.Result = false;
        Assert.Equal(ShareResult.Failed, ShareComposer.Current.Share("t", "https://example.org"));
    }

    [Fact]
    public void Quit_is_a_recorded_request_and_the_platform_is_never_android()
    {
        Assert.False(Application.quitRequested);
        Application.Quit();
        Assert.True(Host.Runtime.QuitRequested);
        Assert.False(Application.isAndroid);
        Assert.NotEqual("Android", Application.platformName);
    }

    [Fact]
    public void Toasts_queue_and_each_stays_for_its_span()
    {
        var toasts = Toast.For(Host.Runtime);
        Toast.Success("Re-authentication successful!");
        Toast.Error("Error: gone");
        // The first toast is checked only after a frame has run, which also gives the device a
        // frame to search for its text.
        Host.Frame();
        Assert.Equal("Re-authentication successful!", toasts.Visible!.Value.Text);
        Assert.Contains(Host.Device.LastFrame!.Commands.ToArray(), c => c.Text == "Re-authentication successful!");
        Host.RunSeconds(Toast.ShowSeconds);
        Assert.Equal("Error: gone", toasts.Visible!.Value.Text);
        Assert.Equal(Toast.Red, toasts.Visible!.Value.Color);
        // The extra tenth of a second carries time past the end of the second toast's span. Shown
        // still holds both texts in order after Visible has become null.
        Host.RunSeconds(Toast.ShowSeconds + 0.1f);
        Assert.Null(toasts.Visible);
        Assert.Equal(new[] { "Re-authentication successful!", "Error: gone" }, toasts.Shown.Select(t => t.Text));
    }
}
