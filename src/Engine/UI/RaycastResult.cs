namespace LetterTrail.Engine.UI;

/// <summary>
/// What the pointer hit: the graphic's object, its canvas layer's camera and its place in draw order; or,
/// for a 3D object, its collider's object, the ray-casting camera and where the ray met it (no graphic).
/// </summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Camera? eventCamera;
    /// <summary>Position in the final draw order; higher is nearer the viewer.</summary>
    public int drawIndex;
    public System.Numerics.Vector2 screenPosition;
    public System.Numerics.Vector3 worldPosition;
    public System.Numerics.Vector3 worldNormal;
    /// <summary>Along the camera's ray, for 3D hits.</summary>
    public float distance;
    public bool isValid => gameObject != null;
}
