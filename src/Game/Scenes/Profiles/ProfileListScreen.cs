/*
 * Lays out the profile list screen and wires it to the ViewProfileUI it adds to the slot. CardGrid
 * makes the scrolling area and returns its content, which Build hands over as the parent for cards
 * together with the card template. No cards are made here. Play and add call the component, while
 * back goes to the screen host.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Profiles;

/// <summary>The profile list screen: a scrolling grid of child cards, play, add child and back.</summary>
public static class ProfileListScreen
{
    public static ViewProfileUI Build(RectTransform root)
    {
        ProfileWidgets.Background(root);
        var list = root.gameObject.AddComponent<ViewProfileUI>();
        ProfileWidgets.Title(root, "Profiles.List.Title", -50);

        list.contentPanel = CardGrid(root);
        // Relies on ProfileCardTemplate having registered this path, which its module initializer
        // does before the screen is built.
        list.childProfilePrefab = Templates.Load(ProfileCardTemplate.Path);

        var play = ProfileWidgets.Button(root, "SelectProfileButton", "Profiles.List.Play", UiPalette.Green, new Vector2(0.5f, 0), new Vector2(260, 50), new Vector2(460, 130));
        play.onClick.AddPersistentListener(list, l => l.OnSelectProfileButtonClicked());
        list.selectProfileButton = play.gameObject;

        var add = ProfileWidgets.Button(root, "AddChildButton", "Profiles.List.Add", UiPalette.Blue, new Vector2(0.5f, 0), new Vector2(-260, 50), new Vector2(460, 130));
        add.onClick.AddPersistentListener(list, l => l.Btn_ShowCreateProfile());

        var back = ProfileWidgets.Button(root, "BackButton", "Profiles.Back", UiPalette.Orange, new Vector2(0, 1), new Vector2(40, -40), new Vector2(240, 110));
        back.onClick.AddPersistentListener(list, _ => ProfileScreenHost.Current.DisableLastScreen());
        list.BackButton = back.gameObject;
        return list;
    }

    // Four cards a row, centred; the content grows downwards and the view scrolls when there are more.
    private static RectTransform CardGrid(RectTransform root)
    {
        var frame = UiFactory.CreateImage("Cards", root, UiSprites.RoundedRect, Color.white.WithAlpha(0.6f));
        // Size follows from the cards: four of 380 with three gaps of 40 and padding of 30 each
        // side need 1700, and the viewport offers 1736. Its height of 676 shows the first row and
        // 76 of the second.
        frame.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1760, 700));
        var viewport = UiFactory.Rect("Viewport", frame.transform).Fill(12);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UiFactory.Rect("Content", viewport);
        // Anchored to the viewport's top edge at full width with zero height, so added rows extend
        // downwards.
        content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = ProfileCardTemplate.Size;
        grid.spacing = new Vector2(40, 40);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.padding = new RectOffset(30);
        // Sets the content's height from the grid's rows; without it the height would stay zero
        // and the scroll view would have no range.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = frame.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        return content;
    }
}
