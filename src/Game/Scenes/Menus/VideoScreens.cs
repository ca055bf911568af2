/*
 * Builds the video library and the video player, and registers both builders with MainScreens when
 * the module loads. The library builder lays out one card per Hebrew letter and gives the grid to
 * a VideoSelectionManager. The player builder assembles picture, controls and heading, hands them
 * to a VideoPlaybackManager, then passes that manager to the library and letter popup found beside
 * it under the same parent. Those two must therefore exist before the player is built. Two small
 * behaviours support the player's controls: one swaps the pause icon, the other forwards pointer
 * presses on the slider.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes.Overlays;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>The video library (a letter grid with download and watched marks) and the video player screen.</summary>
internal static class VideoScreens
{
    /// <summary>
    /// Shared by the small screen on each library card, the player's panel and, slightly
    /// transparent, its control bar.
    /// </summary>
    public static readonly Color VideoBackdrop = Color.Hex("#2E2A45");

#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls Register by itself before other code in this module is used, so no caller
    /// has to. CA2255 warns about module initializers in libraries, which is why it is switched off
    /// for this line.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        MainScreens.Register(GameScreens.VIDEO_SELCTION, root => BuildLibrary(root));
        MainScreens.Register(GameScreens.VIDEO_LETTER_SCREEN, root => BuildPlayer(root));
    }

    public static VideoSelectionManager BuildLibrary(RectTransform root)
    {
        root.GetComponent<Image>()!.color = MenuWidgets.Grass;
        MenuWidgets.Title(root, "Menu.Videos.Title", -75);
        MenuWidgets.Back(root, "Menu.Back", c => c.ChangeScreen(GameScreens.MAIN_SCREEN));

        var letters = CharacterSets.HebrewLetters;
        // Loaded once and shared by all the cards; the drawn star stands in when the picture
        // cannot be had.
        var star = MenuWidgets.Picture("images/ui/star-full.png") ?? UiSprites.Star;
        // Hebrew is read from the right: its first letter sits top right.
        var grid = CardGrid.Build(root, "Videos", letters.Length, columns: 9, rightToLeft: true,
            (parent, i, position, cell) => VideoCard(parent, i, letters[i], CardGrid.Colours[i % CardGrid.Colours.Length], position, cell, star));

        var manager = root.gameObject.AddComponent<VideoSelectionManager>();
        manager.buttonParent = grid;
        // Takes no arguments, so the finished cards must already be in the grid and the grid in
        // buttonParent when it is called.
        manager.InitializeVideoButtonUIList();
        return manager;
    }

    /// <summary>
    /// Builds one card whose badge icons and star all start hidden. Their object names come from
    /// constants of VideoSelectionManager, so use those constants rather than literals when adding
    /// or renaming a mark.
    /// </summary>
    private static void VideoCard(RectTransform grid, int index, string letter, Color colour, Vector2 position, Vector2 cell, Sprite star)
    {
        var face = CardGrid.Face(grid, "Video_" + index, position, cell);

        // A small screen with the letter on it, so the card reads as "a film of this letter".
        var screen = UiFactory.CreateImage("Screen", face.transform, UiSprites.RoundedRect, VideoBackdrop);
        // Starts 22% up the card, leaving the strip below mostly to the badge.
        screen.rectTransform.Set(new Vector2(0, 0.22f), new Vector2(1, 1), new Vector2(0.5f), new Vector2(0, -4), new Vector2(-22, -22));
        screen.raycastTarget = false;
        // The smaller of the two limits wins, so the letter suits both wide and narrow cells: a
        // 200 by 180 cell gives min(81, 110) = 81.
        var glyph = UiFactory.CreateLabel("Glyph", screen.transform, letter, (int)MathF.Min(cell.Y * 0.45f, cell.X * 0.55f), colour, bold: true);
        glyph.rectTransform.Fill(4);
        glyph.horizontalOverflow = HorizontalWrapMode.Overflow;

        // Sized from the shorter side of the cell: 200 by 180 gives a badge of 54 and, at 1.1
        // times that, a star of about 59.
        float icon = MathF.Min(cell.X, cell.Y) * 0.3f;
        var badge = UiFactory.CreateImage("Badge", face.transform, UiSprites.Circle, UiPalette.Ink.WithAlpha(0.85f));
        badge.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(icon, icon));
        badge.raycastTarget = false;
        // The three icons fill the same badge on top of one another, so at most one should be
        // active at a time. With none active only the plain circle shows.
        Icon(badge.transform, VideoSelectionManager.IconDownloadName, VideoIcons.Download, UiPalette.Yellow, false);
        Icon(badge.transform, VideoSelectionManager.IconCheckName, UiSprites.Checkmark, UiPalette.Green, false);
        Icon(badge.transform, VideoSelectionManager.IconProgressName, VideoIcons.Spinner, Color.white, true);

        var watched = UiFactory.CreateImage(VideoSelectionManager.StarName, face.transform, star, Color.white);
        watched.rectTransform.Place(new Vector2(1, 1), new Vector2(-6, -6), new Vector2(icon * 1.1f, icon * 1.1f));
        watched.raycastTarget = false;
        watched.gameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the icon inactive, so whoever uses it must switch it on. The cards ignore the
    /// returned object, while PopupIcons passes it to its caller.
    /// </summary>
    private static GameObject Icon(Transform badge, string name, Sprite sprite, Color colour, bool spins)
    {
        var icon = UiFactory.CreateImage(name, badge, sprite, colour);
        icon.rectTransform.Fill(8);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        // One full turn takes 1.5 seconds.
        if (spins) icon.gameObject.AddComponent<LoadingSpinner>().degreesPerSecond = 240f;
        icon.gameObject.SetActive(false);
        return icon.gameObject;
    }

    /// <summary>The letter popup's three icons on its video button: download, downloaded, downloading (turning).</summary>
    public static (GameObject Download, GameObject Check, GameObject Progress) PopupIcons(Transform badge)
        => (Icon(badge, "IconDownload", VideoIcons.Download, UiPalette.Blue, false),
            Icon(badge, "IconCheck", UiSprites.Checkmark, UiPalette.Green, false),
            Icon(badge, "IconProgress", VideoIcons.Spinner, UiPalette.Blue, true));

    public static VideoPlaybackManager BuildPlayer(RectTransform root)
    {
        root.GetComponent<Image>()!.color = MenuWidgets.Sky;
        var heading = UiFactory.CreateLabel("Heading", root, "", 84, UiPalette.Ink, bold: true);
        MenuWidgets.Follow(heading);
        heading.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -75), new Vector2(1300, 130));
        heading.resizeTextForBestFit = true;
        heading.resizeTextMinSize = 40;
        heading.resizeTextMaxSize = 84;

        // The video area: the picture on top, the controls in a bar along its bottom edge.
        var panel = UiFactory.CreateImage("VideoPanel", root, UiSprites.RoundedRect, VideoBackdrop);
        // Below the heading, which takes the top 205 pixels.
        panel.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -64), new Vector2(1152, 778));
        var picture = UiFactory.Rect("VideoPlayerPanel", panel.transform);
        // The centre lies 324 below the panel's top, half of 648, so the 16:9 picture fills the
        // top 648 of the panel's 778 units. The 130 left over are exactly the height of the
        // control bar; change these numbers together.
        picture.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -324), new Vector2(1152, 648));
        var display = GameObject.CreateWith<RectTransform>("VideoDisplay", picture).AddComponent<RawImage>();
        display.rectTransform.Fill();
        display.color = Color.white;
        display.raycastTarget = false;
        var player = panel.gameObject.AddComponent<VideoPlayer>();

        var bar = UiFactory.CreateImage("Controls", panel.transform, UiSprites.RoundedRect, VideoBackdrop.WithAlpha(0.85f));
        // Stretches with the panel's width but keeps its height of 130 at the bottom edge.
        bar.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 130));
        var toggle = PlayPause(bar.rectTransform);
        var replay = RoundButton(bar.rectTransform, "ReplayButton", VideoIcons.Replay, UiPalette.Orange, new Vector2(0, 0.5f), new Vector2(170, 0));
        var fullscreen = RoundButton(bar.rectTransform, "FullscreenButton", VideoIcons.Fullscreen, UiPalette.Purple, new Vector2(1, 0.5f), new Vector2(-20, 0));
        var slider = UiFactory.CreateSlider("VideoSlider", bar.transform, 0, 1, UiPalette.Yellow);
        // The width is the bar's less 600, shifted right by 20, so the left edge stays at 320 for
        // any bar width, clear of the replay button, which ends at 294. In the 1152-wide panel the
        // slider ends at 872 and the fullscreen button begins at 1008.
        slider.rectTransform().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(20, 0), new Vector2(-600, 110));

        var manager = root.gameObject.AddComponent<VideoPlaybackManager>();
        manager.videoPlayer = player;
        manager.videoDisplay = display;
        manager.playPauseToggle = toggle;
        manager.replayButton = replay;
        manager.videoSlider = slider;
        manager.txt_HeadingVideoScreen = heading;
        manager.videoPanel = panel.rectTransform;
        manager.videoPlayerPanel = picture;
        manager.fullscreenButton = fullscreen;
        // The slider keeps its own dragging; this relay on the same object only tells the manager
        // when a press starts and ends.
        var scrub = slider.gameObject.AddComponent<PointerRelay>();
        scrub.onPointerDown.AddPersistentListener(manager, m => m.OnMouseDownScrub());
        scrub.onPointerUp.AddPersistentListener(manager, m => m.OnMouseUpScrub());

        // The library and the letter popup come earlier in the slot order: they get this screen's manager now.
        var canvas = root.parent;
        // Looks only at direct children of the root's parent and only at components on the child
        // itself. Children without either component are skipped, and a root with no parent skips
        // the whole loop. A library or popup added later gets no manager from here.
        for (int i = 0; canvas != null && i < canvas.childCount; i++)
        {
            var slot = canvas.GetChild(i).gameObject;
            if (slot.GetComponent<VideoSelectionManager>() is { } library) library.videoPlaybackManager = manager;
            if (slot.GetComponent<LetterSelectionPopup>() is { } popup) popup.videoPlaybackManager = manager;
        }

        // Last, so it stays on top of the picture in fullscreen.
        MenuWidgets.Back(root, "Menu.Back", c => c.GotoPreviousScreen());
        return manager;
    }

    /// <summary>
    /// Lets a component such as Slider be placed like a graphic. The cast throws if the object has
    /// a plain Transform.
    /// </summary>
    private static RectTransform rectTransform(this Component c) => (RectTransform)c.transform;

    /// <summary>
    /// Stacks both icons on one circle. The toggle drives the play icon as its own graphic, and
    /// ToggleIcons drives the pause icon the opposite way. Both icons ignore the pointer, so
    /// presses land on the circle.
    /// </summary>
    private static Toggle PlayPause(RectTransform bar)
    {
        var root = UiFactory.CreateImage("PlayPauseToggle", bar, UiSprites.Circle, UiPalette.Green);
        root.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(124, 124));
        var play = UiFactory.CreateImage("Play", root.transform, VideoIcons.Play, Color.white);
        play.rectTransform.Fill(22);
        play.raycastTarget = false;
        var pause = UiFactory.CreateImage("Pause", root.transform, VideoIcons.Pause, Color.white);
        pause.rectTransform.Fill(22);
        pause.raycastTarget = false;
        var toggle = root.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = root;
        toggle.graphic = play;
        // Starts in the on state, which shows the play icon, without raising a change event.
        toggle.SetIsOnWithoutNotify(true);
        root.gameObject.AddComponent<ToggleIcons>().Set(toggle, pause);
        return toggle;
    }

    private static Button RoundButton(RectTransform bar, string name, Sprite icon, Color colour, Vector2 anchor, Vector2 position)
    {
        var face = UiFactory.CreateImage(name, bar, UiSprites.Circle, colour);
        // The anchor also serves as the pivot, so the position is the distance between matching
        // edges: anchor x = 1 with -20 leaves 20 units to the right of the button.
        face.rectTransform.Set(anchor, anchor, anchor, position, new Vector2(124, 124));
        var image = UiFactory.CreateImage("Icon", face.transform, icon, Color.white);
        image.rectTransform.Fill(24);
        image.raycastTarget = false;
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        // Only the common click response is bound here; the face passed in is ignored. What the
        // button does in the player is left to the manager that receives it.
        button.onClick.AddPersistentListener(face, _ => MenuWidgets.Click());
        return button;
    }
}

/// <summary>Shows the pause icon while the play/pause toggle is off (playing), the play icon while it is on.</summary>
internal sealed class ToggleIcons : Behaviour
{
    public Toggle? toggle;
    public Graphic? offIcon;

    public void Set(Toggle t, Graphic off) { toggle = t; offIcon = off; }

    /// <summary>
    /// Reads the state each frame instead of listening for changes, so it also follows
    /// SetIsOnWithoutNotify, which raises no event. Until Set has supplied both references it does
    /// nothing.
    /// </summary>
    protected override void LateUpdate()
    {
        if (toggle != null && offIcon != null) offIcon.enabled = !toggle.isOn;
    }
}

/// <summary>Passes pointer down and up on its object to handlers bound in the scene, beside the object's own handling.</summary>
public sealed class PointerRelay : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Created with the component, so listeners can be bound as soon as it is added; the private
    /// setter keeps other classes from replacing the event.
    /// </summary>
    public EngineEvent onPointerDown { get; private set; } = new();
    public EngineEvent onPointerUp { get; private set; } = new();

    /// <summary>
    /// The event data is dropped, so a handler learns that a press began but not where; the scrub
    /// position has to come from the slider.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke();
    public void OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke();
}
