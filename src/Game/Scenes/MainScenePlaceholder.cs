/*
 * Fills a slot that has no registered builder with a titled card and a button that leaves it. The
 * same layout serves screens and popups, differing in card size and button text.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Scenes;

/// <summary>A slot whose layout is not built yet: its title on a card, and a back button.</summary>
public static class MainScenePlaceholder
{
    public static void Build(RectTransform root, GameScreens id, UIController controller)
    {
        bool popup = MainSceneSlots.IsPopup(id);
        var card = UiFactory.CreatePanel("Card", root, UiPalette.Paper);
        card.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, popup ? new Vector2(1100, 600) : new Vector2(1400, 700));
        var title = UiFactory.CreateLabel("Title", card.transform, MainSceneSlots.Title(id), 72, UiPalette.Ink, bold: true);
        // Anchored to the card's upper half, with the negative size as an inset, so the title
        // follows either card size and stays clear of the button below.
        title.rectTransform.Set(new Vector2(0, 0.5f), Vector2.One, new Vector2(0.5f), new Vector2(0, 0), new Vector2(-80, -40));
        var back = UiFactory.CreateButton("BackButton", card.transform, popup ? "Close" : "Back", UiPalette.Orange, new Vector2(380, 130));
        ((RectTransform)back.transform).Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(380, 130));
        back.onClick.AddPersistentListener(controller, c =>
        {
            if (SoundController.Instance.Alive()) SoundController.Instance!.PlayButtonSound();
            // The slot's id decides the way out: a popup or an overlaid screen is closed, others
            // go back or to the main screen.
            MainSceneSlots.GoBack(c, id);
        });
    }
}
