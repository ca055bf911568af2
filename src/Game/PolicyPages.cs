using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The privacy policy and the terms of use: pages in content/pages/LANGUAGE/, opened in the browser.</summary>
public static class PolicyPages
{
    public const string Privacy = "privacy";
    public const string Terms = "terms";
    public const string Folder = "pages";

    /// <summary>The page's file in the interface language, or in English when that language has none.</summary>
    public static string PathOf(string page, string language)
    {
        string folder = Path.Combine(ContentPaths.Root, Folder);
        string path = Path.Combine(folder, language, page + ".html");
        return File.Exists(path) ? path : Path.Combine(folder, nameof(UIController.Language.English), page + ".html");
    }

    public static string AddressOf(string page, string language) => new Uri(PathOf(page, language)).AbsoluteUri;

    /// <summary>Opens the page in the interface language.</summary>
    public static bool Open(string page) => OpenAddress(AddressOf(page, Localization.Current.CurrentLanguage));

    /// <summary>Opens an address through the link opener, which opens no file outside the pages folder.</summary>
    public static bool OpenAddress(string address)
    {
        var opener = LinkOpener.Current;
        opener.FileRoot = Path.Combine(ContentPaths.Root, Folder);
        return opener.Open(address);
    }
}
