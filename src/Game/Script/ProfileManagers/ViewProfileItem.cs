/*
 * Shows one child and passes clicks on to the list that made the card. ViewProfileUI calls
 * Initialize right after instantiating it; the edit, delete and whole-card buttons then call back
 * into that list, which decides what happens and sets the highlight through SetSelected.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>One child's card on the profile list: picture, name, gender, edit and delete, and a highlight.</summary>
public sealed class ViewProfileItem : Behaviour
{
    public Text? nameText;
    public Text? genderText;
    public Image? profilePic;
    public Button? editButton;
    public Button? deleteButton;
    public GameObject? panelSelected;
    public ChildProfile? currentChildProfile;
    public ViewProfileUI? viewProfileUI;

    public void Initialize(ChildProfile childProfile, ViewProfileUI viewProfileUI)
    {
        currentChildProfile = childProfile;
        this.viewProfileUI = viewProfileUI;
        if (nameText != null) nameText.text = childProfile.Name;
        if (genderText != null) genderText.text = childProfile.Gender;
        if (profilePic != null) profilePic.sprite = AvatarPictures.Get(childProfile.ProfilePictureID) ?? AvatarPictures.Default;
        // A new card starts without highlight; the list highlights the chosen one afterwards.
        SetSelected(false);
    }

    protected override void Start()
    {
        // The handlers read the fields when clicked, not when added, so they use the child and
        // list given by Initialize even if Start ran first.
        editButton?.onClick.AddListener(() => viewProfileUI?.OnEditChildProfile(currentChildProfile));
        deleteButton?.onClick.AddListener(() => viewProfileUI?.OnDeleteChildProfile(currentChildProfile));
        GetComponent<Button>()?.onClick.AddListener(() => viewProfileUI?.SelectProfile(this));
    }

    public void SetSelected(bool isSelected) => panelSelected?.SetActive(isSelected);

    public ChildProfile? GetChildProfile() => currentChildProfile;
}
