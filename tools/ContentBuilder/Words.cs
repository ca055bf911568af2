/*
 * Supplies the text that is spoken for letters, numbers, sticker words and game phrases in
 * English, French and Hebrew. The letter and number tables are private and parallel: one index
 * means the same symbol in each language, and Name and Phonics choose the table and read the
 * entry. Sticker words, praise, retry lines and phrases are public data that callers read
 * directly. English and French entries are ordinary spelling, while the Hebrew speech entries are
 * phoneme strings, so the two kinds can't be swapped.
 */
namespace LetterTrail.ContentBuilder;

/// <summary>The spoken texts: letter names per language, phonics, sticker words and the game's phrases.</summary>
public static class Words
{
    /// <summary>
    /// Holds 27 entries, with each final form directly after its base letter: kaf is 10 and final
    /// kaf is 11. Unicode orders these pairs the other way round, so an index can't be computed by
    /// subtracting alef from a character code. The other Hebrew tables, sticker words included,
    /// follow this same order, so an insertion or swap here has to be repeated in all of them.
    /// </summary>
    private static readonly string[] HebrewNamesEnglish =
    {
        "alef", "bet", "gimel", "dalet", "hey", "vav", "zayin", "het", "tet", "yod", "kaf", "final kaf", "lamed", "mem",
        "final mem", "noon", "final noon", "samekh", "ayin", "pey", "final pey", "tsadi", "final tsadi", "kof", "resh", "shin", "tav",
    };

    /// <summary>
    /// Spelled by French reading rules, as in "guimel", where the u keeps the g hard.
    /// </summary>
    private static readonly string[] HebrewNamesFrench =
    {
        "aleph", "beth", "guimel", "daleth", "hé", "vav", "zaïn", "heth", "teth", "yod", "kaf", "kaf final", "lamed", "mem",
        "mem final", "noun", "noun final", "samekh", "aïn", "pé", "pé final", "tsadi", "tsadi final", "qof", "resh", "shin", "tav",
    };

    /// <summary>
    /// Letter case carries meaning in phoneme strings: samekh starts with "s" and shin with "S", so
    /// changing the case changes the sound.
    /// </summary>
    private static readonly string[] HebrewNamesHebrew =
    {
        "'alef", "bet", "g'imel", "d'alet", "he", "vav", "z'ajin", "Xet", "tet", "jod", "kaf", "kaf sof'it", "l'amed", "mem",
        "mem sof'it", "nun", "nun sof'it", "s'ameX", "'ajin", "pe", "pe sof'it", "ts'adi", "ts'adi sof'it", "kuf", "reS", "Sin", "tav",
    };

    // Hebrew is spoken from phoneme strings: the voice reads vowel points as their names.

    /// <summary>The letter with a vowel, as a child sounds it out.</summary>
    private static readonly string[] HebrewPhonics =
    {
        "a", "ba", "ga", "da", "ha", "va", "za", "Xa", "ta", "ja", "ka", "aX", "la", "ma",
        "am", "na", "an", "sa", "a", "pa", "af", "tsa", "ats", "ka", "ra", "Sa", "ta",
    };

    /// <summary>
    /// Names are respelled as words to be read aloud, such as "cue" for index 16, instead of bare
    /// letters. Index 0 is A and 25 is Z, for both cases.
    /// </summary>
    private static readonly string[] LatinNamesEnglish =
    {
        "ay", "bee", "see", "dee", "ee", "eff", "jee", "aitch", "eye", "jay", "kay", "ell", "em",
        "en", "oh", "pee", "cue", "ar", "ess", "tee", "you", "vee", "double you", "ex", "why", "zee",
    };

    /// <summary>
    /// Respelled for a French reader, so E is "euh" and X is "iks".
    /// </summary>
    private static readonly string[] LatinNamesFrench =
    {
        "a", "bé", "cé", "dé", "euh", "èfe", "gé", "ache", "i", "ji", "ka", "èle", "ème",
        "ène", "o", "pé", "ku", "ère", "èsse", "té", "u", "vé", "double vé", "iks", "i grec", "zède",
    };

