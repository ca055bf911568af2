using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>
/// Put on a camera, it lets the event system deliver pointer events to 3D objects: when no UI element
/// takes the pointer, the pointer's ray from this camera meets the nearest collider on the mask, and
/// that collider's object gets enter, exit, down, up and click like a UI element (bubbling up its parents).
/// </summary>
public sealed class Pointer3DRaycaster : Behaviour
{
    private static List<Pointer3DRaycaster> Enabled(Runtime rt)
        => rt.GetService<List<Pointer3DRaycaster>>() ?? rt.GetOrAddService(static () => new List<Pointer3DRaycaster>());

    /// <summary>The layers whose colliders take pointer events.</summary>
    public LayerMask eventMask { get; set; } = LayerMask.Everything;

    /// <summary>The camera's own ray-caster, added only when it has none.</summary>
    public static Pointer3DRaycaster EnsureOn(Camera camera)
        => camera.GetComponent<Pointer3DRaycaster>() ?? camera.gameObject.AddComponent<Pointer3DRaycaster>();

    protected override void OnEnable()
    {
        var list = Enabled(Runtime.Current);
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable() => Enabled(Runtime.Current).Remove(this);

    /// <summary>
    /// The hit of the pointer's ray through the ray-casters' cameras, the camera drawn last (highest
    /// depth) first; default when nothing is met.
    /// </summary>
    internal static RaycastResult Raycast(Runtime rt, Vector2 screen)
    {
        var list = Enabled(rt);
        Pointer3DRaycaster? best = null;
        RaycastHit bestHit = default;
        float bestDepth = float.NegativeInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var cam = r.GetComponent<Camera>();
            if (cam == null || !cam.isActiveAndEnabled || cam.depth <= bestDepth && best != null) continue;
            var (origin, direction) = cam.ScreenPointToRay(screen);
            float reach = MathF.Max(0, cam.farClipPlane - cam.nearClipPlane);
            if (!PhysicsWorld.Of(rt).Raycast(origin, direction, out var hit, reach, r.eventMask)) continue;
            best = r;
            bestHit = hit;
            bestDepth = cam.depth;
        }
        if (best == null) return default;
        return new RaycastResult
        {
            gameObject = bestHit.collider!.gameObject,
            eventCamera = best.GetComponent<Camera>(),
            screenPosition = screen,
            worldPosition = bestHit.point,
            worldNormal = bestHit.normal,
            distance = bestHit.distance,
            drawIndex = -1,
        };
    }
}
