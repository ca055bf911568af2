using LetterTrail.Engine;

namespace LetterTrail.Game.Scenes;

/// <summary>The main scene's hook that opens the data-privacy consent at its start, until it has been accepted.</summary>
public sealed class MainSceneConsent : Behaviour
{
    protected override void Start() => DataPrivacy.Instance?.ShowDataConsent();
}
