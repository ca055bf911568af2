/*
 * Turns the mouse state of a frame into calls on UI handler components. Process finds the object
 * under the pointer, then runs enter/exit, press, drag, release and scroll in that order. These
 * steps share one PointerEventData: Press records the pressed and draggable objects there, and
 * Drag and Release act on them in later frames. Handler lookup climbs from the hit object to the
 * nearest ancestor with an enabled handler, and the Send overloads make the calls. An instance
 * belongs to a Runtime and is created the first time Of finds none.
 */
using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>
/// Turns the pointer into UI events each frame: hit testing topmost first across all canvases, enter and
/// exit, press, release, click, drag (captured by the pressed object) and scroll; keeps the selected object.
/// </summary>
public sealed class EventSystem
{
    private readonly Runtime _runtime;
    /// <summary>
    /// Reused for each frame and each pointer handler call, so a handler that needs a value later
    /// must copy it rather than keep the object.
    /// </summary>
    private readonly PointerEventData _pointer = new();
    private readonly BaseEventData _base = new();
    private Vector2 _lastPosition;
    private bool _hasLast;

    private EventSystem(Runtime runtime) { _runtime = runtime; }

    public static EventSystem current => Of(Runtime.Current);

    internal static EventSystem Of(Runtime rt) => rt.GetService<EventSystem>() ?? Create(rt);

    private static EventSystem Create(Runtime rt) => rt.GetOrAddService(() => new EventSystem(rt));

    /// <summary>Pixels the pointer must travel while pressed before a drag begins.</summary>
    public float pixelDragThreshold { get; set; } = 10f;
    public GameObject? currentSelectedGameObject { get; private set; }
    /// <summary>The pointer state of the last processed frame.</summary>
    public PointerEventData pointer => _pointer;

    /// <summary>
    /// Answers from the raycast stored by the last Process call. That raycast falls back to 3D
    /// objects, so a hit on one of those counts here too.
    /// </summary>
    public bool IsPointerOverGameObject() => _pointer.pointerCurrentRaycast.gameObject.Alive();

    public void SetSelectedGameObject(GameObject? selected)
    {
        if (selected == currentSelectedGameObject) return;
        var old = currentSelectedGameObject;
        // Stored before the handlers run, so OnDeselect already sees the new selection, and a
        // handler that selects the same object again returns at the first check instead of
        // recursing.
        currentSelectedGameObject = selected;
        _base.Reset();
        // An object destroyed while selected gets no OnDeselect.
        if (old.Alive()) Send<IDeselectHandler, BaseEventData>(old!, _base, static (h, d) => h.OnDeselect(d));
        if (selected.Alive()) Send<ISelectHandler, BaseEventData>(selected!, _base, static (h, d) => h.OnSelect(d));
    }

