/*
 * Turns a tapped picture into an index for the profile form that asked for it. The form calls
 * InitializeSelection with its current index, which switches on the toggle of that name. The
 * select button then parses the active toggle's name back into an index and passes it to the form.
 * Toggle names are thus the link between toggle and picture.
 */
using System.Globalization;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>The avatar chooser: one toggle per picture, each named by its picture index.</summary>
public sealed class AvatarSelectionUI : Behaviour
{
    public static AvatarSelectionUI? Instance { get; private set; }

    public ToggleGroup? avatarToggleGroup;
    public Button? selectButton;
    public int selectedAvatarId = -1;

    private static IProfileScreenHost Host => ProfileScreenHost.Current;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => selectButton?.onClick.AddListener(OnSelectButtonClicked);

    public void InitializeSelection(int currentAvatarId)
    {
        selectedAvatarId = currentAvatarId;
        if (avatarToggleGroup == null) return;
        string wanted = currentAvatarId.ToString(CultureInfo.InvariantCulture);
        // Index 3 switches on the toggle named "3" and the others off; -1, no choice yet, matches
        // no toggle named by position.
        foreach (var toggle in avatarToggleGroup.gameObject.GetComponentsInChildren<Toggle>())
            toggle.isOn = toggle.Name == wanted;
    }

    public void OnSelectButtonClicked()
    {
        Host.PlayButtonSound();
        var chosen = avatarToggleGroup?.GetFirstActiveToggle();
        if (chosen != null && int.TryParse(chosen.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
        {
            selectedAvatarId = id;
            Log.Info("Selected Avatar ID: {0}", id);
            // The active form gets the index, the creation screen being asked first. With neither
            // active, the index stays only in selectedAvatarId.
            if (CreateProfileUI.Instance.Alive() && CreateProfileUI.Instance!.isActiveAndEnabled) CreateProfileUI.Instance.SetSelectedAvatarId(id);
            else if (EditProfileUI.Instance.Alive() && EditProfileUI.Instance!.isActiveAndEnabled) EditProfileUI.Instance.SetSelectedAvatarId(id);
        }
        else
        {
            Log.Error("No avatar selected. Please select an avatar.");
        }
        // Closes the popup even when no toggle was on; the form then keeps the picture it had.
        Host.DisableLastPopup();
    }

    /// <summary>Names the toggles by their position, the picture index they stand for; an authoring step.</summary>
    public void AssignAvatarSprite()
    {
        if (avatarToggleGroup == null) return;
        var parent = avatarToggleGroup.transform;
        for (int i = 0; i < parent.childCount; i++)
            parent.GetChild(i).gameObject.Name = i.ToString(CultureInfo.InvariantCulture);
    }
}
