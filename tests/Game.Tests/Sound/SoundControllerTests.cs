/*
 * Checks which clip SoundController sends to which source, and when it stays silent. Tests call
 * the player in a SoundWorld, then drain the recorded one-shots with TakeOneShots and compare
 * (source, clip) pairs in play order. Interface language, text language and time scale are global
 * state that single tests change. The second class builds its own worlds, since its subject is
 * what happens while a player is being created.
 */
using LetterTrail.Engine;
using LetterTrail.Game;
using static LetterTrail.Game.GameController;
using static LetterTrail.Game.Tests.Sound.SoundWorld;
using Language = LetterTrail.Game.UIController.Language;

namespace LetterTrail.Game.Tests.Sound;

/// <summary>
/// xUnit makes a new instance of the class for each test case, so every theory row starts with a
/// fresh world and an empty play record, and Dispose ends that world before the next case.
/// </summary>
public sealed class SoundControllerTests : IDisposable
{
    private readonly SoundWorld _world = new();
    private SoundController Player => _world.Player;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Rows are operation, source and clip name. Two clips serve two operations each: showing a
    /// puzzle sounds like opening a gift box, and completing a puzzle like completing a letter.
    /// </summary>
    public static TheoryData<string, string, string> EffectTable() => new()
    {
        { nameof(SoundController.PlayButtonSound), Effects, "button" },
        { nameof(SoundController.PlaySelectProfile), Effects, "select-profile" },
        { nameof(SoundController.PlayShowGiftBox), Effects, "gift-shown" },
        { nameof(SoundController.PlayOpenGiftBox), Effects, "gift-opened" },
        { nameof(SoundController.PlayShowPuzzle), Effects, "gift-opened" },
        { nameof(SoundController.PlayLetterComplete), Effects, "letter-complete" },
        { nameof(SoundController.PlayPuzzleComplete), Effects, "letter-complete" },
        { nameof(SoundController.PlayLetterGameOver), Effects, "game-over" },
        { nameof(SoundController.PlayOnCurveComplete), Effects, "stroke-complete" },
        { nameof(SoundController.PlayStarTap), Effects, "star-tap" },
        { nameof(SoundController.PlayStarSwap), Effects, "star-swap" },
        { nameof(SoundController.PlayStarCorrect), Effects, "star-correct" },
        { nameof(SoundController.PlayStarWrong), Effects, "star-wrong" },
        { nameof(SoundController.PlayBalloonCorrect), Effects, "balloon-correct" },
        { nameof(SoundController.PlayBalloonWrong), Effects, "balloon-wrong" },
    };

    [Theory]
    [MemberData(nameof(EffectTable))]
    public void EachEffectPlaysItsClipOnceOnTheEffectsSource(string operation, string source, string clip)
    {
        // Type.EmptyTypes selects the parameterless overload. An operation that gained a parameter
        // would not be found, and the row would fail here.
        typeof(SoundController).GetMethod(operation, Type.EmptyTypes)!.Invoke(Player, null);

        Assert.Equal(new[] { (source, clip) }, _world.TakeOneShots());
    }

    [Theory]
    [InlineData(Language.English, "upper0-en", "welcome-en", "find-en")]
    [InlineData(Language.French, "upper0-fr", "welcome-fr", "find-fr")]
    [InlineData(Language.Hebrew, "upper0-he", "welcome-he", "find-he")]
    public void SpokenClipsFollowTheInterfaceLanguage(Language language, string letterName, string welcome, string instruction)
    {
        // Set after the player exists, so the language has to be read at the time of each call and
        // not remembered from creation.
        UIController.CurrentLanguage = language;

        Player.PlayLetter(LetterType.Uppercase, 0);
        Player.PlayWelcomeSound();

        Assert.Equal(new[] { (Speech, letterName), (Speech, welcome) }, _world.TakeOneShots());
        Assert.Equal(letterName, Player.GetLetterClip(LetterType.Uppercase, 0)!.Name);
        Assert.Equal(instruction, Player.GetClip_FindTheLetter()!.Name);
        // The clip names differ only in their stem, so the expected name is derived from the row:
        // \"find-fr\" becomes \"touch-fr\".
        Assert.Equal(instruction.Replace("find", "touch"), Player.GetClip_TouchTheLetter()!.Name);
        Assert.Equal(instruction.Replace("find", "match"), Player.GetClip_MatchTheStarwithSameLetter()!.Name);
        Assert.Equal(instruction.Replace("find", "connect"), Player.GetClip_ConnectthePairofLetters()!.Name);
    }