    /// <summary>
    /// The English letter names as phoneme strings, so that the Hebrew voice can say them: W, index
    /// 22, is "d'abel ju".
    /// </summary>
    private static readonly string[] LatinNamesHebrew =
    {
        "ej", "bi", "si", "di", "i", "ef", "dZi", "ejtS", "aj", "dZej", "kej", "el", "em",
        "en", "o", "pi", "kju", "ar", "es", "ti", "ju", "vi", "d'abel ju", "eks", "vaj", "zi",
    };

    /// <summary>
    /// One set of sounds serves every language. C and K, indexes 2 and 10, share "kuh", so an entry
    /// doesn't identify its letter.
    /// </summary>
    private static readonly string[] LatinPhonics =
    {
        "ah", "buh", "kuh", "duh", "eh", "fff", "guh", "huh", "ih", "juh", "kuh", "lll", "mmm",
        "nnn", "aw", "puh", "kwuh", "rrr", "sss", "tuh", "uh", "vvv", "wuh", "ks", "yuh", "zzz",
    };

    /// <summary>
    /// The index is the number itself, from 0 to 20, so "zero" has to stay first.
    /// </summary>
    private static readonly string[] NumbersEnglish =
    {
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
        "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen", "twenty",
    };

    private static readonly string[] NumbersFrench =
    {
        "zéro", "un", "deux", "trois", "quatre", "cinq", "six", "sept", "huit", "neuf", "dix",
        "onze", "douze", "treize", "quatorze", "quinze", "seize", "dix-sept", "dix-huit", "dix-neuf", "vingt",
    };

    /// <summary>
    /// Covers the same 0 to 20 as the other two number tables; 20 is the single entry "esr'im".
    /// </summary>
    private static readonly string[] NumbersHebrew =
    {
        "'efes", "aX'at", "Stajim", "Sal'oS", "'arba", "Xam'eS", "SeS", "S'eva", "Sm'one", "t'eSa", "'eser",
        "aX'at esr'e", "St'em esr'e", "Sl'oS esr'e", "'arba esr'e", "Xam'eS esr'e", "S'eS esr'e",
        "Sv'a esr'e", "Sm'one esr'e", "tS'a esr'e", "esr'im",
    };

    /// <summary>
    /// Sticker words of the Hebrew letters (easy, medium) with how they are said. Written without vowel points so
    /// they can be drawn from the letter shapes. No word begins with a final form, so those letters get words ending with it.
    /// </summary>
    public static readonly (string Easy, string EasySaid, string Medium, string MediumSaid)[] HebrewStickerWords =
    {
        ("אבא", "'aba", "אריה", "arj'e"),
        ("בית", "b'ajit", "בננה", "ban'ana"),
        ("גמל", "gam'al", "גלידה", "glid'a"),
        ("דג", "dag", "דובי", "d'ubi"),
        ("הר", "har", "הגה", "heg'e"),
        ("ורד", "v'ered", "וילון", "vil'on"),
        ("זברה", "z'ebra", "זית", "z'ajit"),
        ("חתול", "Xat'ul", "חלב", "Xal'av"),
        ("טלפון", "t'elefon", "טווס", "tav'as"),
        ("ילד", "j'eled", "ירח", "jar'eaX"),
        ("כלב", "k'elev", "כדור", "kad'ur"),
        ("מלך", "m'eleX", "ברך", "b'ereX"),
        ("לב", "lev", "לימון", "lim'on"),
        ("מים", "m'ajim", "מטוס", "mat'os"),
        ("ים", "jam", "שלום", "Sal'om"),
        ("נמר", "nam'er", "נר", "ner"),
        ("גן", "gan", "בלון", "bal'on"),
        ("סוס", "sus", "ספר", "s'efer"),
        ("עץ", "ets", "עוגה", "ug'a"),
        ("פרח", "p'eraX", "פיל", "pil"),
        ("כף", "kaf", "עוף", "of"),
        ("צב", "tsav", "ציפור", "tsip'or"),
        ("קיץ", "k'ajits", "עץ", "ets"),
        ("קוף", "kof", "קיפוד", "kip'od"),
        ("רכבת", "rak'evet", "רגל", "r'egel"),
        ("שמש", "S'emeS", "שעון", "Sa'on"),
        ("תפוח", "tap'uaX", "תות", "tut"),
    };

