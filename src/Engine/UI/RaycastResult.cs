namespace LetterTrail.Engine.UI;

/// <summary>What the pointer hit: the graphic's object, its canvas layer's camera and its place in draw order.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Camera? eventCamera;
    /// <summary>Position in the final draw order; higher is nearer the viewer.</summary>
    public int drawIndex;
    public System.Numerics.Vector2 screenPosition;
    public bool isValid => gameObject != null;
}
