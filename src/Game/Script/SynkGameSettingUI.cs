using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>Shows the stored volumes and language in the settings controls whenever its screen opens.</summary>
public sealed class SynkGameSettingUI : Behaviour
{
    protected override void OnEnable()
    {
        // The screen may open before the controller has taken its instance (creation order is not fixed).
        if (UIController.Instance.Alive()) UIController.Instance!.InitializeSettings();
    }
}
