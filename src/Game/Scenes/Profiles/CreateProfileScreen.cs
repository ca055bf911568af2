/*
 * Lays out the profile creation screen in a given slot and wires it to the CreateProfileUI it adds
 * there. The shared ProfileWidgets make the fields and buttons, and Build stores the inputs on the
 * component. Clicks on choose and create go to that component, while back goes to the profile
 * screen host.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Profiles;

/// <summary>The creation screen: name and gender on the left, the picture and its chooser on the right.</summary>
public static class CreateProfileScreen
{
    public static CreateProfileUI Build(RectTransform root)
    {
        ProfileWidgets.Background(root);
        var screen = root.gameObject.AddComponent<CreateProfileUI>();
        ProfileWidgets.Title(root, "Profiles.Create.Title", -50);

        // Name field and gender row share a width of 760 and the centre -380, so they end at the
        // middle, clear of the picture, which starts at 250.
        screen.nameInput = ProfileWidgets.NameField(root, new Vector2(-380, 150));
        screen.genderToggleGroup = ProfileWidgets.GenderToggles(root, new Vector2(-380, -20));
        screen.profilePictures = ProfileWidgets.AvatarFrame(root, "ProfilePictures", new Vector2(440, 90), 380);
        var choose = ProfileWidgets.Button(root, "SelectAvatarButton", "Profiles.Avatar.Choose", UiPalette.Purple, new Vector2(0.5f, 0.5f), new Vector2(440, -190), new Vector2(480, 110));
        choose.onClick.AddPersistentListener(screen, s => s.OnSelectAvatarClicked());

        var create = ProfileWidgets.Button(root, "CreateButton", "Profiles.Create.Button", UiPalette.Green, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(520, 130));
        create.onClick.AddPersistentListener(screen, s => s.OnCreateProfileClicked());

        var back = ProfileWidgets.Button(root, "BackButton", "Profiles.Back", UiPalette.Orange, new Vector2(0, 1), new Vector2(40, -40), new Vector2(240, 110));
        // The host is looked up on click, so it need not exist while the screen is built.
        back.onClick.AddPersistentListener(screen, _ => ProfileScreenHost.Current.GotoPreviousScreen());
        screen.backbutton = back.gameObject;
        return screen;
    }
}
