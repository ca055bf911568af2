/*
 * Keeps the store, contact and sharing texts as plain strings that calling code reads directly and
 * may replace at run time. The share and rate links are worked out at each read from the platform
 * and the matching fields, so a replaced address counts from the next read.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The outward links of the settings and contact screens; the addresses are the project's own.</summary>
public static class Constants
{
    public static string ShareUrlPlaystore = "https://www.lettertrail.example/store/android";
    public static string ShareUrliTunes = "https://www.lettertrail.example/store/apple";
    private static string? _privacyPolicyUrl;

    /// <summary>The game's own privacy page in the interface language, unless another address is set.</summary>
    public static string PrivacyPolicyUrl
    {
        // Looked up at each read, so the page follows a language change without being stored;
        // setting the property to null brings this lookup back.
        get => _privacyPolicyUrl ?? PolicyPages.AddressOf(PolicyPages.Privacy, Localization.Current.CurrentLanguage);
        set => _privacyPolicyUrl = value;
    }
    public static string RateUrlPlaystore = "https://www.lettertrail.example/store/android/reviews";
    public static string RateUrliTunes = "https://www.lettertrail.example/store/apple/reviews";

    public static string ContactEmail = "hello@lettertrail.example";
    public static string YoutubeUrl = "https://video.lettertrail.example/channel";
    public static string WhatsappUrl = "https://chat.lettertrail.example/message/15555550100";
    public static string FacebookUrl = "https://social.lettertrail.example/lettertrail";
    public static string WebsiteUrl = "https://www.lettertrail.example";

    public static string ShareText = "Trace letters, earn stickers and play letter games. LetterTrail";

    /// <summary>
    /// Only Android gets the Android address; every other platform falls to the Apple one, as in
    /// RateUrl below.
    /// </summary>
    public static string ShareUrl => Application.isAndroid ? ShareUrlPlaystore : ShareUrliTunes;
    public static string RateUrl => Application.isAndroid ? RateUrlPlaystore : RateUrliTunes;
}
