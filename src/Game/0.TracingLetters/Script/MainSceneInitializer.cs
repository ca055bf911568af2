using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>At every start of the main scene: paints the selected child, and routes if a routing waited for the scene.</summary>
public sealed class MainSceneInitializer : Behaviour
{
    protected override void Start()
    {
        if (ProfileManager.Instance.Alive()) ProfileManager.Instance!.UpdateSelectedChildDisplay();
        if (FirebaseManager.Instance.Alive()) FirebaseManager.Instance!.RunPendingRouting();
    }
}
