/*
 * Builds the cards from the signed-in parent's children and keeps track of the chosen one.
 * PopulateChildProfiles runs on every showing and after an edit or deletion: it removes the old
 * cards, makes new ones, chooses the stored child's card and otherwise carries the earlier choice
 * over. A tap only changes selectedProfileItem and selectedChildProfile, which belong together;
 * the confirm button hands the child to ProfileManager, which stores its id. Edit and delete
 * clicks arrive from the cards.
 */
using LetterTrail.Engine;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game;

/// <summary>
/// The profile list: one card per child of the signed-in parent, where the parent chooses the child who plays,
/// edits and deletes children, and adds new ones.
/// </summary>
public sealed class ViewProfileUI : Behaviour, IChildProfileList
{
    public const string RefusedDeletionText = "Cannot delete the only selected child profile. Please add another profile first.";

    public static ViewProfileUI? Instance { get; private set; }

    public Transform? contentPanel;
    public GameObject? childProfilePrefab;
    public GameObject? selectProfileButton;
    public ViewProfileItem? selectedProfileItem;
    public ChildProfile? selectedChildProfile;
    public GameObject? BackButton;

    private static IProfileScreenHost Host => ProfileScreenHost.Current;

    /// <summary>Hidden lists are not rebuilt by the children listener; every showing rebuilds anyway.</summary>
    public bool IsShown => this.Alive() && isActiveAndEnabled;

    protected override void Awake()
    {
        Instance = this;
        // Registers this list under its IChildProfileList interface, so code outside can reach it
        // through ScreenRouting.
        ScreenRouting.ProfileList = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // Clears the entry only if it is still this very object, so a list that registered later
        // keeps its place.
        if (ReferenceEquals(ScreenRouting.ProfileList, this)) ScreenRouting.ProfileList = null;
    }

    protected override void OnEnable()
    {
        PopulateChildProfiles();
        // The back button appears only when the list was opened with the settings screen shown.
        BackButton?.SetActive(Host.IsShown(GameScreens.SETTING_SCREEN));
    }

    public void PopulateChildProfiles()
    {
        // Comes before the parent check, so a missing parent leaves an empty list and not the
        // cards of an earlier one.
        ClearCards();
        string? storedId = StoredSelectedId();
        var parent = FirebaseManager.Instance.Alive() ? FirebaseManager.Instance!.CurrentParentProfile : null;
        if (parent == null)
        {
            Log.Warning("The profile list has no signed-in parent to show");
        }
        else if (childProfilePrefab != null && contentPanel != null)
        {
            foreach (var child in parent.Children)
            {
                var card = Instantiate(childProfilePrefab, contentPanel).GetComponent<ViewProfileItem>();
                if (card == null) continue;
                card.Initialize(child, this);
                // The stored child takes precedence over an unconfirmed tap: with A stored and B
                // tapped, a rebuild chooses A's new card.
                if (!string.IsNullOrEmpty(storedId) && child.ChildId == storedId) Choose(card);
            }
        }
        KeepChoiceOnNewCards();
        UpdateSelectButton();
    }

    private void ClearCards()
    {
        if (contentPanel == null) return;
        // Runs from the last child down, so the remaining indexes stay valid even if a child
        // leaves the panel during the loop.
        for (int i = contentPanel.childCount - 1; i >= 0; i--)
        {
            var old = contentPanel.GetChild(i).gameObject;
            // Destruction waits for the end of the frame; hidden now, so the layout skips the old cards.
            old.SetActive(false);
            Destroy(old);
        }
    }

    // A choice survives a rebuild on its child's new card; a child no longer listed is no choice at all, so
    // the confirm button cannot select a child that was just deleted.
    private void KeepChoiceOnNewCards()
    {
        if (selectedChildProfile == null) return;
        // An active card was chosen during this rebuild and stands. A hidden one is an old card
        // waiting for destruction, so its child must be looked up again.
        if (selectedProfileItem.Alive() && selectedProfileItem!.gameObject.activeSelf) return;
        var card = CardOf(selectedChildProfile.ChildId);
        if (card == null)
        {
            selectedProfileItem = null;
            selectedChildProfile = null;
            return;
        }
        selectedProfileItem = card;
        // Takes the child from the new card, because the parent's list may now hold a different
        // object with the same id.
        selectedChildProfile = card.GetChildProfile();
        card.SetSelected(true);
    }

    private ViewProfileItem? CardOf(string childId)
    {
        if (contentPanel == null) return null;
        for (int i = 0; i < contentPanel.childCount; i++)
        {
            var go = contentPanel.GetChild(i).gameObject;
            // Old cards still count as children of the panel until they are destroyed; without
            // this test the search could return one of them.
            if (!go.activeSelf) continue;
            var card = go.GetComponent<ViewProfileItem>();
            if (card != null && card.GetChildProfile()?.ChildId == childId) return card;
        }
        return null;
    }

