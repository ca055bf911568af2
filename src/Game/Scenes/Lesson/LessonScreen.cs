/*
 * Lays out the tracing screen and creates the lesson's controller, letter catalogue and tracer
 * along with it. Build is registered at module load and runs once the main scene builds the slot.
 * It first wires the three lesson objects to each other, then creates the visible parts and stores
 * them in the controller's fields, so the controller reaches the screen through those references.
 * The back button ends in LeaveLesson, which the out-of-time popup shares, and Burst makes the
 * star emitters for the board and the trace stars.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes.Tracing;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Scenes.Lesson;

/// <summary>
/// The tracing screen: the letter large in the middle on a board, the title above it, the three trace stars
/// and the reload and back buttons on the left, the accuracy and count-down panels and the level's sticker
/// on the right. The lesson controller, the catalogue and the tracer live on an object of their own, so the
/// lesson selection exists before the screen is first shown.
/// </summary>
public static class LessonScreen
{
    public const string ControllerName = "GameController";
    public const string TracingAreaName = "TracingArea";
    public const string ReloadButtonName = "ReloadButton";
    public const string BackButtonName = "BackButton";
    /// <summary>
    /// Side of the square that holds the letter. The board behind it is 110 larger, 710 in all,
    /// which leaves a rim of 55 on each side.
    /// </summary>
    public const float TracingAreaSize = 600f;

    private static readonly Color LearnBackground = Color.Hex("#E6F6FF");
    private static readonly Color ExerciseBackground = Color.Hex("#FFF1DC");
    private static readonly Vector2 PanelSize = new(400, 230);

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => MainScreens.Register(GameScreens.LEARN_LETTER_SCREEN, Build);

    public static void Build(RectTransform root)
    {
        // Created without a parent, so hiding the screen's root, as the main scene does right
        // after building it, does not deactivate the controller, the catalogue or the tracer.
        var host = new GameObject(ControllerName);
        var controller = host.AddComponent<GameController>();
        var catalogue = host.AddComponent<LetterManager>();
        var content = SharedContent.Current;
        catalogue.hebrewLetters = content.Category(GameController.LetterType.Hebrew);
        catalogue.uppercaseLetters = content.Category(GameController.LetterType.Uppercase);
        catalogue.lowercaseLetters = content.Category(GameController.LetterType.Lowercase);
        catalogue.numberLetters = content.Category(GameController.LetterType.Number);
        // One tracer is shared by the catalogue, the controller's event handlers and the tuning
        // panel, so a setting changed in the panel acts on the tracer that the lesson uses.
        var tracer = TracerRig.Build(host.transform);
        catalogue.curveTracer = tracer;
        controller.letterManager = catalogue;
        controller.ConnectTracerEvents(tracer);

        // The main scene adds this Image to the root before it calls the builder; on a root
        // without one, this line throws.
        root.GetComponent<Image>()!.color = UiPalette.Paper;
        // Both backgrounds fill the whole root, so they are created before the other children,
        // which then lie on top of them.
        controller.Bg_LearnMode = Background("Bg_LearnMode", root, LearnBackground);
        controller.Bg_ExcerciseMode = Background("Bg_ExcerciseMode", root, ExerciseBackground);

        var title = UiFactory.CreateLabel("Title", root, "", 64, UiPalette.Ink, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1200, 110));
        // Long titles shrink to fit the 1200 by 110 box, down to size 36 and never above 64.
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 36;
        title.resizeTextMaxSize = 64;
        controller.text_SelectedLearningMode_Difficulty_Letter = title;

        var board = UiFactory.CreatePanel("Board", root, Color.white);
        board.raycastTarget = false;
        board.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -50), new Vector2(TracingAreaSize + 110));
        var area = UiFactory.Rect(TracingAreaName, board.transform).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(TracingAreaSize));
        controller.learnParentTransform = area;
        controller.ps_OnLetterComplete = Burst("ps_OnLetterComplete", board.transform, UiPalette.Yellow, 60);

        BuildTraceStars(root, controller);
        BuildButtons(root, controller);
        LessonPanels.BuildAccuracyPanel(root, controller, PanelSize);
        LessonPanels.BuildTimerPanel(root, controller, PanelSize);
        LessonPanels.BuildSticker(controller);
        // Built last, so that the open panel lies over the rest of the screen.
        TuningPanel.Build(root, tracer, catalogue);
    }

    private static GameObject Background(string name, RectTransform root, Color colour)
    {
        var image = UiFactory.CreateImage(name, root, null, colour);
        image.rectTransform.Fill();
        image.raycastTarget = false;
        return image.gameObject;
    }

    /// <summary>One star per required trace, down the left side; they light up as the traces are done.</summary>
    private static void BuildTraceStars(RectTransform root, GameController controller)
    {
        var loader = SharedContent.Current.Loader;
        // Either picture may be missing from the content, and the built-in star then takes its
        // place.
        var empty = loader.LoadSprite(ContentLayout.UiPicture("star-empty")) ?? UiSprites.Star;
        var full = loader.LoadSprite(ContentLayout.UiPicture("star-full")) ?? UiSprites.Star;
        var column = UiFactory.Rect("TraceStars", root).Place(new Vector2(0f, 0.5f), new Vector2(330, 60), new Vector2(150, 460));
        // Both arrays share one index: entry k holds the toggle and the burst of the same star,
        // and their length follows RequiredTraces.
        var toggles = new Toggle[GameController.RequiredTraces];
        var bursts = new ParticleEmitter?[GameController.RequiredTraces];
        for (int k = 0; k < toggles.Length; k++)
        {
            // Stars are placed at -75, -230, -385 and so on. The step of 155 against a size of 140
            // leaves a gap of 15, and the column's height of 460 has room for three; a higher
            // RequiredTraces needs a taller column or a smaller step.
            var star = UiFactory.CreateImage("TraceToggle" + k, column, empty, Color.white);
            star.preserveAspect = true;
            star.raycastTarget = false;
            // The first trace's star at the top.
            star.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -75 - 155 * k), new Vector2(140));
            // When both pictures are missing, full and empty are the same sprite, and a white one
            // would look no different when lit; the yellow tint keeps the two states apart.
            var lit = UiFactory.CreateImage("Lit", star.transform, full, full == empty ? UiPalette.Yellow : Color.white);
            lit.preserveAspect = true;
            lit.raycastTarget = false;
            lit.rectTransform.Fill();
            var toggle = star.gameObject.AddComponent<Toggle>();
            toggle.targetGraphic = star;
            toggle.graphic = lit;
            // The stars show progress, so a tap must not switch them; they change through code
            // alone.
            toggle.interactable = false;
            // Starts the star unlit without raising the toggle's change event.
            toggle.SetIsOnWithoutNotify(false);
            toggles[k] = toggle;
            bursts[k] = Burst("ps_onToggleCheck" + k, star.transform, UiPalette.Yellow, 24);
        }
        controller.traceToggles = toggles;
        controller.ps_onToggleCheck = bursts;
    }

    private static void BuildButtons(RectTransform root, GameController controller)
    {
        var back = UiFactory.CreateIconButton(BackButtonName, root, UiSprites.ArrowBack, UiPalette.Orange, new Vector2(130, 130));
        ((RectTransform)back.transform).Place(new Vector2(0f, 1f), new Vector2(110, -100), new Vector2(130, 130));
        // The controller is bound as the listener's target and comes back as c, so the action
        // needs no static lookup for it.
        back.onClick.AddPersistentListener(controller, c =>
        {
            if (SoundController.Instance.Alive()) SoundController.Instance!.PlayButtonSound();
            // The letter is removed before navigating, as LeaveLesson changes the screen without
            // touching the lesson's contents.
            c.ClearLetterPrefabeFromParent();
            LeaveLesson();
        });

        var reload = UiFactory.CreateIconButton(ReloadButtonName, root, UiSprites.Reload, UiPalette.Blue, new Vector2(150, 150));
        ((RectTransform)reload.transform).Place(new Vector2(0f, 0f), new Vector2(330, 150), new Vector2(150, 150));
        reload.onClick.AddPersistentListener(controller, c => c.Btn_ReloadLetter());
    }

    /// <summary>Back to the screen the lesson was opened from; the main screen when there is none.</summary>
    public static void LeaveLesson()
    {
        var navigation = UIController.Instance;
        if (navigation == null) return;
        // Going back needs an entry below the current one, hence at least two: a history of 2
        // returns to the previous screen, while 1 or 0 leads to the main screen.
        if (navigation.lastScreen.Count >= 2) navigation.GotoPreviousScreen();
        else navigation.ChangeScreen(GameScreens.MAIN_SCREEN);
    }

    public static ParticleEmitter Burst(string name, Transform parent, Color colour, int count)
    {
        // A rect of zero size in the middle of the parent, so the emitter sits at the parent's
        // centre. This method just configures the emitter and does not start it.
        var rt = UiFactory.Rect(name, parent).Place(new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var emitter = rt.gameObject.AddComponent<ParticleEmitter>();
        emitter.burstCount = count;
        emitter.sprite = UiSprites.Star;
        emitter.startColor = colour;
        // The end colour is the same hue with no alpha, so the stars fade out while shrinking from
        // 36 to 10.
        emitter.endColor = colour.WithAlpha(0f);
        emitter.startSize = 36f;
        emitter.endSize = 10f;
        return emitter;
    }
}
