/*
 * Builds the widgets of four menu screens under a root rectangle that the caller supplies, and
 * wires them to the UIController that belongs to that root. Each Build method first colours the
 * root and fetches the controller, then adds its widgets, stores those the controller works with
 * in its fields, and binds events to controller methods. Nothing is kept here between calls; the
 * controller's fields and the widgets hold the result. Game settings and the language choice share
 * one toggle builder, which follows the order of the Languages table.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>The parents' settings, the game settings (volumes and language), the contact screen and the first-run language choice.</summary>
internal static class SettingsScreens
{
    /// <summary>
    /// The order is a contract: both callers unpack the toggles by index as English, French,
    /// Hebrew, so reordering entries here would put toggles in the wrong controller fields. Name
    /// becomes the toggle's object name, Shown its visible text.
    /// </summary>
    private static readonly (string Name, string Shown)[] Languages = { ("English", "English"), ("French", "Français"), ("Hebrew", "עברית") };

    public static void BuildSettings(RectTransform root)
    {
        var ui = Controller(root, UiPalette.Paper);
        MenuWidgets.Title(root, "Menu.Settings.Title", -70);
        MenuWidgets.Back(root, "Menu.Close", c => c.DisableLastScreen());

        // Each action takes the controller as its argument instead of capturing it, so one table
        // can hold text key, colour and handler together.
        var items = new (string Key, Color Colour, Action<UIController> Click)[]
        {
            ("Menu.Settings.Profiles", UiPalette.Blue, c => c.Btn_setting_ViewProfile()),
            ("Menu.Settings.Game", UiPalette.Green, c => c.Btn_setting_gameSetting()),
            ("Menu.Settings.Contact", UiPalette.Orange, c => c.Btn_setting_ContactUS()),
            ("Menu.Settings.Share", UiPalette.Purple, c => c.Btn_setting_Share()),
            ("Menu.Settings.Rate", UiPalette.Yellow, c => c.Btn_setting_Rate()),
            ("Menu.Settings.Privacy", UiPalette.Pink, c => c.Btn_setting_PrivacyPolicy()),
        };
        for (int i = 0; i < items.Length; i++)
        {
            var (key, colour, click) = items[i];
            // Three columns, filled row by row; the integer division picks the row. Item 4 gives 4
            // % 3 - 1 = 0 and 4 / 3 = 1, so it sits at (0, 30), in the middle of the second row.
            var at = new Vector2((i % 3 - 1) * 560, 200 - i / 3 * 170);
            // The last part of the key names the object: "Menu.Settings.Profiles" becomes
            // "ProfilesButton". Keys on one screen therefore need different endings to keep the
            // names distinct.
            var button = MenuWidgets.Button(root, key.Split('.')[^1] + "Button", key, colour, new Vector2(0.5f), at, new Vector2(520, 140));
            button.onClick.AddPersistentListener(ui, click);
            // White on yellow is too faint to read.
            if (colour == UiPalette.Yellow) button.GetComponentInChildren<Text>(true)!.color = UiPalette.Ink;
        }

        // The whole card is the sign-in panel: with nobody signed in it has nothing to show, so it hides.
        var parentCard = UiFactory.CreatePanel("ParentlogoutDeletePanel", root, Color.white);
        // Anchored to the bottom centre of the screen, so the card spans 200 to 450 units above
        // the bottom edge, whatever the height of the root.
        parentCard.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(1680, 250));
        ui.txtParentNameEmail = UiFactory.CreateLabel("txtParentNameEmail", parentCard.transform, "", 44, UiPalette.Ink, TextAnchor.MiddleLeft);
        // Covers the left 55% of the card, 924 of 1680 units. The 20 shift and the 40 taken off
        // the width together leave a margin of 40 on the left and none on the right.
        ui.txtParentNameEmail.rectTransform.Set(Vector2.Zero, new Vector2(0.55f, 1), new Vector2(0.5f), new Vector2(20, 0), new Vector2(-40, -30));
        var buttons = UiFactory.Rect("ParentButtons", parentCard.transform);
        // Takes the remaining 45%, 756 units. The two 340-wide buttons at -190 and 190 span 720 of
        // it with a gap of 40, so wider buttons would need a new split.
        buttons.Set(new Vector2(0.55f, 0), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        MenuWidgets.Button(buttons, "LogoutButton", "Menu.Settings.SignOut", UiPalette.Blue, new Vector2(0.5f), new Vector2(-190, 0), new Vector2(340, 130))
            .onClick.AddPersistentListener(ui, c => c.Btn_Logout());
        MenuWidgets.Button(buttons, "DeleteAccountButton", "Menu.Settings.DeleteAccount", UiPalette.Pink, new Vector2(0.5f), new Vector2(190, 0), new Vector2(340, 130))
            .onClick.AddPersistentListener(ui, c => c.Btn_DeleteAccount());
        parentCard.gameObject.SetActive(false);
        ui.ParentlogoutDeletePanel = parentCard.gameObject;
    }

    public static void BuildGameSettings(RectTransform root)
    {
        var ui = Controller(root, UiPalette.Paper);
        MenuWidgets.Title(root, "Menu.GameSettings.Title", -70);
        MenuWidgets.Back(root, "Menu.Back", c => c.DisableLastScreen());

        ui.musicSlider = VolumeRow(root, "Music", "Menu.GameSettings.Music", UiPalette.Blue, 230);
        // Bound once the row is finished, so setting up the slider's range cannot reach the
        // handler.
        ui.musicSlider.onValueChanged.AddPersistentListener(ui, (c, v) => c.OnMusicSliderChanged(v));
        ui.soundSlider = VolumeRow(root, "Sound", "Menu.GameSettings.Sound", UiPalette.Green, 60);
        ui.soundSlider.onValueChanged.AddPersistentListener(ui, (c, v) => c.OnSoundSliderChanged(v));

        // The rows are placed by hand around the screen's centre: sliders at 230 and 60, this
        // label at -120, toggles at -260. The label ends at -165 and the toggle row starts at
        // -180, so a taller label would overlap it.
        var languageLabel = MenuWidgets.Label(root, "LanguageLabel", "Menu.GameSettings.Language", 56, UiPalette.Ink);
        languageLabel.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -120), new Vector2(1200, 90));
        var toggles = LanguageToggles(root, "LanguageToggles", new Vector2(0, -260), out var group);
        ui.languageToggleGroup = group;
        (ui.toggleEnglish, ui.toggleFrench, ui.toggleHebrew) = (toggles[0], toggles[1], toggles[2]);
        // The three toggles share one handler, which receives only the new on/off state. Which
        // language it concerns has to be read from the toggles or their group, so both are stored
        // in the controller.
        foreach (var toggle in toggles) toggle.onValueChanged.AddPersistentListener(ui, (c, on) => c.OnLanguageToggleChanged(on));
        // Last in the screen, so the toggles and their group are enabled before it marks the stored language.
        UiFactory.Rect("SettingsSync", root).gameObject.AddComponent<SynkGameSettingUI>();
    }

    public static void BuildContact(RectTransform root)
    {
        var ui = Controller(root, UiPalette.Paper);
        MenuWidgets.Title(root, "Menu.Contact.Title", -70);
        MenuWidgets.Back(root, "Menu.Back", c => c.DisableLastScreen());
        var items = new (string Key, Color Colour, Action<UIController> Click)[]
        {
            ("Menu.Contact.Email", UiPalette.Blue, c => c.Btn_Contact_Email()),
            ("Menu.Contact.Youtube", UiPalette.Pink, c => c.Btn_Contact_Youtube()),
            ("Menu.Contact.Whatsapp", UiPalette.Green, c => c.Btn_Contact_Whatsapp()),
            ("Menu.Contact.Facebook", UiPalette.Purple, c => c.Btn_Contact_Facebook()),
            ("Menu.Contact.Website", UiPalette.Orange, c => c.Btn_Contact_Website()),
        };
        for (int i = 0; i < items.Length; i++)
        {
            var (key, colour, click) = items[i];
            // One centred column with a step of 165 for buttons 140 high, which leaves gaps of 25.
            // The five centres run from 260 down to -400.
            MenuWidgets.Button(root, key.Split('.')[^1] + "Button", key, colour, new Vector2(0.5f), new Vector2(0, 260 - i * 165), new Vector2(760, 140))
                .onClick.AddPersistentListener(ui, click);
        }
    }

    /// <summary>
    /// Has no Back button, so Continue is the only button built here. It fills the controller's
    /// separate popup fields and uses the popup handler, leaving the fields of the game settings
    /// alone.
    /// </summary>
    public static void BuildLanguageChoice(RectTransform root)
    {
        var ui = Controller(root, MenuWidgets.Sky);
        MenuWidgets.Title(root, "Menu.LanguageChoice.Title", -140);
        var toggles = LanguageToggles(root, "LanguageTogglesPopup", new Vector2(0, 60), out var group);
        ui.languageToggleGrouppopup = group;
        (ui.toggleEnglishpopup, ui.toggleFrenchpopup, ui.toggleHebrewpopup) = (toggles[0], toggles[1], toggles[2]);
        foreach (var toggle in toggles) toggle.onValueChanged.AddPersistentListener(ui, (c, on) => c.OnLanguageToggleChangedPopup(on));
        MenuWidgets.Button(root, "ContinueButton", "Menu.LanguageChoice.Continue", UiPalette.Green, new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(520, 150))
            .onClick.AddPersistentListener(ui, c => c.Btn_ContinueLanguageSelectionPopup());
    }

    /// <summary>
    /// The root must already carry an Image: the null-forgiving operator checks nothing, and a root
    /// without one throws here, before any widget is built.
    /// </summary>
    private static UIController Controller(RectTransform root, Color background)
    {
        root.GetComponent<Image>()!.color = background;
        return MenuWidgets.Controller(root);
    }

    private static Slider VolumeRow(RectTransform root, string name, string key, Color colour, float y)
    {
        var label = MenuWidgets.Label(root, name + "Label", key, 56, UiPalette.Ink, TextAnchor.MiddleRight);
        // The label spans -750 to -290 and the slider -250 to 610, a gap of 40. Change the
        // positions and widths together.
        label.rectTransform.Place(new Vector2(0.5f), new Vector2(-520, y), new Vector2(460, 110));
        // A longer name ("Voices and sounds") shrinks or takes two lines instead of losing its end.
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 30;
        label.resizeTextMaxSize = 56;
        var slider = UiFactory.CreateSlider(name + "Slider", root, 0, 1, colour);
        ((RectTransform)slider.transform).Place(new Vector2(0.5f), new Vector2(180, y), new Vector2(860, 110));
        return slider;
    }

    // Each toggle's object carries the language's stored name; its label shows the name in that language.
    private static Toggle[] LanguageToggles(RectTransform root, string name, Vector2 position, out ToggleGroup group)
    {
        var row = UiFactory.Rect(name, root).Place(new Vector2(0.5f), position, new Vector2(1500, 160));
        group = row.gameObject.AddComponent<ToggleGroup>();
        // Read with the same index as Languages, so a further language needs a further colour here
        // or the loop runs past the end.
        var colours = new[] { UiPalette.Blue, UiPalette.Purple, UiPalette.Orange };
        var toggles = new Toggle[Languages.Length];
        for (int i = 0; i < Languages.Length; i++)
        {
            var card = UiFactory.CreatePanel("Card" + Languages[i].Name, row, Color.white);
            // The card is only a backing; it ignores the pointer so that just the toggle on it
            // reacts.
            card.raycastTarget = false;
            // The i - 1 centres exactly three cards, at -500, 0 and 500. Another number of
            // languages needs another offset and a wider row.
            card.rectTransform.Place(new Vector2(0.5f), new Vector2((i - 1) * 500, 0), new Vector2(460, 150));
            var toggle = UiFactory.CreateToggle(Languages[i].Name, card.transform, Languages[i].Shown, group, colours[i]);
            ((RectTransform)toggle.transform).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 110));
            toggles[i] = toggle;
        }
        return toggles;
    }
}
