using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

public static class ChildClearing
{
    /// <summary>Destroys every direct child; they are still present, and counted, until the end of the frame.</summary>
    public static void ClearChildren(this RectTransform parentTransform)
    {
        for (int i = 0; i < parentTransform.childCount; i++)
            EngineObject.Destroy(parentTransform.GetChild(i).gameObject);
    }
}
