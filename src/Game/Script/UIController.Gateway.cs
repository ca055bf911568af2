using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>What the accounts code reaches of the main scene: screen changes and the selected child's display.</summary>
public partial class UIController : IScreenNavigator
{
    public Text? selectedProfileText;
    public Image? ProfilePicture;

    public bool IsLive => this.Alive();

    void IScreenNavigator.ChangeScreen(GameScreens screen) => ChangeScreen(screen);

    public void ShowSelectedChild(string name, Sprite? picture)
    {
        if (selectedProfileText != null) selectedProfileText.text = name;
        if (ProfilePicture != null) ProfilePicture.sprite = picture;
    }
}
