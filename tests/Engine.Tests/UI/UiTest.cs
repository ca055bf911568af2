/*
 * Gives interface tests their common helpers: placing boxes in pixels from the top left, driving
 * the pointer through the host and reading what was drawn. Press, MoveTo and Release change the
 * input and then run a frame, in which the events are delivered. PointerProbe logs the events its
 * object receives in a static list, in order of arrival.
 */
using System.Numerics;
using LetterTrail.Engine.Tests.Core;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine.Tests.UI;

/// <summary>A headless 1920x1080 world with helpers placing rectangles in top-left screen pixels.</summary>
public abstract class UiTest : EngineTest
{
    protected Canvas NewCanvas(string name = "Canvas", int order = 0) => UiFactory.CreateCanvas(name, order);

    /// <summary>A rectangle anchored at the parent's top-left corner, at x, y (pixels down from the top) with a size.</summary>
    protected static RectTransform At(Transform parent, string name, float x, float y, float w, float h)
        => UiFactory.Rect(name, parent).Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));

    protected static Image Box(Transform parent, string name, float x, float y, float w, float h)
        => At(parent, name, x, y, w, h).gameObject.AddComponent<Image>();

    protected void Click(float x, float y) => Host.Click(x, y);

    /// <summary>
    /// The move comes before the button goes down, so the press lands at the new point within the
    /// same frame.
    /// </summary>
    protected void Press(float x, float y) { Host.Move(x, y); Host.Down(); Host.Frame(); }

    protected void MoveTo(float x, float y) { Host.Move(x, y); Host.Frame(); }

    /// <summary>
    /// Takes no position: the button goes up wherever the pointer was last moved.
    /// </summary>
    protected void Release() { Host.Up(); Host.Frame(); }

    /// <summary>
    /// Reading this runs a frame, so two reads give the lists of two different frames.
    /// </summary>
    protected DrawList Drawn { get { Host.Frame(); return Host.Device.LastFrame!; } }

    /// <summary>Names of the objects drawing, in draw order.</summary>
    protected List<string> DrawOrder()
    {
        // Neighbouring commands with the same name become one entry, so an object drawn in several
        // steps counts once. A name returns if another object draws in between, as in A, B, A.
        var list = Drawn;
        var names = new List<string>();
        foreach (var c in list.Commands)
            if (c.Source is Component comp && (names.Count == 0 || names[^1] != comp.Name)) names.Add(comp.Name);
        return names;
    }
}

/// <summary>Records pointer events with the object they came to.</summary>
public sealed class PointerProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Shared by the probes on different objects and kept between tests, so a test has to clear it
    /// first.
    /// </summary>
    public static readonly List<string> Events = new();
    public GameObject? LastUnderPointer;

    private void Note(string e, PointerEventData d)
    {
        Events.Add(Name + "." + e);
        // This need not be the object receiving the event: an up goes to the pressed object even
        // when the pointer has moved off it.
        LastUnderPointer = d.pointerCurrentRaycast.gameObject;
    }

    public void OnPointerEnter(PointerEventData d) => Note("enter", d);
    public void OnPointerExit(PointerEventData d) => Note("exit", d);
    public void OnPointerDown(PointerEventData d) => Note("down", d);
    public void OnPointerUp(PointerEventData d) => Note("up", d);
    public void OnPointerClick(PointerEventData d) => Note("click", d);
    public void OnBeginDrag(PointerEventData d) => Note("begin", d);
    public void OnDrag(PointerEventData d) => Note("drag", d);
    public void OnEndDrag(PointerEventData d) => Note("end", d);
}
