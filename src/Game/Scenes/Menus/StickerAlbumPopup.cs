using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>The sticker book: a tab per alphabet, a page of letters with their three stickers, and a large view.</summary>
internal static class StickerAlbumPopup
{
    private static readonly Vector2 RowSize = new(550, 150);
    private const float StickerSize = 116;

    public static StickerManager Build(RectTransform root)
    {
        var ui = MenuWidgets.Controller(root);
        var book = UiFactory.CreatePanel("StickerBook", root, Color.Hex("#FFF1D6"));
        book.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1840, 1020));
        var album = root.gameObject.AddComponent<StickerManager>();
        album.activeTabSprite = UiSprites.Button;
        album.inactiveTabSprite = UiSprites.Frame;

        var types = Enum.GetValues<GameController.LetterType>();
        var colours = new[] { UiPalette.Blue, UiPalette.Orange, UiPalette.Green, UiPalette.Purple };
        var tabs = new Button[types.Length];
        var pages = new GameObject?[types.Length];
        for (int t = 0; t < types.Length; t++)
        {
            tabs[t] = MenuWidgets.Button(book.transform, "Tab_" + types[t], "Menu.Album.Tab." + types[t], colours[t], new Vector2(0.5f, 1), new Vector2(-540 + t * 370, -80), new Vector2(350, 120));
            // An outline in the tab's colour keeps the white caption readable on the open frame of an inactive tab.
            var outline = tabs[t].GetComponentInChildren<Text>(true)!.gameObject.AddComponent<Outline>();
            outline.effectColor = colours[t];
            outline.effectDistance = new Vector2(3, -3);
            int tab = t;
            tabs[t].onClick.AddPersistentListener(album, a => a.Btn_Tabs(tab));
            pages[t] = Page(book.rectTransform, album, types[t], colours[t], StickersOf(album, types[t]));
        }
        album.tabButtons = tabs;
        album.tabPanels = pages;

        var close = UiFactory.CreateIconButton("CloseButton", book.transform, UiSprites.Cross, UiPalette.Pink, new Vector2(110, 110));
        ((RectTransform)close.transform).Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(110, 110));
        close.onClick.AddPersistentListener(ui, c => { MenuWidgets.Click(); c.DisableLastPopup(); });

        BigView(book.rectTransform, album);
        return album;
    }

    private static List<StickerManager.PanelSticker> StickersOf(StickerManager album, GameController.LetterType type) => type switch
    {
        GameController.LetterType.Hebrew => album.hebrewPanelSticker,
        GameController.LetterType.Uppercase => album.uppercasePanelSticker,
        GameController.LetterType.Lowercase => album.lowercasePanelSticker,
        _ => album.numbersPanelSticker,
    };

    private static GameObject Page(RectTransform book, StickerManager album, GameController.LetterType type, Color colour, List<StickerManager.PanelSticker> rows)
    {
        // The page fills the book below the tabs; Place pivots at its anchor, so this is its bottom edge.
        var scroll = UiFactory.CreateScrollView("Page_" + type, book, new Vector2(1760, 770));
        ((RectTransform)scroll.transform).Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(1760, 770));
        var content = scroll.content!;
        // Hebrew is read from the right, as on its letter grid: the first letter sits top right and each row is mirrored.
        bool rightToLeft = type == GameController.LetterType.Hebrew;
        StickerGrid(content, rightToLeft);

        var letters = CharacterSets.For(type);
        int first = rows.Count;
        for (int i = 0; i < letters.Length; i++)
        {
            var row = UiFactory.CreateImage("Row_" + i, content, UiSprites.RoundedRect, Color.white);
            row.raycastTarget = false;
            var glyph = UiFactory.CreateLabel("Letter", row.transform, letters[i], 64, colour, bold: true);
            glyph.rectTransform.Place(new Vector2(rightToLeft ? 1 : 0, 0.5f), new Vector2(rightToLeft ? -24 : 24, 0), new Vector2(110, 120));
            glyph.horizontalOverflow = HorizontalWrapMode.Overflow;
            var easy = Sticker(row.rectTransform, album, i, 0, rightToLeft);
            var medium = Sticker(row.rectTransform, album, i, 1, rightToLeft);
            var hard = Sticker(row.rectTransform, album, i, 2, rightToLeft);
            rows.Add(new StickerManager.PanelSticker(easy, medium, hard));
        }
        var pictures = scroll.gameObject.AddComponent<AlbumPagePictures>();
        pictures.type = type;
        pictures.rows = rows.GetRange(first, rows.Count - first);
        scroll.gameObject.SetActive(false);
        return scroll.gameObject;
    }

    // The scroll view comes with a list; the album lays its rows out three abreast instead.
    private static void StickerGrid(RectTransform content, bool rightToLeft)
    {
        var list = content.gameObject.GetComponent<VerticalLayoutGroup>()!;
        list.enabled = false;
        EngineObject.Destroy(list);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = RowSize;
        grid.spacing = new Vector2(24, 24);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.padding = new RectOffset(20);
        grid.childAlignment = TextAnchor.UpperCenter;
        if (rightToLeft) grid.startCorner = GridLayoutGroup.Corner.UpperRight;
    }

    private static Image Sticker(RectTransform row, StickerManager album, int letter, int level, bool rightToLeft)
    {
        // A circle until the page first shows and puts the letter's sticker in (see AlbumPagePictures).
        var image = UiFactory.CreateImage("Sticker_" + level, row, UiSprites.Circle, Color.white);
        float x = 150 + level * (StickerSize + 14);
        image.rectTransform.Place(new Vector2(rightToLeft ? 1 : 0, 0.5f), new Vector2(rightToLeft ? -x : x, 0), new Vector2(StickerSize, StickerSize));
        image.preserveAspect = true;
        image.raycastTarget = true;
        var button = image.gameObject.AddComponent<Button>();
        // No target graphic: the album tints the stickers itself and the button must not recolour them.
        switch (level)
        {
            case 0: button.onClick.AddPersistentListener(album, a => a.Btn_EasySticker(letter)); break;
            case 1: button.onClick.AddPersistentListener(album, a => a.Btn_MediumSticker(letter)); break;
            default: button.onClick.AddPersistentListener(album, a => a.Btn_HardSticker(letter)); break;
        }
        return image;
    }

    private static void BigView(RectTransform book, StickerManager album)
    {
        var view = UiFactory.CreateBlocker("PanelViewBigSticker", book, new Color(0.1f, 0.08f, 0.2f, 0.7f));
        album.PanelViewBigSticker = view.gameObject;
        var big = UiFactory.CreateImage("imgBigSticker", view.transform, null, Color.white);
        big.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 40), new Vector2(640, 640));
        big.preserveAspect = true;
        big.raycastTarget = false;
        album.imgBigSticker = big;
        var close = MenuWidgets.Button(view.transform, "CloseBigSticker", "Menu.Close", UiPalette.Orange, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(340, 120));
        close.onClick.AddPersistentListener(album, a => a.BtnCloseBigSticker());
        view.gameObject.SetActive(false);
    }
}

/// <summary>
/// Puts each letter's three stickers on an album page the first time the page shows, so building the album
/// reads no letter: the letters of an alphabet are read from their files only when something first needs them.
/// </summary>
public sealed class AlbumPagePictures : Behaviour
{
    public GameController.LetterType type;
    public List<StickerManager.PanelSticker> rows = new();
    [NoCopy] private bool _filled;

    protected override void OnEnable()
    {
        if (_filled) return;
        _filled = true;
        var letters = SharedContent.Current.Category(type).letters;
        for (int i = 0; i < rows.Count && i < letters.Length; i++)
        {
            var data = letters[i];
            if (data == null) continue;
            Put(rows[i].imgStickerEasy, data.easySticker);
            Put(rows[i].imgStickerMedium, data.mediumSticker);
            Put(rows[i].imgStickerHard, data.hardSticker);
        }
    }

    private static void Put(Image? image, Sprite? picture)
    {
        if (image != null && picture != null) image.sprite = picture;
    }
}
