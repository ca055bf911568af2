/*
 * Checks which object the pointer finds and which one receives a click when canvases, groups,
 * clips and nested objects overlap. Hit moves the pointer, runs a frame so the event system casts
 * again, and returns what it found; the click tests press through the host and count callbacks
 * instead. Boxes are placed in pixels from the top-left corner, so each probe point can be read
 * straight off the layout.
 */
using System.Numerics;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine.Tests.UI;

public class HitTestTests : UiTest
{
    /// <summary>
    /// Returns the topmost object at a screen point, or null when nothing there takes the pointer.
    /// Without the frame the result of the previous position would be read.
    /// </summary>
    private GameObject? Hit(float x, float y)
    {
        Host.Move(x, y);
        Host.Frame();
        return EventSystem.current.pointer.pointerCurrentRaycast.gameObject;
    }

    [Fact]
    public void Topmost_first_across_canvases_by_sorting_order_then_override_sorting_then_draw_order()
    {
        var low = NewCanvas("Low", 0);
        var high = NewCanvas("High", 5);
        Box(high.transform, "HighPanel", 0, 0, 400, 400);
        Box(low.transform, "LowPanel", 0, 0, 400, 400);
        // A child of the low canvas with its own sorting order above the high canvas (a tracing marker).
        var marker = Box(low.transform, "Marker", 100, 100, 50, 50);
        var nested = marker.gameObject.AddComponent<Canvas>();
        nested.overrideSorting = true;
        nested.sortingOrder = 10;
        // Later siblings draw over earlier ones inside one canvas.
        Box(high.transform, "HighLater", 300, 300, 50, 50);

        // The marker wins with order 10 against 5, although its parent canvas is the low one.
        Assert.Equal("Marker", Hit(120, 120)?.Name);
        Assert.Equal("HighLater", Hit(320, 320)?.Name);
        Assert.Equal("HighPanel", Hit(10, 10)?.Name);

        nested.sortingOrder = 1;
        Assert.Equal("HighPanel", Hit(120, 120)?.Name);
        // With order 1 the marker lies above its parent canvas at 0 but below the high one at 5,
        // so drawing and hit testing agree.
        Assert.Equal(new[] { "LowPanel", "Marker", "HighPanel", "HighLater" }, DrawOrder());
        high.sortingOrder = -1;
        Assert.Equal(new[] { "HighPanel", "HighLater", "LowPanel", "Marker" }, DrawOrder());
    }

    [Fact]
    public void Non_targets_groups_clips_and_inactive_objects_let_the_pointer_through()
    {
        var canvas = NewCanvas();
        var back = Box(canvas.transform, "Back", 0, 0, 800, 800);
        var label = Box(canvas.transform, "Label", 0, 0, 100, 100);
        label.raycastTarget = false;
        Assert.Equal("Back", Hit(50, 50)?.Name);

        var panel = At(canvas.transform, "Panel", 200, 0, 100, 100);
        var inPanel = Box(panel, "InPanel", 0, 0, 100, 100);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        // The flag on the group covers the child too: InPanel still accepts rays itself, yet the
        // pointer reaches Back.
        group.blocksRaycasts = false;
        Assert.Equal("Back", Hit(250, 50)?.Name);
        group.blocksRaycasts = true;
        Assert.Equal("InPanel", Hit(250, 50)?.Name);
        panel.gameObject.SetActive(false);
        Assert.Equal("Back", Hit(250, 50)?.Name);

        var viewport = At(canvas.transform, "Viewport", 400, 0, 100, 100);
        viewport.gameObject.AddComponent<RectMask2D>();
        Box(viewport, "Overhang", 0, 0, 100, 300);
        Assert.Equal("Overhang", Hit(450, 50)?.Name);
        // The child is 300 high, so y 200 lies inside it but outside the 100 high clip, and the
        // clipped part is not hit.
        Assert.Equal("Back", Hit(450, 200)?.Name);
        back.enabled = false;
        Assert.Null(Hit(450, 200));
    }

    [Fact]
    public void A_full_screen_blocker_stops_every_click_beneath_it()
    {
        var canvas = NewCanvas();
        int clicks = 0;
        var b = UiFactory.CreateButton("Play", canvas.transform, "Play", UiPalette.Green, new Vector2(300, 120));
        b.onClick.AddListener(() => clicks++);
        Host.Frame();
        Click(960, 540);
        Assert.Equal(1, clicks);

        var overlay = NewCanvas("Overlay", 100);
        // The cover is fully transparent but still takes the pointer: catching clicks does not
        // depend on alpha.
        var blocker = UiFactory.CreateBlocker("Cover", overlay.transform, Color.clear);
        Click(960, 540);
        Assert.Equal(1, clicks);
        blocker.gameObject.SetActive(false);
        Click(960, 540);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_up_the_hierarchy()
    {
        PointerProbe.Events.Clear();
        var canvas = NewCanvas();
        var card = Box(canvas.transform, "Card", 0, 0, 300, 300);
        card.gameObject.AddComponent<PointerProbe>();
        var icon = Box(card.transform, "Icon", 10, 10, 50, 50);
        // The icon is hit but has no handler, so the card above it in the hierarchy receives the
        // events, while the probe still sees the icon as the object under the pointer.
        Click(20, 20);
        Assert.Equal(new[] { "Card.enter", "Card.down", "Card.up", "Card.click" }, PointerProbe.Events);
        Assert.Equal(icon.gameObject, card.GetComponent<PointerProbe>()!.LastUnderPointer);
    }
}
