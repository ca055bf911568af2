/*
 * Turns the canvases and world drawables of one Runtime into a single back-to-front list. Refresh
 * fits each root canvas to the screen, walks its tree to fill layers with items and gather layout
 * nodes, runs the layout, then sorts the layers and flattens them into _ordered. Draw refreshes
 * and paints that list in the PreDraw stage, while the pointer stage calls for RefreshForPointer
 * to reuse the last list if nothing has changed. The layers, lists and item buffer are reused
 * between passes, so results hold only until the next Refresh.
 */
using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>
/// Per-world UI state: the canvases and world drawables, the layout pass, and the ordered list of
/// drawables that both drawing and pointer hit testing use (topmost is last).
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<IWorldDrawable> _worldDrawables = new();
    /// <summary>
    /// A pool: only the first _layersUsed entries belong to the current pass, and _sorted refers to
    /// those same objects in draw order.
    /// </summary>
    private readonly List<UiLayer> _layers = new();
    private readonly List<UiLayer> _sorted = new();
    /// <summary>
    /// Filled by Walk with parents before children and, on one object, the fitter before other
    /// controllers. LayoutPass depends on this order in both directions.
    /// </summary>
    private readonly List<Component> _layoutNodes = new();
    private readonly DrawContext _context = new();
    private UiItem[] _ordered = new UiItem[256];
    private int _orderedCount;
    private int _layersUsed;
    private int _registrations;
    // What the last draw pass was built from: the pointer pass of the next frame reuses it when it still holds.
    private long _drawnFrame = -1;
    private int _drawnStamp, _drawnWidth, _drawnHeight;

    /// <summary>Full refreshes so far (tests check that a frame does one).</summary>
    internal int RefreshCount { get; private set; }

    public static UiSystem Current => Of(Runtime.Current);

    private readonly Runtime _runtime;

    private UiSystem(Runtime runtime) { _runtime = runtime; }

    // Every new world gets pointer events and UI drawing.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        Runtime.RegisterModule(rt =>
        {
            // Both callbacks look their service up when they run, so a world creates its UiSystem
            // on first use, not when the module is installed.
            rt.AddSystem(FrameStage.Pointer, () => EventSystem.Of(rt).Process());
            rt.AddSystem(FrameStage.PreDraw, () => Of(rt).Draw(rt.DrawList));
        });
    }

    // The closure lives in its own method so the common path allocates nothing.
    internal static UiSystem Of(Runtime rt) => rt.GetService<UiSystem>() ?? Create(rt);

    private static UiSystem Create(Runtime rt) => rt.GetOrAddService(() => new UiSystem(rt));

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        // Breaks ties between canvases of equal sortingOrder. A canvas that unregisters and
        // registers again gets a new, higher number and so moves above its equals.
        c.RegistrationOrder = _registrations++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(IWorldDrawable d) { if (!_worldDrawables.Contains(d)) _worldDrawables.Add(d); }
    internal void Unregister(IWorldDrawable d) => _worldDrawables.Remove(d);

    /// <summary>
    /// A view into the shared buffer; do not keep it across a Refresh, which overwrites the entries
    /// and may replace the array.
    /// </summary>
    internal ReadOnlySpan<UiItem> Ordered => new(_ordered, 0, _orderedCount);
    internal UiLayer LayerOf(in UiItem item) => _sorted[item.Layer];

    /// <summary>Fits root canvases to the screen, collects drawables in order and runs the layout pass.</summary>
    public void Refresh()
    {
        RefreshCount++;
        int w = _runtime.Device.Width, h = _runtime.Device.Height;
        _layersUsed = 0;
        _layoutNodes.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas || c.transform is not RectTransform rt) continue;
            // Has to come before Walk, which computes mask rectangles from the transforms set
            // here.
            FitToScreen(c, rt, w, h);
            // A camera canvas without a camera is treated as an overlay. Overlay layers sort after
            // all others, whatever their sortingOrder.
            var layer = NewLayer(c, c.sortingOrder, c.RegistrationOrder, MapperFor(c, w, h), c.renderMode == RenderMode.ScreenSpaceOverlay || CameraOf(c) == null && c.renderMode == RenderMode.ScreenSpaceCamera);
            // A world canvas with no camera keeps its layer, but the layer stays empty.
            if (c.renderMode == RenderMode.WorldSpace && CameraOf(c) == null) continue;
            Walk(rt, layer, 1f, true, default, false, true);
        }
        for (int i = 0; i < _worldDrawables.Count; i++)
        {
            var d = _worldDrawables[i];
            if (!d.isActiveAndEnabled || d.UnderCanvas) continue;
            var cam = Camera.main;
            if (cam == null) continue;
            // Registration numbers count up from 0, so a sequence starting at int.MinValue puts
            // world drawables behind canvases of the same sortingOrder and in list order among
            // themselves.
            var layer = NewLayer(d, d.sortingOrder, int.MinValue + i, new ScreenMapper(cam, w, h), false);
            layer.Items.Add(new UiItem { Drawable = d, Alpha = 1f });
        }
        LayoutPass();
        Flatten();
    }

    private static Camera? CameraOf(Canvas c) => c.renderMode == RenderMode.WorldSpace ? c.worldCamera ?? Camera.main : c.worldCamera;

    private static ScreenMapper MapperFor(Canvas c, int w, int h)
        => c.renderMode == RenderMode.ScreenSpaceOverlay ? new ScreenMapper(null, w, h) : new ScreenMapper(CameraOf(c), w, h);

    private static void FitToScreen(Canvas c, RectTransform rt, int w, int h)
    {
        if (c.renderMode == RenderMode.WorldSpace) return;
        var scaler = c.GetComponent<CanvasScaler>();
        if (scaler is { enabled: true }) c.scaleFactor = scaler.ScaleFor(w, h);
        // A factor of zero or less counts as 1, which keeps the division below valid. With a
        // factor of 2, a 1920x1080 screen gives a canvas of 960x540 units, scaled back up by 2.
        float s = c.scaleFactor <= 0 ? 1 : c.scaleFactor;
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w / s, h / s));
        var cam = c.worldCamera;
        if (c.renderMode == RenderMode.ScreenSpaceCamera && cam != null)
        {
            var ct = cam.transform;
            // One canvas unit covers s pixels, and a pixel covers upp world units at the plane's
            // distance, so a scale of upp * s makes the canvas fill the camera's view.
            float upp = cam.WorldUnitsPerPixel(c.planeDistance);
            rt.position = ct.position + ct.forward * c.planeDistance;
            rt.rotation = ct.rotation;
            rt.localScale = new Vector3(upp * s, upp * s, upp * s);
            return;
        }
        // The pivot is the centre, so half the screen size in pixels centres an overlay canvas.
        rt.localPosition = new Vector3(w * 0.5f, h * 0.5f, 0);
        rt.localRotation = Quaternion.Identity;
        rt.localScale = new Vector3(s, s, 1);
    }

    private UiLayer NewLayer(object owner, int order, int sequence, ScreenMapper mapper, bool overlay)
    {
        // Grows the pool only when a pass needs more layers than any earlier one; clearing a
        // reused layer keeps its list's capacity.
        if (_layersUsed == _layers.Count) _layers.Add(new UiLayer());
        var l = _layers[_layersUsed++];
        l.Items.Clear();
        l.Owner = owner; l.SortingOrder = order; l.Sequence = sequence; l.Mapper = mapper; l.Overlay = overlay;
        return l;
    }

    /// <summary>
    /// Visits an object before its children. Alpha, blocking, layer and clip are passed by value,
    /// so what an object changes reaches its descendants but not its siblings. The first loop
    /// settles these values before the object's own drawables are added, so the order of components
    /// does not matter between a group and a graphic.
    /// </summary>
    private void Walk(Transform t, UiLayer layer, float alpha, bool blocks, RectF clip, bool clipped, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.Components;
        RectF childClip = clip;
        bool childClipped = clipped;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled:
                    // Nested groups multiply: 0.5 inside 0.5 gives 0.25. A group that ignores its
                    // parents starts again from its own values.
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case Canvas c when !isRoot && c.enabled && c.overrideSorting:
                    // A nested canvas with its own sorting leaves its parent's place in the order
                    // but keeps the parent's mapper, overlay flag and inherited clip. The root is
                    // excluded because Refresh has already made its layer.
                    layer = NewLayer(c, c.sortingOrder, c.RegistrationOrder, layer.Mapper, layer.Overlay);
                    break;
                case RectMask2D m when m.enabled && t is RectTransform mrt:
                    var r = ScreenBounds(mrt, layer.Mapper);
                    // Goes into childClip, not clip, so the masked object's own graphic is not cut
                    // by its own mask. Nested masks narrow the area to their overlap.
                    childClip = childClipped ? childClip.Intersect(r) : r;
                    childClipped = true;
                    break;
            }
        }
        // A fitter sizes its object before the group on it arranges the children.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter) _layoutNodes.Add(comps[i]);
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is ILayoutController and not ContentSizeFitter) _layoutNodes.Add(comp);
            // A disabled drawable is left out, but its children are still visited; only an
            // inactive object hides its whole subtree.
            if (comp is ICanvasDrawable d && comp is Behaviour { enabled: true })
                layer.Items.Add(new UiItem { Drawable = d, Graphic = comp as Graphic, Alpha = alpha, BlocksRaycasts = blocks, Clip = clip, Clipped = clipped });
        }
        for (int i = 0; i < t.childCount; i++)
            Walk(t.GetChild(i), layer, alpha, blocks, childClip, childClipped, false);
    }

    /// <summary>
    /// Projects all four corners because rotation or perspective can make any of them the
    /// outermost. The result is the upright box around them, so a rotated mask clips to that box
    /// and not to its tilted outline.
    /// </summary>
    internal static RectF ScreenBounds(RectTransform rt, in ScreenMapper mapper)
    {
        var m = rt.localToWorldMatrix;
        var r = rt.rect;
        var a = mapper.ToScreen(Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m));
        var b = mapper.ToScreen(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m));
        var c = mapper.ToScreen(Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m));
        var d = mapper.ToScreen(Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m));
        return RectF.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    private void LayoutPass()
    {
        // Sizes children first (reverse pre-order), then positions parents first.
        for (int i = _layoutNodes.Count - 1; i >= 0; i--)
            if (_layoutNodes[i] is ILayoutController { enabled: true } lc) Safe(lc, sizes: true);
        for (int i = 0; i < _layoutNodes.Count; i++)
            if (_layoutNodes[i] is ILayoutController { enabled: true } lc) Safe(lc, sizes: false);
    }

    /// <summary>
    /// Catches per controller, so one failing layout is logged and the rest still run.
    /// </summary>
    private static void Safe(ILayoutController lc, bool sizes)
    {
        try
        {
            if (sizes) lc.CalculateLayout(); else lc.SetLayout();
        }
        catch (Exception ex) { Log.Exception(ex, "layout failed"); }
    }

    private void Flatten()
    {
        _sorted.Clear();
        for (int i = 0; i < _layersUsed; i++)
        {
            var l = _layers[i];
            // Insertion sort that moves a layer only past strictly greater ones, so layers
            // comparing equal keep the order in which they were made.
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].CompareTo(l) > 0) at--;
            _sorted.Insert(at, l);
        }
        _orderedCount = 0;
        for (int li = 0; li < _sorted.Count; li++)
        {
            var items = _sorted[li].Items;
            for (int i = 0; i < items.Count; i++)
            {
                if (_orderedCount == _ordered.Length) Array.Resize(ref _ordered, _ordered.Length * 2);
                // UiItem is a struct, so the layer index is written to this copy, which must then
                // be stored; the entry in the layer's list is unchanged. LayerOf and DrawOrdered
                // use that index to look in _sorted.
                var item = items[i];
                item.Layer = li;
                _ordered[_orderedCount++] = item;
            }
        }
    }

    /// <summary>
    /// Brings the ordered drawables up to date for pointer handling. Between the last frame's draw pass and
    /// this frame's pointer pass only input arrives, so that pass's result is reused unless something changed
    /// the tree or the screen since (code run between frames, a resize); the frame then does one refresh.
    /// </summary>
    internal void RefreshForPointer()
    {
        if (_drawnFrame == _runtime.FrameCount - 1 && _drawnStamp == ChangeStamp.Value
            && _drawnWidth == _runtime.Device.Width && _drawnHeight == _runtime.Device.Height) return;
        Refresh();
    }

    /// <summary>Adds every drawable to the draw list, back to front.</summary>
    public void Draw(DrawList list)
    {
        // Refreshes even if the pointer pass already did, since game code running between the two
        // stages may have changed the tree.
        Refresh();
        DrawOrdered(list);
        // Recorded after drawing: anything a drawable changed counts as a change for the next pointer pass.
        _drawnFrame = _runtime.FrameCount;
        _drawnStamp = ChangeStamp.Value;
        _drawnWidth = _runtime.Device.Width;
        _drawnHeight = _runtime.Device.Height;
    }

    private void DrawOrdered(DrawList list)
    {
        var ctx = _context;
        ctx.List = list;
        bool clipOpen = false;
        RectF openClip = default;
        for (int i = 0; i < _orderedCount; i++)
        {
            ref var item = ref _ordered[i];
            // Touches the clip only when it differs from the previous item's, so neighbours under
            // the same mask share one push. One open clip is enough, as Walk has already
            // intersected nested masks.
            if (item.Clipped != clipOpen || (item.Clipped && item.Clip != openClip))
            {
                if (clipOpen) list.PopClip();
                if (item.Clipped) list.PushClip(item.Clip);
                clipOpen = item.Clipped;
                openClip = item.Clip;
            }
            // The context is one shared object, so these fields must be set before each drawable
            // is called.
            ctx.Mapper = _sorted[item.Layer].Mapper;
            ctx.Alpha = item.Alpha;
            ctx.Source = item.Drawable;
            // A drawable that throws is logged and skipped; the loop goes on, and the last clip is
            // still closed below.
            try { item.Drawable.Draw(ctx); }
            catch (Exception ex) { Log.Exception(ex, "drawing of '" + ((Component)item.Drawable).Name + "' failed"); }
        }
        if (clipOpen) list.PopClip();
    }
}
