using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>
/// The main screen's mascot: the 3D rabbit idling on the spot of its screen element, drawn by the element's
/// model view through a camera of its own.
/// </summary>
public sealed class MainScreenMascot : Behaviour
{
    /// <summary>From the feet to the ear tips at rest, in the rig's units.</summary>
    public const float RabbitHeight = 5.7f;
    private const float Depth = 10f;

    [NoCopy] private RabbitRig? _rig;
    [NoCopy] private Camera? _camera;
    [NoCopy] private bool _started;
    [NoCopy] private IReadOnlyList<MeshRenderer> _pieces = Array.Empty<MeshRenderer>();
    [NoCopy] private float _detailHeight;

    public RabbitRig? Rig => _rig;

    protected override void Awake()
    {
        var cameraObject = new GameObject("MascotCamera");
        cameraObject.transform.localPosition = new Vector3(0, 0, -Depth);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.orthographic = true;
        _camera.orthographicSize = 5.4f;
        // Drawn only through the model view, in the screen's own order.
        _camera.enabled = false;
        RabbitLook.AddLight(cameraObject.transform);
        var view = GetComponent<ModelView>() ?? gameObject.AddComponent<ModelView>();
        view.sourceCamera = _camera;
    }

    // The clips are read and the rabbit built after the scene's first frames, so the screen shows at once
    // (the first start of the game reads its clips here) and the rabbit joins it a moment later.
    protected override void Start()
    {
        _started = true;
        StartCoroutine(Build());
    }

    private System.Collections.IEnumerator Build()
    {
        yield return null;
        if (_rig != null) yield break;
        _ = RabbitClips.All;
        yield return null;
        _rig = RabbitRig.Build(null, RabbitStateMachine.Build(), "MainScreenRabbit");
        _pieces = RabbitLook.Dress(_rig);
        _rig.Root.gameObject.SetActive(isActiveAndEnabled);
        LateUpdate();
    }

    protected override void OnEnable()
    {
        // A screen change before the build stopped its routine: it starts again when the screen comes back.
        if (_rig == null && _started) StartCoroutine(Build());
        _rig?.Root.gameObject.SetActive(true);
    }
    protected override void OnDisable() { if (_rig != null && _rig.Root.Alive()) _rig.Root.gameObject.SetActive(false); }

    // The rabbit stands on the element's bottom edge and fills its height, wherever layout put it.
    protected override void LateUpdate()
    {
        if (_rig == null || _camera == null || transform is not RectTransform rt) return;
        var r = rt.rect;
        var bottom = rt.TransformPoint(new Vector3(r.center.X, r.yMin, 0));
        var top = rt.TransformPoint(new Vector3(r.center.X, r.yMax, 0));
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas != null && canvas.renderMode != RenderMode.ScreenSpaceOverlay) return;
        float heightPixels = MathF.Abs(top.Y - bottom.Y);
        var feet = _camera.ScreenToWorldPoint(new Vector3(bottom.X, bottom.Y, Depth));
        _rig.Root.position = feet;
        float s = heightPixels * _camera.WorldUnitsPerPixel(Depth) / RabbitHeight;
        _rig.Root.localScale = new Vector3(s);
        // The pieces' detail follows the rabbit's size on screen (a resized window, a scaled element).
        if (heightPixels > 0 && MathF.Abs(heightPixels - _detailHeight) > 0.1f * heightPixels)
        {
            _detailHeight = heightPixels;
            RabbitLook.FitDetail(_pieces, heightPixels / RabbitHeight);
        }
    }
}
