namespace LetterTrail.Engine;

public enum ShareResult { Opened, Failed }

/// <summary>
/// The desktop's share sheet: the text and link go, percent-encoded, into a web share page opened through
/// the link opener. The caller hears the result.
/// </summary>
public sealed class ShareComposer
{
    public const string DefaultSharePage = "https://twitter.com/intent/tweet";

    public static ShareComposer Current => Runtime.Current.GetOrAddService(() => new ShareComposer());

    public string SharePage { get; set; } = DefaultSharePage;

    public static string Compose(string sharePage, string text, string link)
        => sharePage + "?text=" + Uri.EscapeDataString(text ?? "") + "&url=" + Uri.EscapeDataString(link ?? "");

    public ShareResult Share(string text, string link, Action<ShareResult>? onResult = null)
    {
        var result = LinkOpener.Current.Open(Compose(SharePage, text, link)) ? ShareResult.Opened : ShareResult.Failed;
        if (onResult != null)
        {
            try { onResult(result); }
            catch (Exception ex) { Log.Exception(ex, "share result handler failed"); }
        }
        return result;
    }
}
