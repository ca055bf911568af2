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
}
