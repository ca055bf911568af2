/*
 * Checks the sticker album in the real main scene: when it registers, when it starts, when it
 * loads letters and which way its pages run. The popup exists but is inactive from the scene load,
 * and its first opening shows tab 0. Letter content is loaded by category as a page is shown, so
 * the tests check the state before opening the album as well as after. Reading direction is
 * measured from positions on the screen and compared with the letter grid.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Menus;

public class StickerAlbumTests
{
    [Fact]
    public void The_album_is_registered_from_the_scene_load_and_starts_at_its_first_opening()
    {
        using var w = new MenusWorld();
        var album = StickerManager.Instance;
        Assert.True(album.Alive(), "no album instance before the album is opened");
        // The popup is still closed, so the search has to include inactive objects (true) to find
        // the album.
        Assert.Same(w.Screen(STICKER_COLLECTION_POPUP).GetComponentInChildren<StickerManager>(true), album);
        Assert.False(w.Shown(STICKER_COLLECTION_POPUP));
        // Not started yet: no tab has been opened.
        Assert.All(album!.tabPanels, p => Assert.False(p!.activeSelf));

        w.Tap(MAIN_SCREEN, "StickerAlbumButton");
        w.Host.Frames(2);
        Assert.True(w.Shown(STICKER_COLLECTION_POPUP));
        Assert.True(album.tabPanels[0]!.activeInHierarchy);
        Assert.False(w.Logs.Contains(LogLevel.Error, "No sticker album is registered"));
    }

    // Building the main scene reads no letter file; an album page puts its letters' stickers in when it first shows.
    [Fact]
    public void Letters_are_read_when_first_needed_and_an_album_page_gets_its_stickers_when_it_shows()
    {
        using var w = new MenusWorld();
        var categories = SharedContent.Current.Categories;
        // Checked before the album is touched; otherwise a category loaded at scene start could
        // pass for one loaded on demand.
        Assert.All(categories, c => Assert.False(c.IsLoaded));

        w.Tap(MAIN_SCREEN, "StickerAlbumButton");
        w.Host.Frames(2);
        var album = StickerManager.Instance!;
        // Opening the album shows the Hebrew page, which loads that category and leaves the
        // numbers unread until their tab is chosen.
        Assert.True(categories[(int)GameController.LetterType.Hebrew].IsLoaded);
        Assert.False(categories[(int)GameController.LetterType.Number].IsLoaded);
        album.Btn_Tabs((int)GameController.LetterType.Number);
        w.Host.Frames(1);
        var letters = categories[(int)GameController.LetterType.Number].letters;
        var row = album.numbersPanelSticker[3];
        // Row 3 must hold the very sprite objects of letter 3, so a shifted row or swapped levels
        // would fail.
        Assert.Same(letters[3]!.easySticker, row.imgStickerEasy!.sprite);
        Assert.Same(letters[3]!.mediumSticker, row.imgStickerMedium!.sprite);
        Assert.Same(letters[3]!.hardSticker, row.imgStickerHard!.sprite);
    }

    /// <summary>
    /// World x of the rectangle's centre; taking the centre and not the position keeps the result
    /// independent of the pivot.
    /// </summary>
    private static float X(Transform t) => ((RectTransform)t).TransformPoint(new System.Numerics.Vector3(((RectTransform)t).rect.center, 0)).X;

    // The album reads the way the letter grid of the same alphabet does.
    [Theory]
    [InlineData(GameController.LetterType.Hebrew, HEBREW_LETTERSELECTION, 0)]
    [InlineData(GameController.LetterType.Uppercase, UPPERALPHA_LETTERSELECTION, 1)]
    [InlineData(GameController.LetterType.Number, NUMBER_SELECTION, 2)]
    public void A_page_runs_in_the_direction_of_its_alphabet_grid(GameController.LetterType type, UIController.GameScreens gridScreen, int tab)
    {
        using var w = new MenusWorld();
        w.Ui.DisableAllScreensAndGoTo(gridScreen);
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
        // Letter 0 standing to the right of letter 1 means the grid runs right to left.
        bool gridRightToLeft = X(w.Find(gridScreen, "Letter_0")) > X(w.Find(gridScreen, "Letter_1"));
        // Ties the measured direction to the alphabet, so grid and album cannot both be wrong in
        // the same way and still agree.
        Assert.Equal(type == GameController.LetterType.Hebrew, gridRightToLeft);

        w.Ui.DisableAllScreensAndGoTo(UIController.GameScreens.MAIN_SCREEN);
        w.Tap(UIController.GameScreens.MAIN_SCREEN, "StickerAlbumButton");
        w.Host.Frames(2);
        var album = StickerManager.Instance!;
        album.Btn_Tabs(tab);
        w.Host.Frames(2);
        var page = album.tabPanels[tab]!.transform;
        var first = page.FindDeep("Row_0")!;
        var second = page.FindDeep("Row_1")!;
        // The first row must lie on the same side of the second as letter 0 does of letter 1 in
        // the grid.
        Assert.Equal(gridRightToLeft, X(first) > X(second));
        // Within a row: the letter, then its easy, medium and hard stickers, in reading order.
        var order = new[] { "Letter", "Sticker_0", "Sticker_1", "Sticker_2" }.Select(n => X(first.Find(n)!)).ToArray();
        var reading = gridRightToLeft ? order.OrderByDescending(x => x) : order.OrderBy(x => x);
        // Sorting must change nothing: for Hebrew the four x values have to fall, as in 400, 300,
        // 200, 100, and for the other alphabets they have to rise.
        Assert.Equal(reading, order);
    }
}
