/*
 * Builds the surroundings that the mini-game scenes have in common and the small UI pieces they
 * reuse. A scene calls StageScene.Build first, which creates the camera, backdrop, mascot,
 * canvases and completion panel and returns them in a Stage. It then passes that Stage with its
 * own controller to Wire, which connects the shared panel, particles and buttons. Preload can run
 * beforehand to spread the loading of pictures and clips over several frames. The remaining
 * helpers make prompts, letter labels, icon buttons and particle emitters.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes.Menus;

namespace LetterTrail.Game.Scenes.MiniGames;

/// <summary>What every mini-game scene shares, built once per scene by <see cref="StageScene.Build"/>.</summary>
public sealed class Stage
{
    /// <summary>
    /// The fields are null only between construction and the end of StageScene.Build, which assigns
    /// each of them before returning the stage.
    /// </summary>
    public Camera Camera = null!;
    public CameraController CameraController = null!;
    public RabbitRig Rabbit = null!;
    public CharacterController Mascot = null!;
    public ShadowFollow Shadow = null!;
    /// <summary>The puzzle's canvas: in front of the camera and moving with it.</summary>
    public Canvas Board = null!;
    /// <summary>Buttons and panels over everything.</summary>
    public Canvas Hud = null!;
    public Button HomeButton = null!;
    public PanelCompletePopup Panel = null!;
    public Button NextButton = null!;
    public ParticleEmitter Confetti = null!;
    public ParticleEmitter Sparkles = null!;
}

/// <summary>
/// The stage of the four mini-games: an orthographic camera over a backdrop that repeats every scroll, the mascot
/// with its shadow beside the puzzle, the home button and the level-complete panel.
/// </summary>
public static class StageScene
{
    /// <summary>Half the view's height: the view is 30 units wide at 16:9, one scroll.</summary>
    public const float ViewHalfHeight = 8.4375f;
    /// <summary>
    /// Together with BoardDistance this puts the board's plane at z = -10 + 10 = 0, the same depth
    /// as the mascot. Change one and the other has to follow.
    /// </summary>
    public const float CameraDepth = -10f;
    public const float BoardDistance = 10f;
    /// <summary>
    /// World position. With the view centred on the origin it reaches down to y = -8.4375, so this
    /// point is about 1.5 units above the lower edge.
    /// </summary>
    public static readonly Vector3 MascotHome = new(-10.2f, -6.9f, 0f);
    /// <summary>The rabbit's size on the stage; the hips' local height, which the shadow reads, is not scaled.</summary>
    public const float MascotScale = 1.3f;
    public static readonly Color Ink = UiPalette.Ink;
    public const string PanelTitleKey = "MiniGamePanel.Title";

    public static Stage Build()
    {
        // The sound player is built only when no living one exists, so a mini-game opened on its
        // own has sound and one opened later does not add a second player.
        if (!SoundController.Instance.Alive()) MainScene.BuildSoundPlayer();
        var stage = new Stage();

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.localPosition = new Vector3(0, 0, CameraDepth);
        stage.Camera = cameraObject.AddComponent<Camera>();
        stage.Camera.orthographic = true;
        stage.Camera.orthographicSize = ViewHalfHeight;
        // The mascot stands in front of the backdrop and its shadow, behind the board.
        stage.Camera.sceneSortingOrder = -10;
        RabbitLook.AddLight();

        var backdrop = new GameObject("Backdrop").AddComponent<WorldSprite>();
        backdrop.sprite = Picture("images/ui/stage-background.png");
        // One picture is exactly one scroll wide and as tall as the view, so after a full scroll
        // the camera sees the same part of the picture again.
        backdrop.size = new Vector2(CameraController.ScrollDistance, ViewHalfHeight * 2);
        backdrop.repeat = 5;
        backdrop.sortingOrder = -100;
        // Shifted one scroll to the left, and at z = 20, well behind the mascot at 0 and the
        // shadow at 1.
        backdrop.transform.localPosition = new Vector3(-CameraController.ScrollDistance, 0, 20);

        // A separate object, not a child of the rabbit, so it goes on marking the home position
        // while the rabbit's root moves.
        var reference = new GameObject("CharacterRefPosition").transform;
        reference.localPosition = MascotHome;

        var shadow = new GameObject("Shadow");
        // Slightly above the mascot's root, at y = -6.75, and one unit further from the camera, so
        // it lies behind the mascot.
        shadow.transform.localPosition = new Vector3(MascotHome.X, MascotHome.Y + 0.15f, 1f);
        shadow.transform.localScale = new Vector3(-1, -1, 1);
        var blob = shadow.AddComponent<WorldSprite>();
        blob.sprite = Picture("images/ui/shadow-blob.png");
        blob.size = new Vector2(4.2f, 1.5f);
        blob.sortingOrder = -50;

        stage.Rabbit = RabbitRig.Build(null, RabbitStateMachine.Build());
        stage.Rabbit.Root.localPosition = MascotHome;
        // The size goes on the pivot and not on the root, because the root is what the camera
        // controller and the shadow are given to follow.
        stage.Rabbit.Pivot.localScale = new Vector3(MascotScale);
        RabbitLook.Dress(stage.Rabbit);
        stage.Mascot = stage.Rabbit.Root.gameObject.AddComponent<CharacterController>();
        stage.Mascot.anim = stage.Rabbit.Animator;
        stage.Mascot.characterRefposition = reference;

        // Added only now because it needs the rabbit's root and hips, though the shadow object
        // itself was made earlier.
        stage.Shadow = shadow.AddComponent<ShadowFollow>();
        stage.Shadow.Player = stage.Rabbit.Root;
        stage.Shadow.Shadow = shadow.transform;
        stage.Shadow.ShadowTarget = stage.Rabbit.Hips;
        // Negative like the x and y scale given to the shadow object above. Keep the signs in step
        // when changing either.
        stage.Shadow.scale = -1f;

        stage.CameraController = new GameObject("CameraController").AddComponent<CameraController>();
        stage.CameraController.maincamera = cameraObject.transform;
        stage.CameraController.transcharacter = stage.Rabbit.Root;
        stage.CameraController.ResetCameraOnComplete = true;

        stage.Board = UiFactory.CreateCanvas("BoardCanvas");
        stage.Board.renderMode = RenderMode.ScreenSpaceCamera;
        stage.Board.worldCamera = stage.Camera;
        stage.Board.planeDistance = BoardDistance;

        stage.Hud = UiFactory.CreateCanvas("HudCanvas", 10);
        stage.HomeButton = IconButton("HomeButton", stage.Hud.transform, "images/ui/button-home.png", new Vector2(0, 1), new Vector2(110, -110), 160);
        // Fills in stage.Panel and stage.NextButton, which Wire later reads. The two emitters are
        // added to the same canvas after the panel.
        BuildPanel(stage);
        stage.Confetti = Particles("ps_OnComplete", stage.Hud.transform, burst: true);
        stage.Sparkles = Particles("ps_OnCompletedState", stage.Hud.transform, burst: false);
        return stage;
    }

    /// <summary>Wires the stage's shared references and buttons into a game controller.</summary>
    public static void Wire(Stage stage, MiniGameController controller, Action<MiniGameController> next)
    {
        controller.panelcompletepopup = stage.Panel;
        controller.ps_OnComplete = stage.Confetti;
        controller.ps_OnCompletedState = stage.Sparkles;
        stage.HomeButton.onClick.AddPersistentListener(controller, c => c.Btn_Home());
        // The callback receives the base type, so each scene casts it to its own controller. The
        // cast holds because the controller passed here is the one the scene created.
        stage.NextButton.onClick.AddPersistentListener(controller, next);
    }

    /// <summary>
    /// The result may be null, as the return type says. Paths are relative to the shared loader's
    /// content.
    /// </summary>
    public static Sprite? Picture(string relative) => SharedContent.Current.Loader.LoadSprite(relative);

    /// <summary>Every picture the four scenes use, so they can be read before the scene is built.</summary>
    public static readonly string[] Pictures =
    {
        "images/ui/stage-background.png", "images/ui/panel-complete.png", "images/ui/shadow-blob.png",
        "images/ui/button-home.png", "images/ui/button-next.png", "images/ui/balloon-joined.png", "images/ui/tile-back.png",
        "images/ui/balloon-0.png", "images/ui/balloon-1.png", "images/ui/balloon-2.png", "images/ui/balloon-3.png",
        "images/ui/balloon-4.png", "images/ui/balloon-5.png", "images/ui/tile-0.png", "images/ui/tile-1.png",
        "images/ui/tile-2.png", "images/ui/tile-3.png",
    };

    /// <summary>
    /// Reads the stage's content one piece a frame (a routine for the frames the transition covers), so the
    /// frame that builds the scene does not decode pictures as well.
    /// </summary>
    public static IEnumerator<object?> Preload()
    {
        // Reading the property is the whole purpose: it makes the clips get loaded now, and the
        // value is thrown away.
        _ = RabbitClips.All;
        yield return null;
        foreach (var picture in Pictures)
        {
            // Called for its loading only. The build asks for the same paths again later.
            Picture(picture);
            // One pause per picture: with the 17 listed and the pause after the clips, the routine
            // yields 18 times, and the font is read in the step after the last one.
            yield return null;
        }
        _ = CursiveFont;
    }

    /// <summary>
    /// Both fonts are properties, so they are looked up at each use and not when this class is
    /// first touched.
    /// </summary>
    public static Font PrintFont => Engine.Typography.FontLibrary.Bold;
    public static Font CursiveFont => GameFonts.HebrewCursive;

    public static Button IconButton(string name, Transform parent, string picture, Vector2 anchor, Vector2 position, float size)
    {
        var image = UiFactory.CreateImage(name, parent, Picture(picture), Color.white);
        // The button is a square of the given size. With the aspect preserved, a picture that is
        // not square is fitted inside it instead of being stretched.
        image.rectTransform.Place(anchor, position, new Vector2(size));
        image.preserveAspect = true;
        image.raycastTarget = true;
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

    /// <summary>The prompt panel at the top of the board, with its label.</summary>
    public static (RectTransform Panel, Text Label) PromptPanel(Transform parent, string? key)
    {
        var panel = UiFactory.CreatePanel("panel_SelectLetter", parent, new Color(1, 1, 1, 0.92f));
        panel.raycastTarget = false;
        // Hung from the top centre and moved 180 to the right, away from the mascot on the left.
        panel.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(180, -110), new Vector2(1100, 150));
        var label = UiFactory.CreateLabel("txt_selectletter", panel.transform, "", 80, Ink, bold: true);
        label.rectTransform.Fill(16);
        // Long instructions shrink to fit the panel, from 80 down to no less than 36.
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 36;
        label.resizeTextMaxSize = 80;
        // With a key the label translates itself. With null it stays an empty plain label, and the
        // caller must set both its text and its font.
        if (key != null)
        {
            MenuWidgets.Follow(label);
            label.gameObject.AddComponent<LocalizedLabel>().key = key;
        }
        return (panel.rectTransform, label);
    }

    /// <summary>A letter label over a balloon or tile: big, dark, not a pointer target.</summary>
    public static Text LetterLabel(Transform parent, Vector2 offset, float size, int fontSize)
    {
        var label = UiFactory.CreateLabel("txt_letter", parent, "", fontSize, Ink, bold: true);
        label.rectTransform.Place(new Vector2(0.5f), offset, new Vector2(size));
        // A glyph wider than the square box spills over its sides instead of wrapping.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        var outline = label.gameObject.AddComponent<Outline>();
        // The dark outline keeps the letter readable when a caller turns it white over a bright
        // balloon.
        outline.effectColor = new Color(0.16f, 0.1f, 0.3f, 0.85f);
        outline.effectDistance = new Vector2(4, -4);
        return label;
    }

    public static ParticleEmitter Particles(string name, Transform parent, bool burst, Vector2? position = null)
    {
        var rt = UiFactory.Rect(name, parent);
        // Without a position the emitter sits 80 above the parent's centre. Vector2.Zero has to be
        // passed for the exact centre, as Blast does.
        rt.Place(new Vector2(0.5f), position ?? new Vector2(0, 80), new Vector2(10));
        var emitter = rt.gameObject.AddComponent<ParticleEmitter>();
        emitter.sprite = UiSprites.Star;
        // A burst throws all its particles at once and lets them fall. The other kind runs on and
        // drifts gently upwards.
        if (burst)
        {
            emitter.burstCount = 60;
            emitter.minSpeed = 500; emitter.maxSpeed = 1100;
            emitter.startSize = 46; emitter.endSize = 14;
            emitter.startColor = Color.Hex("#FFD54F");
            // The end colours have alpha 0, so particles fade out over their life instead of
            // vanishing suddenly.
            emitter.endColor = Color.Hex("#FF4081").WithAlpha(0);
            emitter.minLifetime = 1.0f; emitter.maxLifetime = 1.8f;
            emitter.gravity = new Vector2(0, -900);
        }
        else
        {
            emitter.burstCount = 0;
            emitter.loop = true;
            // At 14 a second and lifetimes of 1.2 to 2.2 seconds, about 24 particles are alive on
            // average, and roughly 31 at most.
            emitter.rateOverTime = 14;
            emitter.minSpeed = 60; emitter.maxSpeed = 160;
            emitter.startSize = 30; emitter.endSize = 4;
            emitter.startColor = Color.white;
            emitter.endColor = Color.Hex("#FFEB3B").WithAlpha(0);
            emitter.gravity = new Vector2(0, 40);
            emitter.minLifetime = 1.2f; emitter.maxLifetime = 2.2f;
        }
        return emitter;
    }

    public static ParticleEmitter Blast(Transform parent, Color colour)
    {
        // Starts from the burst settings and overrides them with a smaller, shorter one, so
        // settings not repeated here still come from Particles.
        var emitter = Particles("ps_balloonblast", parent, burst: true, Vector2.Zero);
        emitter.burstCount = 24;
        emitter.minSpeed = 250; emitter.maxSpeed = 600;
        emitter.startSize = 34; emitter.endSize = 6;
        emitter.startColor = colour;
        emitter.endColor = colour.WithAlpha(0);
        emitter.minLifetime = 0.4f; emitter.maxLifetime = 0.8f;
        emitter.gravity = new Vector2(0, -500);
        emitter.sprite = UiSprites.SoftCircle;
        return emitter;
    }

    private static void BuildPanel(Stage stage)
    {
        var root = UiFactory.Rect("PanelCompletePopup", stage.Hud.transform).Fill();
        // The clips from PanelClips animate the alpha of a CanvasGroup at the empty path, so it
        // must sit on the same object as the animator.
        var group = root.gameObject.AddComponent<CanvasGroup>();
        // The name is part of the animation: the clips scale the child "Card" by that path, and
        // renaming it would leave the pop-in without effect.
        var card = UiFactory.CreateImage("Card", root, Picture("images/ui/panel-complete.png"), Color.white);
        card.rectTransform.Place(new Vector2(0.5f), new Vector2(120, 40), new Vector2(720, 520));
        card.raycastTarget = true;
        var title = UiFactory.CreateLabel("Title", card.transform, "", 56, Color.white, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(520, 86));
        MenuWidgets.Follow(title);
        title.gameObject.AddComponent<LocalizedLabel>().key = PanelTitleKey;
        var letters = UiFactory.CreateLabel("txt_BallonLetter", card.transform, "", 150, Color.Hex("#6A1B9A"), bold: true);
        letters.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 0), new Vector2(620, 170));
        // The letters shrink from 150 to no less than 60, so that a longer row still fits the
        // card's width.
        letters.resizeTextForBestFit = true;
        letters.resizeTextMinSize = 60;
        letters.resizeTextMaxSize = 150;
        stage.NextButton = IconButton("NextButton", card.transform, "images/ui/button-next.png", new Vector2(0.5f, 0), new Vector2(0, 26), 140);
        // Shares its object with the animator, whose hide clip ends with an event that names this
        // component's OnLevelCompleteOffCompleted.
        var popup = root.gameObject.AddComponent<PanelCompletePopup>();
        popup.txt_BallonLetter = letters;
        popup.anim = root.gameObject.AddComponent<Animator>();
        popup.anim.runtimeAnimatorController = PanelClips.Controller();
        stage.Panel = popup;
        _ = group;
        // Hidden last, once everything is in place. The panel must be activated before its show
        // state can be seen.
        root.gameObject.SetActive(false);
    }
}
