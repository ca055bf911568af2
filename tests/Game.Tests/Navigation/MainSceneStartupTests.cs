/*
 * Loads the full main scene on a host without a display and checks the state it reaches: current
 * screen, history, volumes, language and consent. xUnit makes a new instance for each test, so the
 * constructor sets up a fresh data folder, host and backend beforehand and Dispose takes them down
 * afterwards. A test stores any settings it needs before it loads the scene, because startup is
 * when they are applied, and then steps frames. The last test also leaves the scene and returns,
 * to check what outlives it.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Game;
using LetterTrail.Game.Scenes;
using LetterTrail.Game.Tests.Content;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Navigation;

/// <summary>The real "Main" scene on the headless host with the backend test double.</summary>
public sealed class MainSceneStartupTests : IDisposable
{
    private const string MiniGame = "StartupMiniGame";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lt-main-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly LogCapture _logs;
    private readonly TestBackend _backend;

    public MainSceneStartupTests()
    {
        Directory.CreateDirectory(_folder);
        // Set before the host, the backend and the scene exist, so that nothing they do through
        // DataPaths lands outside this test's own folder.
        DataPaths.Override = _folder;
        ContentPaths.Root = RepositoryContent.Folder;
        Log.EchoToConsole = false;
        _logs = Log.Capture();
        _host = new HeadlessHost();
        // The backend takes the host's main thread, so the host has to be built first, and Current
        // has to be set before a test loads the scene.
        _backend = new TestBackend(_host.Runtime.MainThread, _folder);
        BackendServices.Current = _backend;
        UIController.CurrentLanguage = UIController.Language.English;
        GameScenes.RegisterAll();
        SceneManager.Register(MiniGame, _ => new GameObject("MiniGame"));
    }

    public void Dispose()
    {
        // The host goes first, while the backend and the log capture still exist, and the folder
        // goes last. An IOException from the delete is swallowed, so a leftover folder does not
        // fail the test.
        _host.Dispose();
        _backend.Dispose();
        BackendServices.Release();
        _logs.Dispose();
        UIController.CurrentLanguage = UIController.Language.English;
        DataPaths.Override = null;
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up on each use, because loading the scene again can replace the controller.
    /// </summary>
    private static UIController Ui => UIController.Instance!;
    private int Welcomes => AudioSystem.Current.Silent!.Plays.Count(p => p.Clip.StartsWith("welcome", StringComparison.Ordinal));

    [Fact]
    public void AFirstRunStartsOnTheMainScreenWithTheDefaultsThenRoutesToTheLanguageChoice()
    {
        _host.Runtime.LoadSceneNow(GameScenes.Main);
        // One frame is enough to apply the defaults but not to reach the language choice, so the
        // main screen is still current in the checks below.
        _host.Frame();

        Assert.Equal(MAIN_SCREEN, Ui.CurrentGameScreen);
        Assert.Empty(Ui.lastScreen);
        var sound = SoundController.Instance!;
        Assert.Equal((0.7f, 1f, 1f), (sound.asBg!.volume, sound.asSfx!.volume, sound.asSpeech!.volume));
        Assert.True(sound.asBg.isPlaying);
        Assert.Equal(ProfileManager.NoProfileText, Ui.selectedProfileText!.text);
        Assert.Same(ProfileManager.Instance!.DefaultAvatar, Ui.ProfilePicture!.sprite);
        Assert.Same(Ui, ScreenRouting.Current);
        Assert.True(DataPrivacy.Instance!.DataPrivacyScreen?.activeSelf, "the consent is not shown on a first run");

        Assert.True(_host.RunUntil(() => Ui.CurrentGameScreen == LANGUAGE_SELECTION, 600));
        Assert.True(Ui.isActiveandEnabled(LANGUAGE_SELECTION));
        Assert.Equal(0, Welcomes);
    }

    [Fact]
    public void TheStoredSettingsAreAppliedAtStart()
    {
        StoredSettings.SetFloat(UIController.MusicVolumeKey, 0.2f);
        StoredSettings.SetFloat(UIController.SoundVolumeKey, 0.4f);
        StoredSettings.SetString(UIController.LanguageKey, "Hebrew");

        _host.Runtime.LoadSceneNow(GameScenes.Main);
        _host.Frame();

        var sound = SoundController.Instance!;
        // The music volume of 0.2 reaches asBg alone, while the one sound volume of 0.4 sets both
        // asSfx and asSpeech.
        Assert.Equal((0.2f, 0.4f, 0.4f), (sound.asBg!.volume, sound.asSfx!.volume, sound.asSpeech!.volume));
        Assert.Equal(UIController.Language.Hebrew, UIController.CurrentLanguage);
        Assert.Equal("Hebrew", Localization.Current.CurrentLanguage);
    }

    [Fact]
    public void AnAcceptedConsentIsNotShownAgain()
    {
        StoredSettings.SetInt(DataPrivacy.StatusKey, 1);

        _host.Runtime.LoadSceneNow(GameScenes.Main);
        _host.Frame();

        Assert.False(DataPrivacy.Instance!.DataPrivacyScreen?.activeSelf ?? false);
    }

    [Fact]
    public void AStoredLanguageOutsideTheThreeChangesNothing()
    {
        StoredSettings.SetString(UIController.LanguageKey, "../Klingon");
        // French differs from the usual English, so a reset caused by the rejected value would
        // show. Localization is checked apart from it and stays on English.
        UIController.CurrentLanguage = UIController.Language.French;

        _host.Runtime.LoadSceneNow(GameScenes.Main);
        _host.Frame();

        Assert.Equal(UIController.Language.French, UIController.CurrentLanguage);
        Assert.Equal("English", Localization.Current.CurrentLanguage);
    }

    [Fact]
    public void AfterAMiniGameTheCopiesGoTheHistoryIsEmptyAndBackStillLeadsHome()
    {
        _host.Runtime.LoadSceneNow(GameScenes.Main);
        // Waits out the first-run routing, so that it cannot interfere with the scene change.
        Assert.True(_host.RunUntil(() => Ui.CurrentGameScreen == LANGUAGE_SELECTION, 600));
        var sound = SoundController.Instance;
        var progress = ProgressManager.Instance;
        // Counts the looped plays before leaving; the same count after the return shows that the
        // music was not started again.
        int musicStarts = AudioSystem.Current.Silent!.Plays.Count(p => p.Loop);

        SceneManager.LoadScene(MiniGame);
        _host.Frames(3);
        Assert.Null(ScreenRouting.Current);
        SceneManager.LoadScene(GameScenes.Main);
        _host.Frames(3);

        Assert.Same(sound, SoundController.Instance);
        Assert.Same(progress, ProgressManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<SoundController>());
        Assert.Equal(musicStarts, AudioSystem.Current.Silent!.Plays.Count(p => p.Loop));
        Assert.Equal(MAIN_SCREEN, Ui.CurrentGameScreen);
        Assert.Empty(Ui.lastScreen);

        Ui.ChangeScreen(LEARNTOWRITE_SCREENLEVEL);
        _host.RunSeconds(2.3f);
        // The history holds a single entry here, too few for GotoPreviousScreen, yet GoBack must
        // still reach the main screen.
        MainSceneSlots.GoBack(Ui, LEARNTOWRITE_SCREENLEVEL);
        _host.RunSeconds(2.3f);

        Assert.Equal(MAIN_SCREEN, Ui.CurrentGameScreen);
        Assert.True(Ui.isActiveandEnabled(MAIN_SCREEN));
        Assert.False(Ui.isActiveandEnabled(LEARNTOWRITE_SCREENLEVEL));
        Assert.Equal(1, Welcomes);
    }
}
