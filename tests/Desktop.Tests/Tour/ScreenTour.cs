/*
 * Drives the game through its screens with injected input and a fixed clock, saving a picture and
 * a probe sheet at each stop. Run sets up window, runtime and scene once, then calls Visit for
 * each language and writes that language's text problems. Visit is one long ordered walk: each
 * step relies on the screen the previous one left open. SheetOf derives the expected colours and
 * captions from the live interface, and Save draws a frame and writes both files. Time passes only
 * through Frame, so every wait is a count of frames and not of real seconds.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Desktop;
using LetterTrail.Engine.UI;
using LetterTrail.Game;
using LetterTrail.Game.Scenes;
using LetterTrail.Game.Scenes.Lesson;
using LetterTrail.Game.Scenes.Tracing;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Desktop.Tests.Tour;

/// <summary>
/// The real "Main" scene in a window, used by taps as a child would, in each language: every screen of the
/// menus, the lesson and the overlays is saved as "LANGUAGE-NAME.png" with a probe sheet beside it, and the
/// localisation problems met on the way go to "LANGUAGE-texts.txt".
/// </summary>
public sealed class ScreenTour
{
    public const string Flag = "--tour";
    public const string ChildId = "tour-child";
    public const float Step = 1f / 60f;
    /// <summary>
    /// Waited after a tap that changes screens; at 60 steps a second this is about 138 frames.
    /// </summary>
    private const float TransitionSeconds = 2.3f;
    private const string MissingKeyWarning = "Missing localisation key";

    /// <summary>Screens every language is shot on, in the order the tour reaches them.</summary>
    public static readonly string[] Shots =
    {
        "main", "alphabets", "grid", "hebrew-grid", "letter-popup", "lesson", "letter-complete", "difficulty", "gift",
        "album", "gate", "settings", "game-settings", "contact", "language", "register", "login", "create-child", "minigames", "minigame-types",
        "loading", "popup",
    };

    private readonly Runtime _rt;
    private readonly ShotDevice _device;
    private readonly string _folder;
    private string _language = "English";

    private ScreenTour(Runtime rt, ShotDevice device, string folder)
    {
        _rt = rt;
        _device = device;
        _folder = folder;
    }

    /// <summary>
    /// The data folder is redirected before the runtime exists and before any setting is stored, so
    /// the tour's data lands beside its pictures. The privacy setting is stored before the main
    /// scene loads, and the child's progress is initialised once for all languages. Returns 0 when
    /// the tour completes; a step that fails throws.
    /// </summary>
    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        DataPaths.Override = Path.Combine(folder, "data");
        using var window = new WindowDevice(1920, 1080, "Screen tour");
        // The tour steps its own clock; waiting for the display would only make it slow.
        Raylib_cs.Raylib.SetTargetFPS(0);
        var device = new ShotDevice(window);
        using var rt = new Runtime(device);
        rt.MakeCurrent();
        rt.SuppressDeviceInput = true;
        using var logs = Log.Capture();
        var tour = new ScreenTour(rt, device, folder);
        StoredSettings.SetInt("DataPrivacyStatus", 1);
        GameScenes.RegisterAll();
        rt.LoadSceneNow(GameScenes.Main);
        tour.Seconds(3f);
        ProgressManager.Instance!.InitializeProgressForChild(ChildId);
        foreach (var language in Localization.Languages)
        {
            // Cleared before each visit, so a language's text file holds only warnings logged
            // during its own visit.
            logs.Clear();
            tour.Visit(language);
            File.WriteAllLines(Path.Combine(folder, language + "-texts.txt"),
                logs.Entries.Where(e => e.Message.StartsWith(MissingKeyWarning, StringComparison.Ordinal)).Select(e => e.Message)
                    .Concat(tour._untranslated).Distinct());
            tour._untranslated.Clear();
        }
        rt.Shutdown();
        return 0;
    }

    /// <summary>
    /// Filled by SheetOf as a side effect and emptied by Run after each language. The same caption
    /// can be met on several pictures, which is why Run removes duplicates.
    /// </summary>
    private readonly List<string> _untranslated = new();

    private UIController Ui => UIController.Instance ?? throw new InvalidOperationException("no navigation");

    /// <summary>
    /// The order matters: the lesson must be traced to reach the completion popup, that popup leads
    /// to the difficulty choice, and the exercise after it leads to the gift. Where no tap leads
    /// on, DisableAllScreensAndGoTo gives the next part a known starting screen.
    /// </summary>
    private void Visit(string language)
    {
        _language = language;
        Ui.SetLanguage(language);
        Ui.DisableAllScreensAndGoTo(MAIN_SCREEN);
        Frames(30);
        ShotOf("main", MAIN_SCREEN);

        TapAndWait(MAIN_SCREEN, "LearnToWriteButton");
        ShotOf("alphabets", LEARNTOWRITE_SCREENLEVEL);
        TapAndWait(LEARNTOWRITE_SCREENLEVEL, "HebrewButton");
        ShotOf("hebrew-grid", HEBREW_LETTERSELECTION);
        Ui.DisableAllScreensAndGoTo(LEARNTOWRITE_SCREENLEVEL);
        Frames(2);
        TapAndWait(LEARNTOWRITE_SCREENLEVEL, "UppercaseButton");
        ShotOf("grid", UPPERALPHA_LETTERSELECTION);

        Tap(UPPERALPHA_LETTERSELECTION, "Letter_2");
        Seconds(0.8f);
        ShotOf("letter-popup", LETTERSELECTION_POPUP);
        TapAndWait(LETTERSELECTION_POPUP, "LearnButton");
        WaitUntilTracing();
        ShotOfLesson();
        // Completes the stroke that ShotOfLesson left half drawn with the button held, so it must
        // come directly after it. With the two whole traces below, the letter is traced three
        // times before the completion popup is awaited.
        FinishTrace();
        TraceWhole();
        TraceWhole();
        Until(() => Shown(LETTER_COMPLETE_POPUP), 300);
        Seconds(0.8f);
        ShotOf("letter-complete", LETTER_COMPLETE_POPUP);

        Tap(LETTER_COMPLETE_POPUP, LessonPopups.NextButtonName);
        Seconds(0.8f);
        ShotOf("difficulty", EXCERCISE_DIFFICULTY_POPUP);
        TapAndWait(EXCERCISE_DIFFICULTY_POPUP, "BtnEasy");
        for (int i = 0; i < GameController.RequiredTraces; i++) TraceWhole();
        Until(() => Shown(STICKER_REWARD_POPUP), 300);
        Seconds(0.8f);
        var gift = SheetOf(STICKER_REWARD_POPUP);
        // The gift popup lies over the lesson through a translucent backdrop, so the expected
        // colour is a blend of both: a lesson channel of 0.8 under a backdrop of 0 with alpha 0.5
        // gives 0.4.
        var below = BackgroundOf(LEARN_LETTER_SCREEN);
        var dim = MainScene.PopupBackdrop;
        var dimmed = new Color(below.r + (dim.r - below.r) * dim.a, below.g + (dim.g - below.g) * dim.a, below.b + (dim.b - below.b) * dim.a, 1f);
        gift.Colour("the lesson dimmed behind the gift", 12, 12, dimmed, 12);
        var box = ScreenRect((RectTransform)Ui.screensParent[(int)STICKER_REWARD_POPUP]!.transform.FindDeep("GiftBox")!);
        // The centre of the box must differ from the dimmed lesson, which shows that the box is
        // drawn at all.
        gift.Covered("gift box", box.center.X, box.center.Y, dimmed);
        Save("gift", gift);
        Tap(STICKER_REWARD_POPUP, "GiftBox");
        Seconds(2.5f);

        Ui.DisableAllScreensAndGoTo(MAIN_SCREEN);
        Frames(2);
        Tap(MAIN_SCREEN, "StickerAlbumButton");
        Seconds(0.8f);
        ShotOf("album", STICKER_COLLECTION_POPUP);

        Ui.DisableAllScreensAndGoTo(MAIN_SCREEN);
        Frames(2);
        Tap(MAIN_SCREEN, "SettingsButton");
        Seconds(0.8f);
        var gate = QX_Singleton<PaternalGate>.Instance!._parentscreen!;
        Shot("gate", (RectTransform)gate.transform);
        // The gate is closed by hand, without solving it; the settings screens below are opened
        // directly instead.
        gate.SetActive(false);

        foreach (var (name, screen) in new[] { ("settings", SETTING_SCREEN), ("game-settings", GAMESSETTING_SCREEN), ("contact", CONTACTUS_SCREEN), ("language", LANGUAGE_SELECTION),
                     ("register", REGISTER_SCREEN), ("login", LOGIN_SCREEN), ("create-child", CREATE_PROFILE), ("minigames", MINIGAME_SCREENLEVEL) })
        {
            Ui.DisableAllScreensAndGoTo(screen);
            Frames(20);
            ShotOf(name, screen);
        }
        Tap(MINIGAME_SCREENLEVEL, "FindLetterButton");
        Seconds(0.8f);
        ShotOf("minigame-types", MINIGAME_LETTERSELECTION_POPUP);

        Ui.DisableAllScreensAndGoTo(MAIN_SCREEN);
        var hud = QX_Singleton<QX_HUD>.Instance!;
        hud.ShowLoading();
        Seconds(0.5f);
        var loading = SheetOf((RectTransform)hud._Hud!.transform);
        var spinner = (RectTransform)hud._Hud!.transform.FindDeep("objLoading")!;
        // The spinner must have a solid face behind it: without one there is no colour to compare
        // with, and reading Value throws.
        loading.Ink("loading animation", ScreenRect(spinner), FaceBehind(spinner)!.Value);
        Save("loading", loading);
        hud.HideLoading(QX_HUD.HudHideState.SUCCESS);
        Seconds(1.5f);
        var popups = QX_Singleton<QX_Popup>.Instance!;
        popups.ShowCustompopup("Please check the internet connection and try again.", QX_Popup.PopupButtons.OKCANCEL);
        Seconds(0.8f);
        Shot("popup", (RectTransform)popups._custompopup!.transform);
        popups.HideCustompopup();
        Frames(2);
    }

    // ---- the lesson ----

    private CurveTracer Tracer => GameController.Instance!.letterManager!.curveTracer!;

    /// <summary>
    /// Looked up on every use and not kept, so a letter instance replaced between traces cannot be
    /// used by mistake.
    /// </summary>
    private RectTransform Letter => (RectTransform)GameController.Instance!.letterManager!.currentLetterInstance!.transform;

    /// <summary>
    /// Waits at most 3000 frames, which is 50 seconds of game time.
    /// </summary>
    private void WaitUntilTracing() => Until(() => Tracer.isTracing, 3000);

    private List<Vector3> Stroke(int curve) => Letter.GetComponent<TangentBezierCurveE>()!.CurveData!.curves[curve].preCalculatedPoints;

    private int StrokeCount => Letter.GetComponent<TangentBezierCurveE>()!.CurveData!.curves.Count;

    /// <summary>
    /// Turns a point of the letter into picture pixels. World y counts from the bottom and picture
    /// y from the top, so at a height of 1080 a world y of 800 becomes 280.
    /// </summary>
    private Vector2 ScreenOf(Vector3 local)
    {
        var world = Letter.TransformPoint(local);
        return new Vector2(world.X, _device.Height - world.Y);
    }

    /// <summary>Half of the first stroke drawn by the finger, then the picture: letter, segments, markers.</summary>
    private void ShotOfLesson()
    {
        var first = Stroke(0);
        // The button stays down while the picture is taken, so the stroke is still in progress;
        // FinishTrace carries on from the same sample.
        Drag(first, 0, first.Count / 2, release: false);
        Frames(3);
        var sheet = SheetOf(LEARN_LETTER_SCREEN);
        // A quarter of the way along the stroke is the middle of the half just drawn: with 40
        // samples, 0 to 19 are drawn and sample 10 is probed.
        var traced = ScreenOf(first[first.Count / 4]);
        sheet.Colour("traced segment", traced.X, traced.Y, TracingTemplates.SegmentColour, 40);
        var last = Stroke(StrokeCount - 1);
        var untraced = ScreenOf(last[last.Count / 2]);
        sheet.Covered("letter stroke not yet traced", untraced.X, untraced.Y, BackgroundOf(LEARN_LETTER_SCREEN));
        Save("lesson", sheet);
    }

    private void FinishTrace()
    {
        var first = Stroke(0);
        // No new press, since the button is still down from ShotOfLesson. The remaining strokes
        // each get a press and a release of their own.
        Drag(first, first.Count / 2, first.Count, release: true, pressFirst: false);
        for (int c = 1; c < StrokeCount; c++) Drag(Stroke(c), 0, Stroke(c).Count, release: true);
        Seconds(1.2f);
    }

    private void TraceWhole()
    {
        WaitUntilTracing();
        for (int c = 0; c < StrokeCount; c++) Drag(Stroke(c), 0, Stroke(c).Count, release: true);
        Seconds(1.2f);
    }

    /// <summary>
    /// Moves the finger one sample per frame from "from" up to but not including "to". The press
    /// goes with the first position, and the release gets a frame of its own. With release false
    /// the button is left down for the next call to continue.
    /// </summary>
    private void Drag(List<Vector3> samples, int from, int to, bool release, bool pressFirst = true)
    {
        for (int i = from; i < to; i++)
        {
            var p = ScreenOf(samples[i]);
            bool press = pressFirst && i == from;
            // Input counts y from the bottom, so ScreenOf's flip is undone here. The variables are
            // declared inside the loop, so each queued change keeps its own point.
            Inject(s => { s.SetMousePosition(new Vector2(p.X, _device.Height - p.Y)); if (press) s.SetButton(0, true); });
            Frame();
        }
        if (!release) return;
        Inject(s => s.SetButton(0, false));
        Frame();
    }

    // ---- shots and probes ----

    private void ShotOf(string name, UIController.GameScreens screen) => Shot(name, (RectTransform)Ui.screensParent[(int)screen]!.transform);

    private void Shot(string name, RectTransform root)
    {
        // Checked before the shot, so a tap that did not open its screen stops the tour instead of
        // saving a picture of something else.
        if (!root.gameObject.activeInHierarchy) throw new InvalidOperationException(name + ": " + root.gameObject.Name + " is not shown in " + _language);
        Save(name, SheetOf(root));
    }

    private ProbeSheet SheetOf(UIController.GameScreens screen) => SheetOf((RectTransform)Ui.screensParent[(int)screen]!.transform);

    private Color BackgroundOf(UIController.GameScreens screen) => Ui.screensParent[(int)screen]!.GetComponent<Image>()!.color;

    /// <summary>Every interactable button's face and every localised caption that lies fully on the screen.</summary>
    private ProbeSheet SheetOf(RectTransform root)
    {
        var sheet = new ProbeSheet();
        foreach (var button in root.GetComponentsInChildren<Button>())
        {
            // A disabled button, or one whose face is a picture or translucent, has no single
            // colour to expect.
            if (!button.IsInteractable() || button.targetGraphic is not Image face || !IsSolid(face)) continue;
            var r = ScreenRect((RectTransform)button.transform);
            if (!OnScreen(r) || r.width < 60 || r.height < 60) continue;
            // Just inside the left edge at half height: clear of captions and pictures, inside the rounded corners.
            sheet.Colour(button.gameObject.Name + " face", r.xMin + 14, r.y + r.height / 2, face.color, 36);
        }
        foreach (var label in root.GetComponentsInChildren<LocalizedLabel>())
        {
            if (label.GetComponent<Text>() is not { } text || text.text.Length == 0) continue;
            // A caption equal to its key has no translation. This is noted before the checks
            // below, so it also covers captions that get no probe.
            if (text.text == label.key) _untranslated.Add(_language + ": '" + label.key + "' shows its key on " + root.gameObject.Name);
            // A caption inside a disabled control gets no face and therefore no probe, as does one
            // without a solid colour behind it.
            var face = text.GetComponentInParent<Selectable>() is { } owner && !owner.IsInteractable() ? null : FaceBehind(text);
            var r = ScreenRect(text.rectTransform);
            if (face == null || !OnScreen(r)) continue;
            sheet.Ink(label.key + " caption", r, face.Value);
        }
        return sheet;
    }

    /// <summary>The opaque colour the caption is written on: its nearest opaque, untextured ancestor image.</summary>
    private static Color? FaceBehind(Component item)
    {
        // Starts at the parent, so the item's own image is not taken for its background. The
        // nearest enabled image decides: if it is not solid the answer is null, since whatever
        // lies further back is not what the item is drawn on.
        for (var t = item.transform.parent; t != null; t = t.parent)
        {
            if (t.GetComponent<Image>() is not { } image || !image.enabled) continue;
            return IsSolid(image) ? image.color : null;
        }
        return null;
    }

    /// <summary>An opaque face of one colour: the kit's plain shapes, not a picture or an open frame.</summary>
    private static bool IsSolid(Image image)
        => image.color.a >= 1f && (image.sprite == null || image.sprite == UiSprites.Button || image.sprite == UiSprites.RoundedRect || image.sprite == UiSprites.White);

    /// <summary>
    /// Converts to top-left-origin pixels from two opposite corners, which suffices for a rectangle
    /// that is not rotated. The flip swaps top and bottom: at a height of 1080, world y from 700 to
    /// 800 becomes 280 to 380.
    /// </summary>
    private RectF ScreenRect(RectTransform rt)
    {
        var r = rt.rect;
        var a = rt.TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        var b = rt.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        float h = _device.Height;
        return RectF.MinMax(MathF.Min(a.X, b.X), h - MathF.Max(a.Y, b.Y), MathF.Max(a.X, b.X), h - MathF.Min(a.Y, b.Y));
    }

    /// <summary>
    /// Must fit entirely, because a probe on a cut-off item would look outside the picture; under 4
    /// pixels there is too little to check.
    /// </summary>
    private bool OnScreen(RectF r) => r.xMin >= 0 && r.yMin >= 0 && r.xMax <= _device.Width && r.yMax <= _device.Height && r.width >= 4 && r.height >= 4;

    private void Save(string name, ProbeSheet sheet)
    {
        string file = Path.Combine(_folder, _language + "-" + name);
        // Set before the frame that is to be saved. The sheet was measured before this frame, so
        // whatever is probed must have come to rest by then, hence the waits before the shots.
        _device.DrawNext = true;
        Frame();
        if (!_device.SaveScreenshot(file + ".png")) throw new IOException("no screenshot for " + file);
        sheet.Save(file + ".probes");
    }

    // ---- input and time ----

    private bool Shown(UIController.GameScreens screen) => Ui.screensParent[(int)screen]!.activeInHierarchy;

    /// <summary>
    /// Presses at the target's centre and releases one frame later, so the game sees both states.
    /// World coordinates already have the bottom origin that input uses, so nothing is flipped.
    /// Nothing here checks that the target is visible or uncovered.
    /// </summary>
    private void Tap(UIController.GameScreens screen, string name)
    {
        var target = Ui.screensParent[(int)screen]!.transform.FindDeep(name) as RectTransform
            ?? throw new InvalidOperationException(name + " not found on " + screen);
        var world = target.TransformPoint(new Vector3(target.rect.center, 0f));
        Inject(s => { s.SetMousePosition(new Vector2(world.X, world.Y)); s.SetButton(0, true); });
        Frame();
        Inject(s => s.SetButton(0, false));
        Frame();
    }

    private void TapAndWait(UIController.GameScreens screen, string name)
    {
        Tap(screen, name);
        Seconds(TransitionSeconds);
    }

    /// <summary>
    /// Only queues the change for the runtime, so callers step a frame after each one.
    /// </summary>
    private void Inject(Action<InputState> change) => _rt.InjectedInput.Enqueue(change);

    private void Frame() => _rt.Frame(Step);

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// Rounds up, so a wait is not cut short: 0.51 seconds is 30.6 steps and becomes 31 frames.
    /// </summary>
    private void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step));

    /// <summary>
    /// Tests before each frame, so a condition that already holds costs no time, and once more
    /// after the last, so one met on the final frame still counts.
    /// </summary>
    private void Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Frame();
        if (!condition()) throw new TimeoutException("the tour waited in vain in " + _language);
    }
}
