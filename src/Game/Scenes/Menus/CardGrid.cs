using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>The menus' grid of equal cards under the title, in turning colours.</summary>
internal static class CardGrid
{
    private static readonly Vector2 Area = new(1780, 820);
    private static readonly Vector2 Spacing = new(22, 22);
    public static readonly Color[] Colours = { UiPalette.Orange, UiPalette.Blue, UiPalette.Green, UiPalette.Pink, UiPalette.Purple };

    /// <summary>
    /// Lays out count cells in rows of the given columns and calls card(grid, index, position, cell) for each;
    /// right to left puts the first cell top right.
    /// </summary>
    public static RectTransform Build(RectTransform root, string name, int count, int columns, bool rightToLeft,
        Action<RectTransform, int, Vector2, Vector2> card)
    {
        int rows = (count + columns - 1) / columns;
        var cell = new Vector2((Area.X - (columns - 1) * Spacing.X) / columns, (Area.Y - (rows - 1) * Spacing.Y) / rows);
        var grid = UiFactory.Rect(name, root).Place(new Vector2(0.5f, 0), new Vector2(0, 40), Area);
        for (int i = 0; i < count; i++)
        {
            int column = i % columns, row = i / columns;
            if (rightToLeft) column = columns - 1 - column;
            var position = new Vector2(-Area.X / 2 + cell.X / 2 + column * (cell.X + Spacing.X), Area.Y / 2 - cell.Y / 2 - row * (cell.Y + Spacing.Y));
            card(grid, i, position, cell);
        }
        return grid;
    }

    /// <summary>A white card with a soft shadow, its own button.</summary>
    public static Image Face(RectTransform grid, string name, Vector2 position, Vector2 cell)
    {
        var face = UiFactory.CreateImage(name, grid, UiSprites.Button, Color.white);
        face.rectTransform.Place(new Vector2(0.5f), position, cell);
        var shadow = face.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.2f, 0.1f, 0.3f, 0.25f);
        shadow.effectDistance = new Vector2(0, -6);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        return face;
    }
}
