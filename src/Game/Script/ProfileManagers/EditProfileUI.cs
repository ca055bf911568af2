/*
 * Fills a form from one child and writes it back on save. ViewProfileUI shows the popup and calls
 * SetupEditMode, which keeps the child, fills the fields and binds the save button. The picture
 * index lives in selectedAvatarId, which AvatarSelectionUI changes through SetSelectedAvatarId;
 * nothing reaches the child until OnSaveProfileClicked has checked the form. After the backend
 * accepts the update, the popup closes and the profile list is rebuilt.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game;

/// <summary>The popup where the parent changes a child's name, gender and picture.</summary>
public sealed class EditProfileUI : Behaviour
{
    public static EditProfileUI? Instance { get; private set; }

    public InputField? nameInput;
    public ToggleGroup? genderToggleGroup;
    public Image? profilePictures;
    public Button? saveButton;
    /// <summary>The very entry of the parent's children list: edits show on every card and on the main screen.</summary>
    public ChildProfile? currentChildProfile;
    public int selectedAvatarId = -1;

    private static IProfileScreenHost Host => ProfileScreenHost.Current;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetupEditMode(ChildProfile child)
    {
        currentChildProfile = child;
        if (nameInput != null) nameInput.text = child.Name;
        if (genderToggleGroup != null)
        {
            // Cleared first, so the gender of the child edited before does not stay on when this
            // child's gender matches no toggle.
            genderToggleGroup.SetAllTogglesOff();
            var match = genderToggleGroup.gameObject.GetComponentsInChildren<Toggle>().FirstOrDefault(t => t.Name == child.Gender);
            if (match != null) match.isOn = true;
        }
        // Keeps the child's index even when it has no picture: the default is only displayed, and
        // saving without a new choice writes the same index back.
        selectedAvatarId = child.ProfilePictureID;
        var sprite = AvatarPictures.Get(selectedAvatarId);
        if (sprite == null) Log.Error("SetupEditMode() Invalid avatar ID selected Set Default Avatar.");
        ShowPicture(sprite ?? AvatarPictures.Default);
        if (saveButton != null)
        {
            // However often the popup was set up, one click saves once.
            saveButton.onClick.RemoveAllListeners();
            saveButton.onClick.AddListener(OnSaveProfileClicked);
        }
    }

    public void OnSelectAvatarClicked()
    {
        Host.PlayButtonSound();
        Host.ShowPopup(GameScreens.AVATARSELECTION_POPUP);
        // Runs after the popup is shown and marks the picture now on the form, including one
        // chosen but not yet saved.
        if (AvatarSelectionUI.Instance.Alive()) AvatarSelectionUI.Instance!.InitializeSelection(selectedAvatarId);
    }

    public void SetSelectedAvatarId(int avatarId)
    {
        selectedAvatarId = avatarId;
        Log.Info("Avatar ID set to: {0}", avatarId);
        var sprite = AvatarPictures.Get(avatarId);
        if (sprite == null) Log.Error("Invalid avatar ID selected.");
        ShowPicture(sprite ?? AvatarPictures.Default);
    }

    private void ShowPicture(Sprite? sprite)
    {
        if (profilePictures != null) profilePictures.sprite = sprite;
    }

    private void OnSaveProfileClicked()
    {
        Host.PlayButtonSound();
        string name = nameInput?.text ?? "";
        string gender = genderToggleGroup?.GetFirstActiveToggle()?.Name ?? "";
        var child = currentChildProfile;
        // Each check comes before the child is touched, so a refused save leaves the shared entry
        // as it was. An active toggle is required, since without one the gender is "".
        if (name.Length == 0 || TextLimits.IsOnlyInvisible(name) || gender.Length == 0 || child == null)
        {
            Log.Error("All fields must be filled.");
            return;
        }
        // Also tested ahead of the assignments, so without a gateway the cards do not show values
        // that were never sent.
        if (!FirebaseManager.Instance.Alive())
        {
            Log.Error("No backend gateway; {0} is not saved", name);
            return;
        }
        // The shared entry changes at once, so every later repaint shows the new values.
        child.Name = name;
        child.Gender = gender;
        child.ProfilePictureID = selectedAvatarId;
        Host.ShowLoading(ProfileTexts.Loading, ProfileTexts.LoadingTimeoutSeconds);
        FirebaseManager.Instance!.UpdateChildProfile(child, done =>
        {
            Host.HideLoading(true, ProfileTexts.Success);
            Log.Info(done);
            // The popup closes only on success, and then the list is rebuilt so the cards show the
            // new name, gender and picture.
            Host.DisableLastPopup();
            if (ViewProfileUI.Instance.Alive()) ViewProfileUI.Instance!.PopulateChildProfiles();
        }, error =>
        {
            // On failure the popup stays open with its fields filled, so the parent can press save
            // again.
            Host.HideLoading(false, ProfileTexts.Failed);
            Log.Error(error);
        });
    }
}
