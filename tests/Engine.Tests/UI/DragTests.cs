/*
 * Checks how a press turns into a drag, which object gets the events, and how a scroll view moves
 * under it. Pointer steps are fed through the host in pixels with y growing downwards, while
 * content positions grow upwards, so dragging up raises anchoredPosition.Y. Scrolling is then left
 * to run for simulated seconds, so that inertia and spring-back can settle before positions are
 * read.
 */
using System.Numerics;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine.Tests.UI;

public class DragTests : UiTest
{
    [Fact]
    public void Drag_stays_with_the_pressed_object_while_enter_and_the_object_under_the_pointer_follow_it()
    {
        // The event log is shared by all probes, so it has to be emptied before the first pointer
        // step.
        PointerProbe.Events.Clear();
        var canvas = NewCanvas();
        var a = Box(canvas.transform, "A", 0, 0, 200, 200).gameObject.AddComponent<PointerProbe>();
        var b = Box(canvas.transform, "B", 400, 0, 200, 200).gameObject.AddComponent<PointerProbe>();
        Press(100, 100);
        // A 5 pixel move is still too small to begin a drag; the 50 pixel one below begins it and
        // sends the first drag event in the same step.
        MoveTo(105, 100);
        Assert.DoesNotContain("A.begin", PointerProbe.Events);
        MoveTo(150, 100);
        MoveTo(500, 100);
        Assert.Equal(b.gameObject, EventSystem.current.pointer.pointerCurrentRaycast.gameObject);
        Assert.Equal(b.gameObject, a.LastUnderPointer);
        Assert.Equal(a.gameObject, EventSystem.current.pointer.pointerPress);
        Release();
        // On the move to B, exit and enter come before the drag event. The release goes to A, the
        // pressed object, although B lies under the pointer.
        Assert.Equal(new[]
        {
            "A.enter", "A.down", "A.begin", "A.drag", "A.exit", "B.enter", "A.drag", "A.up", "A.end",
        }, PointerProbe.Events);
        Assert.DoesNotContain("A.click", PointerProbe.Events);
        Assert.DoesNotContain("B.up", PointerProbe.Events);
    }

    [Fact]
    public void Dragging_a_button_inside_a_scroll_view_scrolls_and_cancels_the_click()
    {
        var canvas = NewCanvas();
        var scroll = UiFactory.CreateScrollView("List", canvas.transform, new Vector2(600, 400));
        scroll.rectTransform().Place(new Vector2(0, 1), new Vector2(0, 0), new Vector2(600, 400));
        int clicks = 0;
        for (int i = 0; i < 8; i++)
        {
            var b = UiFactory.CreateButton("Item" + i, scroll.content!, "Item " + i, UiPalette.Blue, new Vector2(500, 120));
            b.onClick.AddListener(() => clicks++);
        }
        Host.Frames(2);
        float before = scroll.content!.anchoredPosition.Y;
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 2);
        Host.Drag(new Vector2(300, 300), new Vector2(300, 100), 10);
        Assert.Equal(0, clicks);
        // The pointer travels 200 up; the margin of 150 leaves room for the distance used up
        // before the drag begins.
        Assert.True(scroll.content.anchoredPosition.Y > before + 150, "content moved up with the drag");
        Host.RunSeconds(2);
        // Raycast takes y from the bottom of the 1080 high screen, whereas Click takes it from the
        // top. The result only feeds the failure message.
        var under = EventSystem.current.Raycast(new Vector2(300, 1080 - 100)).gameObject;
        Click(300, 100);
        Assert.True(clicks == 1, "a plain tap still clicks; under the pointer: " + under?.Name + " at " + scroll.content.anchoredPosition);
    }

    [Fact]
    public void Elastic_scroll_springs_back_and_inertia_carries_on_after_release()
    {
        var canvas = NewCanvas();
        var scroll = UiFactory.CreateScrollView("List", canvas.transform, new Vector2(600, 400));
        scroll.rectTransform().Place(new Vector2(0, 1), Vector2.Zero, new Vector2(600, 400));
        for (int i = 0; i < 10; i++) UiFactory.CreatePanel("Row" + i, scroll.content!, UiPalette.Yellow).rectTransform.sizeDelta = new Vector2(500, 100);
        Host.Frames(2);
        // Pulled down past the top edge: it moves less than the pointer, then returns.
        Host.Drag(new Vector2(300, 100), new Vector2(300, 300), 8);
        float pulled = scroll.content!.anchoredPosition.Y;
        Assert.InRange(pulled, -200f, -1f);
        Host.RunSeconds(1.5f);
        Assert.InRange(scroll.content.anchoredPosition.Y, -0.5f, 5f);

        Host.Drag(new Vector2(300, 380), new Vector2(300, 180), 5);
        float released = scroll.content.anchoredPosition.Y;
        Host.Frames(10);
        Assert.True(scroll.content.anchoredPosition.Y > released + 5, "inertia keeps the content moving");
        Host.RunSeconds(6);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        // It came to rest inside the bounds: the list is 10 x 100 + 9 x 16 + 24 high in a 376 high view.
        Assert.InRange(scroll.content.anchoredPosition.Y, 0f, 1168f - 376f + 0.5f);

        // Zero is the bottom end and 1 the top. The frame afterwards shows that the scroll view's
        // own update leaves the position there.
        scroll.verticalNormalizedPosition = 0;
        Host.Frame();
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 2);
    }
}

internal static class ScrollExtensions
{
    public static RectTransform rectTransform(this ScrollRect s) => (RectTransform)s.transform;
}