    [Fact]
    public void ALanguageValueOutsideTheThreeSpeaksNothingWhileTheGettersFallBackToEnglish()
    {
        // The three languages occupy 0 to 2, so 3 is the first value outside them. The Play
        // methods and the getters treat it differently: the former stay silent, the latter return
        // the English clip.
        UIController.CurrentLanguage = (Language)3;

        Player.PlayLetter(LetterType.Uppercase, 0);
        Player.PlayWelcomeSound();

        Assert.Empty(_world.TakeOneShots());
        Assert.Equal("upper0-en", Player.GetLetterClip(LetterType.Uppercase, 0)!.Name);
        Assert.Equal("find-en", Player.GetClip_FindTheLetter()!.Name);
    }

    [Fact]
    public void PraiseAndTryAgainFollowTheTextLanguageNotTheInterfaceLanguage()
    {
        // Two settings are made to disagree: French for the interface, Hebrew for the text. Only
        // clips with \"he\" in their name show that the text language was used.
        UIController.CurrentLanguage = Language.French;
        Localization.Current.SetLanguage("Hebrew");

        for (int i = 0; i < 20; i++) Player.PlayPositiveSound();
        for (int i = 0; i < 20; i++) Player.PlayNegativeSound();

        // One drain returns all forty plays in order, so the first twenty are praise and the rest
        // are try-again clips.
        var plays = _world.TakeOneShots();
        Assert.All(plays, p => Assert.Equal(Speech, p.Source));
        var praise = plays.Take(20).Select(p => p.Clip).ToHashSet();
        var tryAgain = plays.Skip(20).Select(p => p.Clip).ToHashSet();
        // Assert.Subset takes the allowed set first. Not all allowed clips need to turn up, so a
        // random pick that misses one does not fail the test.
        Assert.Subset(new HashSet<string> { "praise-he-0", "praise-he-1", "praise-he-2", "praise-he-3" }, praise);
        Assert.Subset(new HashSet<string> { "try-he-0", "try-he-1", "try-he-2" }, tryAgain);
        // Twenty picks from four clips: a picker stuck on one entry is caught.
        Assert.True(praise.Count > 1, "the praise is always the same clip");
    }

    [Fact]
    public void AnEmptyPraiseListIsLoggedAndPlaysNothing()
    {
        // The English list is the one consulted here, so the test relies on the text language
        // being English at this point.
        Player.ClipAppriciationSoundEnglish.clipPositiveSound = Array.Empty<AudioClip>();

        Player.PlayPositiveSound();

        Assert.Empty(_world.TakeOneShots());
        Assert.True(_world.Logs.Contains(LogLevel.Warning, "No praise clips"));
    }

    [Fact]
    public void PhonicsAndStickerVoicesAreSpoken()
    {
        Player.PlayLetterPhonics(LetterType.Lowercase, 2);
        // Number letters are built without a phonics clip, so this call adds nothing: five calls
        // give four entries in the expected list.
        Player.PlayLetterPhonics(LetterType.Number, 5);
        Player.Btn_PlayEasySticker(3);
        Player.Btn_PlayMediumSticker(4);
        // A hard sticker has no clip array of its own; index 0 speaks the Hebrew name of Hebrew
        // letter 0, hence \"he0-he\".
        Player.Btn_PlayHardSticker(0);

        Assert.Equal(new[]
        {
            (Speech, "lower2-phonics"),
            (Speech, "sticker-easy-3"),
            (Speech, "sticker-medium-4"),
            (Speech, "he0-he"),
        }, _world.TakeOneShots());
    }

