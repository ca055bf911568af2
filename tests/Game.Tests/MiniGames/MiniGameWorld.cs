/*
 * Sets up one mini-game scene for a test and offers the ways to drive and observe it. The
 * constructor puts the language, letter type and seed in place before it loads the scene, then
 * runs two frames so that tests start on a live scene. Input helpers turn a UI element into screen
 * pixels and feed the host's pointer, while PlaysFromNow and the clip name helpers let a test
 * compare the sounds played. Much of the state is static, so each world must be disposed before
 * the next is built.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes;
using LetterTrail.Game.Tests.Content;

namespace LetterTrail.Game.Tests.MiniGames;

/// <summary>
/// One mini-game scene, loaded on its own on the headless host with the repository's content, a seeded random
/// source and the selections the menu would have made.
/// </summary>
public sealed class MiniGameWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    private readonly string _folder;

    public MiniGameWorld(string scene, GameController.LetterType type = GameController.LetterType.Uppercase, bool hebrewMixed = false,
        UIController.Language language = UIController.Language.English, int seed = 7)
    {
        _folder = RepositoryContent.NewGameFolder("lt-minigame");
        Logs = Log.Capture();
        Host = new HeadlessHost();
        Localization.Current.Directory = Path.Combine(RepositoryContent.Folder, "localization");
        Localization.Current.SetLanguage(language.ToString());
        UIController.CurrentLanguage = language;
        UIController.SelectedMinigameLetterType = type;
        UIController.isHebrewMixed = hebrewMixed;
        // Seeded before the scene loads, so random choices made during loading repeat as well.
        Rng.Seed(seed);
        GameScenes.RegisterAll();
        Host.Runtime.LoadSceneNow(scene);
        Host.Frames(2);
    }

    public IReadOnlyList<AudioPlay> Plays => AudioSystem.Current.Silent!.Plays;
    public SoundController Sound => SoundController.Instance ?? throw new InvalidOperationException("no sound player");
    public CharacterController Mascot => CharacterController.Instance ?? throw new InvalidOperationException("no mascot");
    public CameraController Camera => CameraController.Instance ?? throw new InvalidOperationException("no camera controller");
    public PanelCompletePopup Panel => EngineObject.FindFirstObjectOfType<PanelCompletePopup>(true) ?? throw new InvalidOperationException("no panel");
    public Animator MascotAnimator => Mascot.anim!;

    /// <summary>The clips played from now on, as (source, clip) pairs.</summary>
    public Func<List<(string Source, string Clip)>> PlaysFromNow()
    {
        // The mark stays fixed while the returned function reads the list anew on each call: with
        // 5 plays at the mark and 8 at the call, it returns the last 3.
        int mark = Plays.Count;
        return () => Plays.Skip(mark).Select(p => (p.Source, p.Clip)).ToList();
    }

    public string ClipName(Func<SoundController, AudioClip?> pick) => pick(Sound)?.Name ?? throw new InvalidOperationException("clip missing");

    public string LetterClip(GameController.LetterType type, string letter)
        => Sound.GetLetterClip(type, LetterDraw.GetLetterIndex(letter, type))!.Name;

    public GameObject Object(string name)
        => EngineObject.FindObjectsOfType<Transform>(true).FirstOrDefault(t => t.Name == name)?.gameObject
           ?? throw new InvalidOperationException(name + " not found");

    public bool MascotIn(string state) => MascotAnimator.GetCurrentAnimatorStateInfo(0).IsName(state);

    public bool MascotInOneOf(string prefix, int count)
        => Enumerable.Range(0, count).Any(i => MascotIn(prefix + i));

    /// <summary>Top-left screen pixels of a UI element's centre, as a finger would aim.</summary>
    public Vector2 ScreenOf(Transform target)
    {
        var rt = (RectTransform)target;
        var world = rt.TransformPoint(new Vector3(rt.rect.center, 0f));
        var layerCamera = target.GetComponentInParent<Canvas>()!.rootCanvas;
        Vector2 screen;
        // On an overlay canvas, world positions are already screen pixels; on other canvases the
        // point has to be projected through the main camera.
        if (layerCamera.renderMode == RenderMode.ScreenSpaceOverlay) screen = new Vector2(world.X, world.Y);
        else
        {
            var s = Engine.Camera.main!.WorldToScreenPoint(world);
            screen = new Vector2(s.X, s.Y);
        }
        // The projected Y grows upwards but the pointer's grows downwards: on a screen 1000 high,
        // 200 becomes 800.
        return new Vector2(screen.X, Host.Device.Height - screen.Y);
    }

    public void Tap(Transform target)
    {
        var p = ScreenOf(target);
        Host.Click(p.X, p.Y);
    }

    /// <summary>
    /// Leaves the pointer down, so a drag is Press, then MoveTo, then Release. Each step runs a
    /// frame so the scene sees it separately.
    /// </summary>
    public void Press(Transform target) { var p = ScreenOf(target); Host.Move(p.X, p.Y); Host.Down(); Host.Frame(); }
    public void MoveTo(Transform target) { var p = ScreenOf(target); Host.Move(p.X, p.Y); Host.Frame(); }
    public void MoveTo(Vector2 topLeft) { Host.Move(topLeft.X, topLeft.Y); Host.Frame(); }
    public void Release() { Host.Up(); Host.Frame(); }

    /// <summary>Taps the panel's next button and runs the scroll to its end.</summary>
    public void NextAndScroll()
    {
        Tap(Panel.transform.FindDeep("NextButton")!);
        // The extra 0.2 s carries the run past the end of the scroll, so the next deal can be
        // checked.
        Host.RunSeconds(CameraController.ScrollSeconds + 0.2f);
    }

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        // These selections are static and outlive the host, so they are put back lest they leak
        // into the next test.
        UIController.CurrentLanguage = UIController.Language.English;
        UIController.isHebrewMixed = false;
        UIController.SelectedMinigameLetterType = GameController.LetterType.Hebrew;
        DataPaths.Override = null;
        // An IOException while deleting the temporary folder is ignored, so it can't fail a test
        // that has passed; other exceptions still surface.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
