/*
 * Checks that pointer handling and drawing share one refresh while the tree is unchanged, and that
 * a change made between frames is still seen. Hit moves the pointer, runs a frame and returns what
 * the pointer found, or null; one test counts refreshes around it, the other applies a change
 * between two calls.
 */
using System.Numerics;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine.Tests.UI;

/// <summary>Pointer handling reuses the last draw pass's refresh, but never a stale one.</summary>
public class SharedRefreshTests : UiTest
{
    private GameObject? Hit(float x, float y)
    {
        Host.Move(x, y);
        Host.Frame();
        return EventSystem.current.pointer.pointerCurrentRaycast.gameObject;
    }

    [Fact]
    public void A_frame_with_a_moving_pointer_and_an_unchanged_tree_refreshes_once()
    {
        var canvas = NewCanvas();
        var grid = At(canvas.transform, "Grid", 0, 0, 1000, 800).gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        for (int i = 0; i < 20; i++) Box(grid.transform, "Cell" + i, 0, 0, 10, 10);
        // Lets the new grid settle, so that its first layout is not counted.
        Host.Frames(3);

        int before = UiSystem.Current.RefreshCount;
        for (int i = 0; i < 30; i++) Hit(10 + i * 30, 10 + i * 20);
        // Thirty moves make thirty frames; a second refresh in each for the pointer would bring
        // the count to sixty.
        Assert.Equal(30, UiSystem.Current.RefreshCount - before);
    }

    public static TheoryData<string, Action<Image, Image>, string> ChangesBetweenFrames => new()
    {
        { "nothing", (_, _) => { }, "Top" },
        { "top hidden", (_, top) => top.gameObject.SetActive(false), "Under" },
        { "top's image off", (_, top) => top.enabled = false, "Under" },
        { "top moved away", (_, top) => top.rectTransform.anchoredPosition = new Vector2(900, -900), "Under" },
        { "top sent back", (_, top) => top.transform.SetAsFirstSibling(), "Under" },
        { "top lets the pointer through", (_, top) => top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false, "Under" },
        { "under lifted to its own layer", (under, _) => { var c = under.gameObject.AddComponent<Canvas>(); c.overrideSorting = true; c.sortingOrder = 3; }, "Under" },
        { "top moved under the other", (under, top) => top.transform.SetParent(under.transform, false), "Top" },
        { "top destroyed at once", (_, top) => EngineObject.DestroyImmediate(top.gameObject), "Under" },
    };

    /// <summary>
    /// The point (150, 150) lies in both images, and Top wins as the later sibling. Made a child of
    /// Under, it keeps its offset and still draws over its parent, so that case expects Top again.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesBetweenFrames))]
    public void A_change_made_between_frames_is_seen_by_the_next_pointer_pass(string change, Action<Image, Image> apply, string expected)
    {
        var canvas = NewCanvas();
        var under = Box(canvas.transform, "Under", 0, 0, 400, 400);
        var top = Box(canvas.transform, "Top", 100, 100, 200, 200);
        // This frame also leaves behind a refresh with Top in front, which is what would be stale
        // after the change.
        Assert.Equal("Top", Hit(150, 150)?.Name);

        apply(under, top);
        var hit = Hit(150, 150)?.Name;
        Assert.True(expected == hit, $"{change}: the pointer found {hit ?? "nothing"}, expected {expected}");
    }
}
