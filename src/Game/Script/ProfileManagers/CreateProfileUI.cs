using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game;

/// <summary>The screen where the parent adds a child: a name, a gender and an avatar picture.</summary>
public partial class CreateProfileUI : Behaviour
{
    public static CreateProfileUI? Instance { get; private set; }

    public InputField? nameInput;
    public ToggleGroup? genderToggleGroup;
    public Image? profilePictures;
    /// <summary>-1 until a picture is chosen; kept across showings of the screen.</summary>
    public int selectedAvatarId = -1;
    /// <summary>Set by the first-screen routing before it opens this screen, so the screen hides its back button.</summary>
    public static bool isActivateThisScreenFirstTime;
    public GameObject? backbutton;

    private static IProfileScreenHost Host => ProfileScreenHost.Current;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        if (nameInput != null) nameInput.text = "";
        // A parent without any child cannot leave this screen.
        if (isActivateThisScreenFirstTime)
        {
            isActivateThisScreenFirstTime = false;
            backbutton?.SetActive(false);
        }
        else
        {
            backbutton?.SetActive(true);
        }
    }

    public void OnSelectAvatarClicked()
    {
        Host.PlayButtonSound();
        Host.ShowPopup(GameScreens.AVATARSELECTION_POPUP);
        if (AvatarSelectionUI.Instance.Alive()) AvatarSelectionUI.Instance!.InitializeSelection(selectedAvatarId);
    }

    public void SetSelectedAvatarId(int avatarId)
    {
        selectedAvatarId = avatarId;
        Log.Info("CreateProfileUI Avatar ID set to: {0}", avatarId);
        var sprite = AvatarPictures.Get(avatarId);
        if (sprite == null)
        {
            Log.Error("Invalid avatar ID selected.");
            return;
        }
        if (profilePictures != null) profilePictures.sprite = sprite;
    }

    public void OnCreateProfileClicked()
    {
        Host.PlayButtonSound();
        string name = nameInput?.text ?? "";
        string? gender = genderToggleGroup?.GetFirstActiveToggle()?.Name;
        // A name of joiners or direction marks alone would show as nothing on the cards.
        if (name.Length == 0 || TextLimits.IsOnlyInvisible(name))
        {
            Toast.Error("Name cannot be empty");
            return;
        }
        if (string.IsNullOrEmpty(gender))
        {
            Toast.Error("Gender must be selected.");
            return;
        }
        if (selectedAvatarId == -1)
        {
            Toast.Error("Avatar must be selected.");
            return;
        }
        var child = new ChildProfile { Name = name, Gender = gender, ProfilePictureID = selectedAvatarId, GameProgress = "" };
        if (!FirebaseManager.Instance.Alive())
        {
            Log.Error("No backend gateway; {0} is not created", name);
            return;
        }
        Host.ShowLoading(ProfileTexts.Loading, ProfileTexts.LoadingTimeoutSeconds);
        FirebaseManager.Instance!.CreateChildProfile(child, done =>
        {
            Log.Info(done);
            Host.HideLoading(true, ProfileTexts.Success);
            Host.ChangeScreen(GameScreens.VIEW_PROFILE);
        }, error =>
        {
            Host.HideLoading(false, ProfileTexts.Failed);
            Log.Error(error);
        });
    }
}
