/*
 * Builds the surroundings the sound tests run in and tears them down again. The constructor
 * redirects the data folder, captures the log, starts the headless host and only then creates a
 * player, so creation reads nothing but what the test stored. Plays land in the silent audio
 * record, which tests read through Plays or drain through TakeOneShots. The data folder, the log
 * capture and the interface language are global, so worlds must not overlap and each has to be
 * disposed.
 */
using LetterTrail.Engine;
using LetterTrail.Game;

namespace LetterTrail.Game.Tests.Sound;

/// <summary>
/// A headless run with a sound player on three named sources and short silent clips whose names say what
/// they are, so a recorded play shows which clip went to which source.
/// </summary>
public sealed class SoundWorld : IDisposable
{
    /// <summary>
    /// Used both as the names of the source objects and as the expected values in tests, because a
    /// recorded play carries the name of its source.
    /// </summary>
    public const string Speech = "Speech", Effects = "Effects", Music = "Music";

    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    /// <summary>
    /// A new GUID for each world keeps settings stored by one test out of the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lt-sound-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// beforePlayer runs after the folder redirect and the language reset, and before the player
    /// exists. It can therefore store settings or choose another language for creation to see.
    /// </summary>
    public SoundWorld(Action? beforePlayer = null)
    {
        Directory.CreateDirectory(_folder);
        DataPaths.Override = _folder;
        Log.EchoToConsole = false;
        // Capturing starts before the host and the player are made, so messages logged during
        // their creation are kept too.
        Logs = Log.Capture();
        Host = new HeadlessHost();
        UIController.CurrentLanguage = UIController.Language.English;
        beforePlayer?.Invoke();
        Player = CreatePlayer("SoundController");
        Host.Frame();
    }

    public SoundController Player { get; }

    /// <summary>
    /// Tests may call this again to get a second player in the same world; the constructor uses it
    /// for the first.
    /// </summary>
    public SoundController CreatePlayer(string name)
    {
        var root = new GameObject(name);
        // Built inactive and then activated, as a scene is: the creation step sees the configured sources.
        root.SetActive(false);
        AudioSource Source(string sourceName) => GameObject.Create(sourceName, root.transform).AddComponent<AudioSource>();
        var speech = Source(Speech);
        var sfx = Source(Effects);
        var bg = Source(Music);
        bg.clip = Clip("music", 20f);
        bg.loop = true;
        var player = root.AddComponent<SoundController>();
        player.asSpeech = speech;
        player.asSfx = sfx;
        player.asBg = bg;
        // Clips go in while the root is still inactive; activating first would run the creation
        // step on a player without clips or sources.
        Fill(player);
        root.SetActive(true);
        return player;
    }

    /// <summary>
    /// The length matters only where a test waits for a clip to end; the half second is enough
    /// elsewhere.
    /// </summary>
    public static AudioClip Clip(string name, float seconds = 0.5f) => AudioClip.Silent(name, seconds);

