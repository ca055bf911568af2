using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>One alphabet's letter grid: big letters on cards, three star places under each.</summary>
internal static class LetterGridScreen
{
    private static readonly Vector2 GridArea = new(1780, 820);

    public static LetterSelectionManager Build(RectTransform root, GameController.LetterType letterType)
    {
        root.GetComponent<Image>()!.color = MenuWidgets.Sky;
        MenuWidgets.Title(root, "Menu.Grid.Title." + letterType, -75);
        MenuWidgets.Back(root, "Menu.Back", c => c.ChangeScreen(UIController.GameScreens.LEARNTOWRITE_SCREENLEVEL));

        var letters = CharacterSets.For(letterType);
        int columns = letterType == GameController.LetterType.Number ? 7 : 9;
        int rows = (letters.Length + columns - 1) / columns;
        var spacing = new Vector2(22, 22);
        var cell = new Vector2((GridArea.X - (columns - 1) * spacing.X) / columns, (GridArea.Y - (rows - 1) * spacing.Y) / rows);
        var grid = UiFactory.Rect("Letters", root).Place(new Vector2(0.5f, 0), new Vector2(0, 40), GridArea);
        // Hebrew is read from the right: its first letter sits top right.
        bool rightToLeft = letterType == GameController.LetterType.Hebrew;
        var colours = new[] { UiPalette.Orange, UiPalette.Blue, UiPalette.Green, UiPalette.Pink, UiPalette.Purple };
        var starFull = MenuWidgets.Picture("images/ui/star-full.png") ?? UiSprites.Star;
        var starEmpty = MenuWidgets.Picture("images/ui/star-empty.png");
        for (int i = 0; i < letters.Length; i++)
        {
            int column = i % columns, row = i / columns;
            if (rightToLeft) column = columns - 1 - column;
            var position = new Vector2(-GridArea.X / 2 + cell.X / 2 + column * (cell.X + spacing.X), GridArea.Y / 2 - cell.Y / 2 - row * (cell.Y + spacing.Y));
            LetterButton(grid, i, letters[i], colours[i % colours.Length], position, cell, starFull, starEmpty);
        }

        var manager = root.gameObject.AddComponent<LetterSelectionManager>();
        manager.buttonParent = grid;
        manager.InitializeLetterButtonUIList();
        return manager;
    }

    private static void LetterButton(RectTransform grid, int index, string letter, Color colour, Vector2 position, Vector2 cell, Sprite starFull, Sprite? starEmpty)
    {
        var face = UiFactory.CreateImage("Letter_" + index, grid, UiSprites.Button, Color.white);
        face.rectTransform.Place(new Vector2(0.5f), position, cell);
        var shadow = face.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.2f, 0.1f, 0.3f, 0.25f);
        shadow.effectDistance = new Vector2(0, -6);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;

        var glyph = UiFactory.CreateLabel("Glyph", face.transform, letter, (int)MathF.Min(cell.Y * 0.55f, cell.X * (letter.Length > 1 ? 0.45f : 0.7f)), colour, bold: true);
        glyph.rectTransform.Set(new Vector2(0, 0.3f), Vector2.One, new Vector2(0.5f), new Vector2(0, -4), new Vector2(-8, -8));
        glyph.horizontalOverflow = HorizontalWrapMode.Overflow;

        float star = MathF.Min(cell.X / 3.6f, cell.Y * 0.22f);
        var slots = UiFactory.Rect("StarSlots", face.transform).Place(new Vector2(0.5f, 0), new Vector2(0, star * 0.75f), new Vector2(star * 3.2f, star));
        var frame = UiFactory.Rect(LetterSelectionManager.StarFrameName, face.transform).Place(new Vector2(0.5f, 0), new Vector2(0, star * 0.75f), new Vector2(star * 3.2f, star));
        for (int k = 0; k < 3; k++)
        {
            var at = new Vector2((k - 1) * star * 1.1f, 0);
            if (starEmpty != null)
            {
                var empty = UiFactory.CreateImage("Empty_" + k, slots, starEmpty, Color.white);
                empty.rectTransform.Place(new Vector2(0.5f), at, new Vector2(star));
                empty.raycastTarget = false;
            }
            var full = UiFactory.CreateImage("Star_" + k, frame, starFull, Color.white);
            full.rectTransform.Place(new Vector2(0.5f), at, new Vector2(star));
            full.raycastTarget = false;
            full.gameObject.SetActive(false);
        }
    }
}
