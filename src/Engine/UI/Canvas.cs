namespace LetterTrail.Engine.UI;

/// <summary>
/// The root of a drawn UI tree, or a nested canvas that takes its own sorting order (override sorting).
/// Overlay canvases cover the screen in canvas units (screen pixels / scale factor).
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder { get; set; }
    /// <summary>A nested canvas with this set draws in its own layer at its own sorting order.</summary>
    public bool overrideSorting { get; set; }
    public Camera? worldCamera { get; set; }
    public float planeDistance { get; set; } = 100f;
    /// <summary>Screen pixels per canvas unit; the canvas scaler sets it.</summary>
    public float scaleFactor { get; set; } = 1f;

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
