using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Profiles;

/// <summary>The avatar chooser: a grid of big pictures, one toggle each, and a select button.</summary>
public static class AvatarChooserPopup
{
    public static readonly Vector2 CellSize = new(250, 250);

    /// <summary>One toggle per picture in <paramref name="pictures"/>, named by its index.</summary>
    public static AvatarSelectionUI Build(RectTransform root, IReadOnlyList<Sprite?> pictures)
    {
        var chooser = root.gameObject.AddComponent<AvatarSelectionUI>();
        var panel = ProfileWidgets.PopupPanel(root, new Vector2(1560, 900));
        var title = ProfileWidgets.Title(panel, "Profiles.Avatar.Title", -20);
        title.rectTransform.sizeDelta = new Vector2(1400, 110);

        // Room between the title and the pictures, and between the pictures and the select button.
        var gridRoot = UiFactory.Rect("Avatars", panel);
        gridRoot.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1420, 560));
        var grid = gridRoot.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = CellSize;
        grid.spacing = new Vector2(40, 40);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 5;
        grid.childAlignment = TextAnchor.MiddleCenter;
        var group = gridRoot.gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = true;
        chooser.avatarToggleGroup = group;
        for (int i = 0; i < pictures.Count; i++) PictureToggle(gridRoot, group, pictures[i]);
        chooser.AssignAvatarSprite();

        chooser.selectButton = ProfileWidgets.Button(panel, "SelectButton", "Profiles.Avatar.Select", UiPalette.Green, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(460, 130));
        var close = ProfileWidgets.Button(panel, "CloseButton", "Profiles.Close", UiPalette.Orange, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(220, 100));
        close.onClick.AddPersistentListener(chooser, _ => ProfileScreenHost.Current.DisableLastPopup());
        return chooser;
    }

    // A white tile with the picture; the chosen one turns green and grows a rim beyond the tile.
    private static void PictureToggle(RectTransform grid, ToggleGroup group, Sprite? picture)
    {
        var tile = UiFactory.CreateImage("Avatar", grid, UiSprites.RoundedRect, Color.white);
        tile.raycastTarget = true;
        var chosen = UiFactory.CreateImage("Chosen", tile.transform, UiSprites.RoundedRect, UiPalette.Green);
        chosen.rectTransform.Fill(-14);
        chosen.raycastTarget = false;
        var image = UiFactory.CreateImage("Picture", tile.transform, picture, Color.white);
        image.rectTransform.Fill(18);
        image.preserveAspect = true;
        image.raycastTarget = false;
        var toggle = tile.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = tile;
        toggle.graphic = chosen;
        toggle.group = group;
    }
}
