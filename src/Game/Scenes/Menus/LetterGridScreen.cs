/*
 * Builds one letter grid for whichever letter type it is given. CardGrid works out the cells and
 * calls LetterButton for each letter, which adds the glyph and two overlaid star rows; a
 * LetterSelectionManager is then pointed at the finished grid. The cards must exist before the
 * manager collects them.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>One alphabet's letter grid: big letters on cards, three star places under each.</summary>
internal static class LetterGridScreen
{
    public static LetterSelectionManager Build(RectTransform root, GameController.LetterType letterType)
    {
        root.GetComponent<Image>()!.color = MenuWidgets.Sky;
        // The enum member's name is part of the localisation key, as in Menu.Grid.Title.Hebrew, so
        // renaming a member means renaming its key.
        MenuWidgets.Title(root, "Menu.Grid.Title." + letterType, -75);
        MenuWidgets.Back(root, "Menu.Back", c => c.ChangeScreen(UIController.GameScreens.LEARNTOWRITE_SCREENLEVEL));

        var letters = CharacterSets.For(letterType);
        int columns = letterType == GameController.LetterType.Number ? 7 : 9;
        var starFull = MenuWidgets.Picture("images/ui/star-full.png") ?? UiSprites.Star;
        var starEmpty = MenuWidgets.Picture("images/ui/star-empty.png");
        // Hebrew is read from the right: its first letter sits top right.
        var grid = CardGrid.Build(root, "Letters", letters.Length, columns, rightToLeft: letterType == GameController.LetterType.Hebrew,
            (parent, i, position, cell) => LetterButton(parent, i, letters[i], CardGrid.Colours[i % CardGrid.Colours.Length], position, cell, starFull, starEmpty));

        // Order matters: the parent is set first, and the list is initialised only once
        // CardGrid.Build has created the cards under it.
        var manager = root.gameObject.AddComponent<LetterSelectionManager>();
        manager.buttonParent = grid;
        manager.InitializeLetterButtonUIList();
        return manager;
    }

    private static void LetterButton(RectTransform grid, int index, string letter, Color colour, Vector2 position, Vector2 cell, Sprite starFull, Sprite? starEmpty)
    {
        var face = CardGrid.Face(grid, "Letter_" + index, position, cell);

        // Strings longer than one character get a smaller share of the width. In a cell about 178
        // wide and 258 high, one character gets size 124 and two get 80.
        var glyph = UiFactory.CreateLabel("Glyph", face.transform, letter, (int)MathF.Min(cell.Y * 0.55f, cell.X * (letter.Length > 1 ? 0.45f : 0.7f)), colour, bold: true);
        glyph.rectTransform.Set(new Vector2(0, 0.3f), Vector2.One, new Vector2(0.5f), new Vector2(0, -4), new Vector2(-8, -8));
        glyph.horizontalOverflow = HorizontalWrapMode.Overflow;

        // Three stars at a pitch of 1.1 span 3.2 star widths, the width of both rows; dividing the
        // cell by 3.6 leaves a margin at the sides.
        float star = MathF.Min(cell.X / 3.6f, cell.Y * 0.22f);
        var slots = UiFactory.Rect("StarSlots", face.transform).Place(new Vector2(0.5f, 0), new Vector2(0, star * 0.75f), new Vector2(star * 3.2f, star));
        // Same rectangle as the slots, so each full star covers its empty place. Only full stars
        // go in here, which keeps the empty ones out of the frame the manager knows by name.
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
            // A new card shows no full star until its stars are activated.
            full.gameObject.SetActive(false);
        }
    }
}
