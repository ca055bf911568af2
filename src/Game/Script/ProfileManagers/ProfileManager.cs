using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>Remembers the child who plays, across scenes and runs, and paints that child on the main screen.</summary>
public sealed class ProfileManager : Behaviour
{
    public const string SelectedProfileKey = "SelectedProfileId";
    public const string NoProfileText = "No Profile";

    public static ProfileManager? Instance { get; private set; }

    public ChildProfile? selectedChildProfile;
    public Sprite[] avatarSprites = Array.Empty<Sprite>();
    public Sprite? DefaultAvatar;

    protected override void Awake()
    {
        if (Instance.Alive() && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        // The content's pictures unless the scene sets its own.
        if (avatarSprites.Length == 0) avatarSprites = AvatarContent.Pictures;
        DefaultAvatar ??= AvatarContent.Default;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Makes the child the one who plays; the same child (by id) is only repainted.</summary>
    public void SetSelectedChildProfile(ChildProfile? profile)
    {
        if (profile == null)
        {
            Log.Warning("SetSelectedChildProfile called without a child; the selection stays");
            return;
        }
        if (selectedChildProfile != null && selectedChildProfile.ChildId == profile.ChildId)
        {
            UpdateSelectedChildDisplay();
            return;
        }
        selectedChildProfile = profile;
        UpdateSelectedChildDisplay();
        StoredSettings.SetString(SelectedProfileKey, profile.ChildId);
        StoredSettings.Save();
        if (ProgressManager.Instance.Alive()) ProgressManager.Instance!.InitializeProgressForChild(profile.ChildId);
        else Log.Warning("No progress manager: the progress of child {0} is not loaded", profile.ChildId);
    }

    public void ClearSelectedProfile()
    {
        selectedChildProfile = null;
        StoredSettings.DeleteKey(SelectedProfileKey);
        UpdateSelectedChildDisplay();
    }

    /// <summary>The stored id of the selected child, or none.</summary>
    public string? GetSelectedProfileId()
        => StoredSettings.HasKey(SelectedProfileKey) ? StoredSettings.GetString(SelectedProfileKey) : null;

    public ChildProfile? GetSelectedChildProfile() => selectedChildProfile;

    public void UpdateSelectedChildDisplay()
    {
        // While a mini-game scene is loaded there is no main screen; the next start of "Main" repaints.
        var screen = ScreenRouting.Current;
        if (screen == null) return;
        var child = selectedChildProfile;
        if (child == null)
        {
            screen.ShowSelectedChild(NoProfileText, DefaultAvatar);
            return;
        }
        int id = child.ProfilePictureID;
        if (id >= 0 && id < avatarSprites.Length)
        {
            screen.ShowSelectedChild(child.Name, avatarSprites[id]);
            return;
        }
        Log.Error("Invalid avatar ID selected.");
        screen.ShowSelectedChild(child.Name, DefaultAvatar);
    }
}
