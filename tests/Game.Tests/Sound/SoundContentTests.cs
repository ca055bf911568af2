/*
 * Runs SoundContent.Fill on a bare SoundController and checks that no clip it should supply is
 * missing. The player gets only a music source beforehand, because the fill is expected to give
 * that source a looping clip. Reflection finds the clip fields, so a newly added one is checked
 * too, while the letter sets are checked by size and by language.
 */
using LetterTrail.Engine;
using LetterTrail.Game;
using LetterTrail.Game.Tests.Content;

namespace LetterTrail.Game.Tests.Sound;

/// <summary>The sound player filled from the committed content: every clip field and every letter's clips.</summary>
public sealed class SoundContentTests
{
    [Fact]
    public void EveryClipOfThePlayerComesFromTheContent()
    {
        ContentPaths.Root = RepositoryContent.Folder;
        Log.EchoToConsole = false;
        using var logs = Log.Capture();
        using var host = new HeadlessHost();
        var root = new GameObject("SoundController");
        // The root stays inactive throughout: the test looks at what the fill writes into the
        // fields, so it needs no activated player.
        root.SetActive(false);
        var player = root.AddComponent<SoundController>();
        player.asBg = GameObject.Create("Music", root.transform).AddComponent<AudioSource>();

        SoundContent.Fill(player, SharedContent.Current);

        Assert.Empty(logs.Lines(LogLevel.Warning));
        var singles = typeof(SoundController).GetFields().Where(f => f.FieldType == typeof(AudioClip)).ToList();
        // A deliberate tripwire: adding or removing a public AudioClip field breaks this count,
        // and the number must then be changed together with the content.
        Assert.Equal(13, singles.Count);
        Assert.All(singles, f => Assert.True(f.GetValue(player) != null, f.Name + " has no clip"));
        var arrays = typeof(SoundController).GetFields().Where(f => f.FieldType == typeof(AudioClip[])).ToList();
        Assert.All(arrays, f => Assert.All((AudioClip?[])f.GetValue(player)!, c => Assert.NotNull(c)));
        Assert.Equal((27, 27), (player.clipStickerEasy.Length, player.clipStickerMedium.Length));
        foreach (var sound in new[] { player.ClipAppriciationSoundEnglish, player.ClipAppriciationSoundFrench, player.ClipAppriciationSoundHebrew })
            Assert.True(sound.clipPositiveSound.Length > 0 && sound.clipNegativeSound.Length > 0);
        // Index 2 is the Hebrew slot of a per-language array, so this catches clips stored in the
        // wrong language order.
        Assert.Equal("welcome-he", player.clip_welcomeSound[2]!.Name);
        Assert.True(player.asBg.loop && player.asBg.clip != null);

        var letters = new[] { player.hebrewLetters, player.uppercaseLetters, player.lowercaseLetters, player.numberLetters };
        Assert.Equal(new[] { 27, 26, 26, 21 }, letters.Select(c => c!.letters.Length));
        // Zip pairs by position, so the array above has to keep the order of the LetterType
        // values; otherwise the phonics rule below would hit the wrong set.
        foreach (var (category, type) in letters.Zip(Enum.GetValues<GameController.LetterType>()))
        {
            Assert.All(category!.letters, l => Assert.True(l!.clipLetterEnglish != null && l.clipLetterFrench != null && l.clipLetterHebrew != null, l.letterName));
            // Equality works in both directions: letters must have a phonics clip, and numbers
            // must have none.
            Assert.All(category.letters, l => Assert.Equal(type != GameController.LetterType.Number, l!.clipPhonics != null));
        }
        Assert.Equal("א", player.hebrewLetters!.letters[0]!.letterName);
    }
}