    private static void Fill(SoundController p)
    {
        // The Hebrew count comes from the character set, while the tests name index 26 as the last
        // one, so the two have to agree on 27 letters.
        p.hebrewLetters = Category("he", CharacterSets.HebrewLetters.Length, phonics: true);
        p.uppercaseLetters = Category("upper", 26, phonics: true);
        p.lowercaseLetters = Category("lower", 26, phonics: true);
        p.numberLetters = Category("number", 21, phonics: false);
        // The index is part of the clip name, so a wrong array or an index off by one shows up as
        // a wrong name.
        p.clipStickerEasy = Enumerable.Range(0, 27).Select(i => (AudioClip?)Clip("sticker-easy-" + i)).ToArray();
        p.clipStickerMedium = Enumerable.Range(0, 27).Select(i => (AudioClip?)Clip("sticker-medium-" + i)).ToArray();
        p.clipButton = Clip("button");
        p.clipSelectProfile = Clip("select-profile");
        p.clipShowGiftBox = Clip("gift-shown");
        p.clipOpenGiftBox = Clip("gift-opened");
        p.clipLetterComplete = Clip("letter-complete");
        p.clipLetterGameOver = Clip("game-over");
        p.clipOnCurveComplete = Clip("stroke-complete");
        p.clipStarTap = Clip("star-tap");
        p.clipStarSwap = Clip("star-swap");
        p.clipStarCorrect = Clip("star-correct");
        p.clipStarWrong = Clip("star-wrong");
        p.clipBalloonCorrect = Clip("balloon-correct");
        p.clipBalloonWrong = Clip("balloon-wrong");
        p.ClipAppriciationSoundEnglish = Appreciation("en");
        p.ClipAppriciationSoundFrench = Appreciation("fr");
        p.ClipAppriciationSoundHebrew = Appreciation("he");
        p.clip_welcomeSound = ByLanguage("welcome");
        p.clip_MatchTheStarwithSameLetter = ByLanguage("match");
        p.clip_FindTheLetter = ByLanguage("find");
        p.clip_ConnectthePairofLetters = ByLanguage("connect");
        p.clip_TouchTheLetter = ByLanguage("touch");
    }

    /// <summary>
    /// The order English, French, Hebrew is the index order the player uses to pick a language;
    /// swapping entries would make it speak the wrong one.
    /// </summary>
    private static AudioClip?[] ByLanguage(string stem) => new AudioClip?[] { Clip(stem + "-en"), Clip(stem + "-fr"), Clip(stem + "-he") };

    /// <summary>
    /// Four praise clips and three try-again clips: the different counts and stems keep a pick from
    /// one list from passing as a pick from the other.
    /// </summary>
    private static SoundController.AppriciationSound Appreciation(string language) => new()
    {
        clipPositiveSound = Enumerable.Range(0, 4).Select(i => Clip($"praise-{language}-{i}")).ToArray(),
        clipNegativeSound = Enumerable.Range(0, 3).Select(i => Clip($"try-{language}-{i}")).ToArray(),
    };

    /// <summary>
    /// Names follow stem, index and language, so letter 2 of \"lower\" has \"lower2-en\" and
    /// \"lower2-phonics\". Without phonics that clip is null, which the player has to skip.
    /// </summary>
    private static LetterCategoryData Category(string stem, int count, bool phonics)
    {
        var category = new LetterCategoryData(count);
        for (int i = 0; i < count; i++)
        {
            category.letters[i] = new LetterData
            {
                letterName = stem + i,
                clipLetterEnglish = Clip($"{stem}{i}-en"),
                clipLetterFrench = Clip($"{stem}{i}-fr"),
                clipLetterHebrew = Clip($"{stem}{i}-he"),
                clipPhonics = phonics ? Clip($"{stem}{i}-phonics") : null,
            };
        }
        return category;
    }

    public IReadOnlyList<AudioPlay> Plays => AudioSystem.Current.Silent!.Plays;

    /// <summary>The one-shots played since the last call, as (source, clip).</summary>
    public List<(string Source, string Clip)> TakeOneShots()
    {
        // ToList copies the plays before the record is cleared; the query is lazy and would
        // otherwise find nothing.
        var taken = Plays.Where(p => p.OneShot).Select(p => (p.Source, p.Clip)).ToList();
        // Clears the whole record, including plays that were not one-shots and are not returned.
        AudioSystem.Current.Silent!.Clear();
        return taken;
    }

    public void Dispose()
    {
        // The host goes first, while log capture and data folder are still in place, so whatever
        // it logs or stores on the way down stays inside this world.
        Host.Dispose();
        Logs.Dispose();
        UIController.CurrentLanguage = UIController.Language.English;
        DataPaths.Override = null;
        // A file still in use must not fail a test that has passed, so an IOException only leaves
        // the folder behind. Other exceptions still surface.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
