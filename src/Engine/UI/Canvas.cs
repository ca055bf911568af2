namespace LetterTrail.Engine.UI;

/// <summary>
/// The root of a drawn UI tree, or a nested canvas that takes its own sorting order (override sorting).
/// Overlay canvases cover the screen in canvas units (screen pixels / scale factor).
/// </summary>
public sealed class Canvas : Behaviour
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private int _sortingOrder;
    private bool _overrideSorting;
    private Camera? _worldCamera;
    private float _planeDistance = 100f;
    private float _scaleFactor = 1f;

    public RenderMode renderMode { get => _renderMode; set { if (_renderMode != value) { _renderMode = value; ChangeStamp.Bump(); } } }
    public int sortingOrder { get => _sortingOrder; set { if (_sortingOrder != value) { _sortingOrder = value; ChangeStamp.Bump(); } } }
    /// <summary>A nested canvas with this set draws in its own layer at its own sorting order.</summary>
    public bool overrideSorting { get => _overrideSorting; set { if (_overrideSorting != value) { _overrideSorting = value; ChangeStamp.Bump(); } } }
    public Camera? worldCamera { get => _worldCamera; set { if (_worldCamera != value) { _worldCamera = value; ChangeStamp.Bump(); } } }
    public float planeDistance { get => _planeDistance; set { if (_planeDistance != value) { _planeDistance = value; ChangeStamp.Bump(); } } }
    /// <summary>Screen pixels per canvas unit; the canvas scaler sets it.</summary>
    public float scaleFactor { get => _scaleFactor; set { if (_scaleFactor != value) { _scaleFactor = value; ChangeStamp.Bump(); } } }

    [NoCopy] internal int RegistrationOrder;

    public RectTransform rectTransform => (RectTransform)transform;

    public bool isRootCanvas
    {
        get
        {
            for (var p = transform.parent; p != null; p = p.parent)
                if (p.gameObject.GetComponent<Canvas>() is { enabled: true }) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var p = transform.parent; p != null; p = p.parent)
                if (p.gameObject.GetComponent<Canvas>() is { enabled: true } c) root = c;
            return root;
        }
    }

    protected override void Awake()
    {
        if (transform is not RectTransform) Log.Error("Canvas on '{0}' needs a RectTransform", Name);
    }

    protected override void OnEnable() => UiSystem.Current.Register(this);
    protected override void OnDisable() => UiSystem.Current.Unregister(this);
}