    [Fact]
    public void HardStickerSpeaksTheHebrewNameWhateverTheInterfaceLanguage()
    {
        UIController.CurrentLanguage = Language.English;

        // 26 is the last valid index of the 27 Hebrew letters, so the upper edge is covered along
        // with the language rule.
        Player.Btn_PlayHardSticker(26);

        Assert.Equal(new[] { (Speech, "he26-he") }, _world.TakeOneShots());
    }

    [Fact]
    public void ALetterTypeOutsideTheFourIsTheCallersError()
    {
        // The valid types are 0 to 3. An unknown type throws, unlike an index out of range, which
        // is logged and skipped.
        var bad = (LetterType)4;

        Assert.Throws<ArgumentOutOfRangeException>(() => Player.PlayLetter(bad, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Player.PlayLetterPhonics(bad, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Player.GetLetterClip(bad, 0));
        Assert.Empty(_world.TakeOneShots());
    }

    [Fact]
    public void OutOfRangeIndexesAreLoggedAndSkippedNotThrown()
    {
        // The indexes sit just outside each range: one past the end (27 of 27, 26 of 26) or -1,
        // just before the start.
        Player.PlayLetter(LetterType.Hebrew, 27);
        Player.PlayLetter(LetterType.Number, -1);
        Player.PlayLetterPhonics(LetterType.Uppercase, 26);
        Player.Btn_PlayEasySticker(27);
        Player.Btn_PlayMediumSticker(-1);
        Player.Btn_PlayHardSticker(27);

        Assert.Null(Player.GetLetterClip(LetterType.Lowercase, 26));
        Assert.Empty(_world.TakeOneShots());
        // Six play calls and one getter call make seven warnings, so the getter has to log as well
        // as return null.
        Assert.Equal(7, _world.Logs.Lines(LogLevel.Warning).Count());
    }

    [Fact]
    public void ALetterThatFailedToLoadIsLoggedAndSkipped()
    {
        // The index stays valid but its entry is empty, a different case from an index out of
        // range, with its own message.
        Player.uppercaseLetters!.letters[1] = null;

        Player.PlayLetter(LetterType.Uppercase, 1);

        Assert.Empty(_world.TakeOneShots());
        Assert.True(_world.Logs.Contains(LogLevel.Warning, "not loaded"));
    }

    [Fact]
    public void OneShotsOnTheSameSourceOverlap()
    {
        Player.PlayButtonSound();
        Player.PlayButtonSound();
        Player.PlayStarCorrect();

        // No frame runs between the calls, so all three half-second clips are still sounding. A
        // source that cut off its previous clip would report 1.
        Assert.Equal(3, Player.asSfx!.playingOneShots);
    }

    [Fact]
    public void TheSecondClipOfASequenceStartsWhenTheFirstHasPlayedInGameTime()
    {
        // The first clip's length sets the delay, so 1.5 s is the moment the second one is due.
        var instruction = Clip("instruction", 1.5f);
        var name = Clip("name", 0.5f);
        float start = Time.time;

        Player.Play2ClipinSequence(instruction, name);
        // Draining here also empties the record, so whatever is found later was played after the
        // first clip.
        Assert.Equal(new[] { (Effects, "instruction") }, _world.TakeOneShots());

        // Stops at 1.4 s, just before the due time, and then at 1.55 s, just after it. The second
        // clip must therefore start between those two points.
        _world.Host.RunSeconds(1.4f);
        Assert.Empty(_world.TakeOneShots());
        _world.Host.RunSeconds(0.15f);
        var second = Assert.Single(_world.Plays);
        Assert.Equal((Effects, "name"), (second.Source, second.Clip));
        Assert.InRange(Time.time - start, 1.5f, 1.55f);
    }

    [Fact]
    public void WithTheTimeScaleAtZeroTheSecondClipWaits()
    {
        Player.Play2ClipinSequence(Clip("instruction", 1.5f), Clip("name"));
        _world.TakeOneShots();
        // The scale is set after the sequence has begun, so the wait already under way must stop.
        // Three seconds then pass, twice the length of the first clip, without the second one
        // starting.
        Time.timeScale = 0f;

        _world.Host.RunSeconds(3f);
        Assert.Empty(_world.TakeOneShots());

        Time.timeScale = 1f;
        // The wait resumes in game time: 1.6 s at normal scale covers the whole 1.5 s of the first
        // clip.
        _world.Host.RunSeconds(1.6f);
        Assert.Equal(new[] { (Effects, "name") }, _world.TakeOneShots());
    }

    [Fact]
    public void TheSoundVolumeMovesSpeechAndEffectsTogetherAndClampsWhileMusicKeepsItsOwn()
    {
        // Music gets a value of its own first, so a sound volume that leaked into it would show as
        // 0.25 instead of 0.4.
        Player.SetMusicVolume(0.4f);

        Player.SetSfxVolume(0.25f);
        Assert.Equal((0.25f, 0.25f, 0.4f), (Player.asSfx!.volume, Player.asSpeech!.volume, Player.asBg!.volume));

        // Values are limited to the range 0 to 1: 1.5 becomes 1, -2 becomes 0, and 7 for the music
        // becomes 1.
        Player.SetSfxVolume(1.5f);
        Assert.Equal((1f, 1f), (Player.asSfx.volume, Player.asSpeech.volume));
        Player.SetSfxVolume(-2f);
        Player.SetMusicVolume(7f);
        Assert.Equal((0f, 0f, 1f), (Player.asSfx.volume, Player.asSpeech.volume, Player.asBg.volume));
    }

    [Fact]
    public void StopBgMusicStopsAndRestartsTheMusic()
    {
        // The argument says whether to stop: false leaves the music playing or starts it again,
        // true silences it. Calling with false first shows that it does no harm to music already
        // running.
        Player.StopBgMusic(false);
        Assert.True(Player.asBg!.isPlaying);

        Player.StopBgMusic(true);
        Assert.False(Player.asBg.isPlaying);

        Player.StopBgMusic(false);
        Assert.True(Player.asBg.isPlaying);
    }
}

/// <summary>
/// These tests do not share a world field, because stored settings have to be written before the
/// player is created and each test needs a different start.
/// </summary>
public sealed class SoundControllerCreationTests
{
    [Fact]
    public void WithNothingStoredTheSourcesStartAtFullVolume()
    {
        using var world = new SoundWorld();

        // The world's data folder is new and empty, so no volume can have been stored and the
        // defaults are what is read.
        Assert.Equal((1f, 1f, 1f), (world.Player.asBg!.volume, world.Player.asSfx!.volume, world.Player.asSpeech!.volume));
    }

    [Fact]
    public void CreationAppliesTheStoredVolumesClamped()
    {
        // The callback runs once the data folder has been redirected but before the player is
        // built, the only moment when stored values can still affect creation. The stored 4 comes
        // back as 1.
        using var world = new SoundWorld(() =>
        {
            StoredSettings.SetFloat(UIController.MusicVolumeKey, 0.3f);
            StoredSettings.SetFloat(UIController.SoundVolumeKey, 4f);
        });

        Assert.Equal((0.3f, 1f, 1f), (world.Player.asBg!.volume, world.Player.asSfx!.volume, world.Player.asSpeech!.volume));
    }

    [Fact]
    public void ALaterCopyDestroysItselfAndTheFirstPlayerStays()
    {
        using var world = new SoundWorld();
        var first = world.Player;

        // Goes through the same building steps as the first player, so the copy is complete and
        // its removal cannot be put down to missing sources.
        var copy = world.CreatePlayer("SoundController copy");
        // A frame passes before the check, so a destruction that is carried out at the end of the
        // frame counts as well.
        world.Host.Frame();

        Assert.Same(first, SoundController.Instance);
        Assert.False(copy.gameObject.Alive());
        Assert.True(first.gameObject.Alive());
    }
}
