/*
 * Lays out the profile edit popup on a panel in a given slot and wires it to the EditProfileUI it
 * adds there. Build stores the name, gender, picture and save controls on that component. Choosing
 * a picture calls the component, while close asks the screen host to disable the last popup.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Profiles;

/// <summary>The edit popup: the creation screen's fields on a panel over the list, with save and close.</summary>
public static class EditProfilePopup
{
    public static EditProfileUI Build(RectTransform root)
    {
        var popup = root.gameObject.AddComponent<EditProfileUI>();
        var panel = ProfileWidgets.PopupPanel(root, new Vector2(1500, 860));
        ProfileWidgets.Title(panel, "Profiles.Edit.Title", -40);

        // The fields are children of the panel, so positions count from its centre: the name field
        // spans -700 to 60 within the panel's -750 to 750.
        popup.nameInput = ProfileWidgets.NameField(panel, new Vector2(-320, 110));
        popup.genderToggleGroup = ProfileWidgets.GenderToggles(panel, new Vector2(-320, -50));
        popup.profilePictures = ProfileWidgets.AvatarFrame(panel, "ProfilePictures", new Vector2(420, 70), 340);
        var choose = ProfileWidgets.Button(panel, "SelectAvatarButton", "Profiles.Avatar.Choose", UiPalette.Purple, new Vector2(0.5f, 0.5f), new Vector2(420, -190), new Vector2(460, 110));
        choose.onClick.AddPersistentListener(popup, p => p.OnSelectAvatarClicked());

        // Save gets no listener here, unlike the other two buttons; EditProfileUI receives the
        // button itself.
        popup.saveButton = ProfileWidgets.Button(panel, "SaveButton", "Profiles.Edit.Save", UiPalette.Green, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(460, 130));
        var close = ProfileWidgets.Button(panel, "CloseButton", "Profiles.Close", UiPalette.Orange, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(220, 100));
        close.onClick.AddPersistentListener(popup, _ => ProfileScreenHost.Current.DisableLastPopup());
        return popup;
    }
}