    /// <summary>
    /// Returns the spoken name of one symbol. The index is not checked first, so a value outside
    /// the chosen table throws IndexOutOfRangeException: 26 is valid for Hebrew but not for Latin.
    /// </summary>
    public static string Name(Alphabet alphabet, int index, string language)
    {
        bool latin = alphabet == Alphabet.Uppercase || alphabet == Alphabet.Lowercase;
        // Arms are tried from the top, so the "en" and "fr" arms must stay above the discard that
        // follows them. Any other language code gets phoneme strings. Uppercase and lowercase
        // share tables: index 2 in "fr" gives "cé" for both.
        return (alphabet.Type, language) switch
        {
            ("Hebrew", "en") => HebrewNamesEnglish[index],
            ("Hebrew", "fr") => HebrewNamesFrench[index],
            ("Hebrew", _) => HebrewNamesHebrew[index],
            ("Number", "en") => NumbersEnglish[index],
            ("Number", "fr") => NumbersFrench[index],
            ("Number", _) => NumbersHebrew[index],
            (_, "en") when latin => LatinNamesEnglish[index],
            (_, "fr") when latin => LatinNamesFrench[index],
            _ => LatinNamesHebrew[index],
        };
    }

    /// <summary>
    /// Takes no language, since the sound depends on the alphabet alone. Hebrew final forms put the
    /// vowel first because they close a word: index 10 gives "ka" and 11 gives "aX". Everything
    /// other than Hebrew reads the Latin table, so pass only letter alphabets.
    /// </summary>
    public static string Phonics(Alphabet alphabet, int index)
        => alphabet == Alphabet.Hebrew ? HebrewPhonics[index] : LatinPhonics[index];

    /// <summary>Praise clips per language.</summary>
    public static readonly Dictionary<string, string[]> Praise = new()
    {
        ["en"] = new[] { "Great job!", "Well done!", "Excellent!", "You did it!" },
        ["fr"] = new[] { "Bravo !", "Très bien !", "Excellent !", "Tu as réussi !" },
        ["he"] = new[] { "k'ol hakav'od", "metsuj'an", "j'ofi", "hitsl'aXta" },
    };

    /// <summary>
    /// Each language has three variants, so an index picked for one is valid for the others; Praise
    /// likewise has four throughout.
    /// </summary>
    public static readonly Dictionary<string, string[]> TryAgain = new()
    {
        ["en"] = new[] { "Try again!", "Almost! Try again.", "Let's try once more." },
        ["fr"] = new[] { "Essaie encore !", "Presque ! Essaie encore.", "On recommence !" },
        ["he"] = new[] { "nas'e Suv", "kimt'a, nas'e Suv", "b'o nenas'e od p'aam" },
    };

    /// <summary>Welcome and the four mini-game instructions, by clip name then language.</summary>
    public static readonly (string Clip, Dictionary<string, string> Text)[] Phrases =
    {
        ("welcome", new() { ["en"] = "Welcome to Letter Trail!", ["fr"] = "Bienvenue dans Letter Trail !", ["he"] = "bruX'im haba'im leSv'il haotij'ot" }),
        ("match-the-star", new() { ["en"] = "Match the star with the same letter.", ["fr"] = "Associe l'étoile à la même lettre.", ["he"] = "hat'em et hakoX'av laot hazeh'a" }),
        ("find-the-letter", new() { ["en"] = "Find the letter.", ["fr"] = "Trouve la lettre.", ["he"] = "mts'a et ha'ot" }),
        ("connect-the-pairs", new() { ["en"] = "Connect the pairs of letters.", ["fr"] = "Relie les paires de lettres.", ["he"] = "Xab'er et zug'ot haotij'ot" }),
        ("touch-the-letter", new() { ["en"] = "Touch the letter.", ["fr"] = "Touche la lettre.", ["he"] = "g'a ba'ot" }),
    };

    /// <summary>
    /// These are the keys of Praise, TryAgain and each phrase's dictionary. A new code needs an
    /// entry in all of them, or indexing throws KeyNotFoundException, and its own arms in Name,
    /// which would otherwise quietly return Hebrew phonemes.
    /// </summary>
    public static readonly string[] Languages = { "en", "fr", "he" };
}