    /// <summary>A tap on a card.</summary>
    public void SelectProfile(ViewProfileItem? profileItem)
    {
        Host.PlaySelectProfile();
        Choose(profileItem);
    }

    private void Choose(ViewProfileItem? profileItem)
    {
        // A second tap on the chosen card changes nothing; it does not undo the choice.
        if (profileItem == null || profileItem == selectedProfileItem) return;
        if (selectedProfileItem.Alive()) selectedProfileItem!.SetSelected(false);
        selectedProfileItem = profileItem;
        profileItem.SetSelected(true);
        selectedChildProfile = profileItem.GetChildProfile();
        UpdateSelectButton();
    }

    /// <summary>
    /// Without a chosen child the confirm button is hidden, so this must run after each change of
    /// selectedChildProfile.
    /// </summary>
    private void UpdateSelectButton() => selectProfileButton?.SetActive(selectedChildProfile != null);

    public void OnSelectProfileButtonClicked()
    {
        Host.PlayButtonSound();
        if (selectedChildProfile == null) return;
        // The choice takes effect here: ProfileManager stores the id, which later rebuilds read
        // back through StoredSelectedId.
        if (ProfileManager.Instance.Alive()) ProfileManager.Instance!.SetSelectedChildProfile(selectedChildProfile);
        // Opened from the settings, the list closes back to them; otherwise, as after sign-in with
        // no child chosen, it leads on to the main screen.
        if (Host.IsShown(GameScreens.SETTING_SCREEN)) Host.DisableLastScreen();
        else Host.ChangeScreen(GameScreens.MAIN_SCREEN);
    }

    public void Btn_ShowCreateProfile()
    {
        Host.PlayButtonSound();
        // Out of the history, so going back from the creation screen skips the list.
        Host.ChangeScreen(GameScreens.CREATE_PROFILE, isRemoveFromLastScreen: true);
    }

    public void OnEditChildProfile(ChildProfile? child)
    {
        Host.PlayButtonSound();
        if (child == null) return;
        // Shown before the setup, because EditProfileUI.Instance is set by that popup's own Awake.
        Host.ShowPopup(GameScreens.EDITPROFILE_POPUP);
        if (EditProfileUI.Instance.Alive()) EditProfileUI.Instance!.SetupEditMode(child);
        else Log.Warning("The edit popup is missing; {0} cannot be edited", child.Name);
    }

    public void OnDeleteChildProfile(ChildProfile? child)
    {
        Host.PlayButtonSound();
        if (child == null) return;
        var gateway = FirebaseManager.Instance.Alive() ? FirebaseManager.Instance : null;
        var parent = gateway?.CurrentParentProfile;
        string? storedId = StoredSelectedId();
        Log.Info("Deleted Profile Name " + child.Name + " and its id " + child.ChildId);
        Log.Info("Children Count {0} Seleted profile id = {1}", parent?.Children.Count ?? 0, storedId ?? "");
        if (gateway == null || parent == null)
        {
            Log.Warning("No signed-in parent; {0} is not deleted", child.Name);
            return;
        }
        // Refuses the last child and also the stored one, whatever the count. With A stored and B
        // beside it, B can be deleted, but A only after B has been confirmed as the player.
        if (parent.Children.Count == 1 || child.ChildId == storedId)
        {
            Log.Warning(RefusedDeletionText);
            Toast.Error(RefusedDeletionText);
            return;
        }
        // The list and the id are held for the callback, which may run after the parent profile or
        // the card has changed.
        var children = parent.Children;
        string childId = child.ChildId;
        gateway.DeleteChildProfile(childId, done =>
        {
            Log.Info("DeleteChildProfile=" + done);
            // The position is searched when the answer arrives, since the list may have changed
            // meanwhile; -1 means the child is already gone.
            int index = children.FindIndex(c => c.ChildId == childId);
            if (index >= 0) children.RemoveAt(index);
            // This screen may be destroyed before the answer comes; the child still leaves the
            // parent's list, and only the rebuild is skipped.
            if (this.Alive()) PopulateChildProfiles();
        }, error => Log.Error(error));
    }

    /// <summary>
    /// Reads the setting directly, so it works without a live ProfileManager; null means no child
    /// has been stored.
    /// </summary>
    private static string? StoredSelectedId()
        => StoredSettings.HasKey(ProfileManager.SelectedProfileKey) ? StoredSettings.GetString(ProfileManager.SelectedProfileKey) : null;
}
