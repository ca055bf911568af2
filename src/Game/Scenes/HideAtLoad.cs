using LetterTrail.Engine;

namespace LetterTrail.Game.Scenes;

/// <summary>Hides objects that were built active so that their components woke during the scene's load.</summary>
public sealed class HideAtLoad : Behaviour
{
    public List<GameObject> objects = new();

    protected override void Awake()
    {
        foreach (var o in objects) o.SetActive(false);
    }
}
