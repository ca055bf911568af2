using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>References of the transition template, set where the template is built.</summary>
public sealed class ScreenTransitionRef : Behaviour
{
    public Material? transitionMaterial;
    public List<Texture2D> transitionTextures = new();
    public float transitionDuration = 0.5f;
    public float transitionLogoDuration = 0.5f;
    public Transform? logoTransform;
}