    /// <summary>The topmost pointer target under a screen point (bottom-left origin).</summary>
    public RaycastResult Raycast(Vector2 screen)
    {
        var ui = UiSystem.Of(_runtime);
        var items = ui.Ordered;
        // Clip rectangles are tested with y measured from the top, the pointer with y from the
        // bottom. On a screen 720 high, y = 700 becomes 20. The layer's ray still takes the
        // unflipped point.
        var topLeft = new Vector2(screen.X, _runtime.Device.Height - screen.Y);
        // Walks the draw order backwards: what is drawn last lies on top and must be hit first.
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            var g = item.Graphic;
            if (g == null || !g.raycastTarget || !item.BlocksRaycasts || !g.isActiveAndEnabled) continue;
            if (item.Clipped && !item.Clip.Contains(topLeft)) continue;
            var layer = ui.LayerOf(item);
            // The ray comes from the mapper of the item's own layer, so the same screen point can
            // map differently for graphics on different canvases. A graphic whose plane yields no
            // local point is passed over.
            if (!RectTransformUtility.ToLocal(g.transform, layer.Mapper.Ray(screen), out var local)) continue;
            if (!g.Raycast(local)) continue;
            return new RaycastResult { gameObject = g.gameObject, graphic = g, eventCamera = layer.Mapper.Camera, drawIndex = i, screenPosition = screen };
        }
        return default;
    }

    /// <summary>Every pointer target under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        // The caller's list is emptied first, so it can be reused between calls, and it stays
        // empty when nothing is hit.
        results.Clear();
        var ui = UiSystem.Of(_runtime);
        var items = ui.Ordered;
        var topLeft = new Vector2(screen.X, _runtime.Device.Height - screen.Y);
        for (int i = items.Length - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.Graphic;
            if (g == null || !g.raycastTarget || !item.BlocksRaycasts || !g.isActiveAndEnabled) continue;
            if (item.Clipped && !item.Clip.Contains(topLeft)) continue;
            var layer = ui.LayerOf(item);
            if (RectTransformUtility.ToLocal(g.transform, layer.Mapper.Ray(screen), out var local) && g.Raycast(local))
                results.Add(new RaycastResult { gameObject = g.gameObject, graphic = g, eventCamera = layer.Mapper.Camera, drawIndex = i, screenPosition = screen });
        }
    }

    internal void Process()
    {
        // Must come before the raycast, which walks UiSystem's ordered items.
        UiSystem.Of(_runtime).Refresh();
        var input = _runtime.Input;
        var p = _pointer;
        var pos = input.MousePosition;
        p.Reset();
        // The first frame has no earlier position, so it reports no movement instead of a jump
        // from the origin.
        p.delta = _hasLast ? pos - _lastPosition : Vector2.Zero;
        p.position = pos;
        _lastPosition = pos;
        _hasLast = true;
        // UI above blocks the 3D objects behind it.
        var hit = Raycast(pos);
        p.pointerCurrentRaycast = hit.isValid ? hit : Pointer3DRaycaster.Raycast(_runtime, pos);
        var over = p.pointerCurrentRaycast.gameObject;

        HandleEnterExit(p, over);
        // Press, drag and release are separate checks in this order, so a button that goes down
        // and up within one frame still gets its full sequence. Drag also runs in the release
        // frame, which delivers the last movement before the drag ends.
        if (input.GetMouseButtonDown(0)) Press(p, over);
        if (input.GetMouseButton(0) || input.GetMouseButtonUp(0)) Drag(p);
        if (input.GetMouseButtonUp(0)) Release(p, over);

        var scroll = input.ScrollDelta;
        if (scroll != Vector2.Zero && over != null)
        {
            p.scrollDelta = scroll;
            SendUp<IScrollHandler>(over, p, static (h, d) => h.OnScroll(d));
            // Cleared after the call so that handlers receiving the shared data later don't read
            // this scroll as theirs.
            p.scrollDelta = Vector2.Zero;
        }
    }

    private void Press(PointerEventData p, GameObject? over)
    {
        p.eligibleForClick = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;
        // The movement that led up to the press is not part of a drag. With zero delta, the Drag
        // call that follows in this frame sends no OnDrag.
        p.delta = Vector2.Zero;
        p.dragging = false;
        // Selection changes before any pointer-down handler runs. A press with no select handler
        // above the hit object, or on nothing at all, clears the selection, which is how an
        // InputField loses focus when the user clicks elsewhere.
        SetSelectedGameObject(over == null ? null : GetEventHandler<ISelectHandler>(over));
        if (over == null) { p.pointerPress = p.rawPointerPress = p.pointerDrag = null; return; }
        // The pressed object is the one that took pointer-down. Without such a handler it is the
        // nearest click handler, so an object that only listens for clicks can still be pressed.
        var pressed = SendUp<IPointerDownHandler>(over, p, static (h, d) => h.OnPointerDown(d)) ?? GetEventHandler<IPointerClickHandler>(over);
        float now = _runtime.UnscaledTime;
        p.clickCount = pressed == p.pointerPress && now - p.clickTime < 0.3f ? p.clickCount + 1 : 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = over;
        // Looked up separately from the pressed object: a button inside a scroll view can be
        // pressed while the scroll view becomes the drag target.
        p.pointerDrag = GetEventHandler<IDragHandler>(over);
        if (p.pointerDrag != null) Send<IInitializePotentialDragHandler>(p.pointerDrag, p, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(PointerEventData p)
    {
        var drag = p.pointerDrag;
        if (!drag.Alive()) return;
        // Measured from the press position, not frame by frame, so slow movement adds up. With a
        // threshold of 10, an offset of (8, 6) has length 10 and starts the drag.
        if (!p.dragging && Vector2.Distance(p.position, p.pressPosition) >= pixelDragThreshold)
        {
            // Sent while dragging is still false. The frame that crosses the threshold then goes
            // on to send OnDrag as well if the pointer moved.
            Send<IBeginDragHandler>(drag!, p, static (h, d) => h.OnBeginDrag(d));
            p.dragging = true;
            // A drag handled by another object (a scroll view around a button) cancels the press.
            if (p.pointerPress != drag && p.pointerPress.Alive())
            {
                // The pressed object gets its pointer-up now, because Release will find
                // pointerPress null and skip both up and click. When one object handles press and
                // drag, the press is kept.
                Send<IPointerUpHandler>(p.pointerPress!, p, static (h, d) => h.OnPointerUp(d));
                p.eligibleForClick = false;
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        // A pointer held still sends nothing, even in the middle of a drag.
        if (p.dragging && p.delta != Vector2.Zero) Send<IDragHandler>(drag!, p, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData p, GameObject? over)
    {
        if (p.pointerPress.Alive())
        {
            Send<IPointerUpHandler>(p.pointerPress!, p, static (h, d) => h.OnPointerUp(d));
            // A click needs the nearest click handler under the release point to be the pressed
            // object, so sliding off a button before letting go cancels the click.
            var clickHandler = over == null ? null : GetEventHandler<IPointerClickHandler>(over);
            if (p.eligibleForClick && clickHandler == p.pointerPress) Send<IPointerClickHandler>(p.pointerPress!, p, static (h, d) => h.OnPointerClick(d));
        }
        if (p.dragging && p.pointerDrag.Alive())
        {
            // The drop target hears of the drop before the dragged object hears that its drag
            // ended, while pointerDrag is still set for both.
            if (over != null) SendUp<IDropHandler>(over, p, static (h, d) => h.OnDrop(d));
            Send<IEndDragHandler>(p.pointerDrag!, p, static (h, d) => h.OnEndDrag(d));
        }
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    private void HandleEnterExit(PointerEventData p, GameObject? over)
    {
        var old = p.pointerEnter;
        // A hovered object that was destroyed can't be told of the exit. The hover list is dropped
        // whole and the enter pass starts afresh.
        if (old != null && !old.Alive()) { old = null; p.hovered.Clear(); }
        if (over == old) return;
        // Ancestors shared by both objects are neither left nor entered. Moving from button A to
        // its sibling B under panel P sends exit to A and enter to B, and nothing to P.
        var common = CommonRoot(old, over);
        for (var t = old?.transform; t != null && t != common; t = t.parent)
        {
            var go = t.gameObject;
            Send<IPointerExitHandler>(go, p, static (h, d) => h.OnPointerExit(d));
            p.hovered.Remove(go);
        }
        // Set between the two passes: exit handlers still see the old target, enter handlers the
        // new one.
        p.pointerEnter = over;
        for (var t = over?.transform; t != null && t != common; t = t.parent)
        {
            var go = t.gameObject;
            Send<IPointerEnterHandler>(go, p, static (h, d) => h.OnPointerEnter(d));
            if (!p.hovered.Contains(go)) p.hovered.Add(go);
        }
    }

    private static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        // Null makes the caller's loops run up to the root, so entering from empty space notifies
        // the whole parent chain.
        if (a == null || b == null) return null;
        for (var x = a.transform; x != null; x = x.parent)
            for (var y = b.transform; y != null; y = y.parent)
                if (x == y) return x;
        return null;
    }

    /// <summary>The nearest object from go upwards with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        // Starts at the object itself, so its own handler wins over one on a parent.
        for (Transform? t = go.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// A component counts only if it is also an active and enabled Behaviour. Send applies the same
    /// test, so an object found here has something to call.
    /// </summary>
    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Sends to the nearest handler up the hierarchy; the object that handled it, if any.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject go, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target != null) Execute(target, call);
        return target;
    }

    /// <summary>
    /// Passes the caller's delegate through as the data argument, so the static lambda needs no
    /// closure. The result is true when a handler was found, even if it threw.
    /// </summary>
    public static bool Execute<T>(GameObject go, Action<T> call) where T : class, IEventSystemHandler
        => Send<T, Action<T>>(go, call, static (h, c) => c(h));

    // Static handler calls with the event data passed in: a frame without events allocates nothing.
    private static bool Send<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
        => Send<T, PointerEventData>(go, data, call);

    private static GameObject? SendUp<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target != null) Send(target, data, call);
        return target;
    }

    /// <summary>Calls every enabled handler of type T on the object, each under its own guard.</summary>
    private static bool Send<T, TData>(GameObject go, TData data, Action<T, TData> call) where T : class, IEventSystemHandler
    {
        bool any = false;
        var comps = go.Components;
        // The count is read again on each pass, so the loop stays in bounds if a handler removes
        // components.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i] is not Behaviour { isActiveAndEnabled: true }) continue;
            any = true;
            try { call(h, data); }
            catch (Exception ex) { Log.Exception(ex, typeof(T).Name + " handler on '" + go.Name + "' failed"); }
        }
        return any;
    }
}
