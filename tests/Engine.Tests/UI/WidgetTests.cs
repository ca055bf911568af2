/*
 * Tests buttons, toggles, toggle groups and sliders by clicking or setting them and then checking
 * values, notifications and looks. The widgets that are clicked sit at the centre of the canvas,
 * so clicks go to (960, 540) or along that row, after a frame has put the new widget in place.
 * Listeners write into lists, Handlers.Calls for the button and local lists elsewhere, and the
 * assertions look at the order or absence of entries.
 */
using System.Numerics;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine.Tests.UI;

public sealed class Handlers : Behaviour
{
    public readonly List<string> Calls = new();
    public void Plain() => Calls.Add("plain");
    public void WithInt(int v) => Calls.Add("int " + v);
}

public class WidgetTests : UiTest
{
    [Fact]
    public void Button_runs_persistent_listeners_first_and_clearing_keeps_them()
    {
        var canvas = NewCanvas();
        var button = UiFactory.CreateButton("Go", canvas.transform, "Go", UiPalette.Orange, new Vector2(300, 120));
        var h = new GameObject("Handlers").AddComponent<Handlers>();
        // Added before the persistent listeners yet expected after them: the kind of listener
        // decides the order, not the time of adding.
        button.onClick.AddListener(() => h.Calls.Add("runtime"));
        button.onClick.AddPersistentListener(h, t => t.Plain());
        // The 3 is kept with the listener and handed to it as v when the button is clicked.
        button.onClick.AddPersistentListener(h, (t, v) => t.WithInt(v), 3);
        Host.Frame();
        Click(960, 540);
        Assert.Equal(new[] { "plain", "int 3", "runtime" }, h.Calls);

        button.onClick.RemoveAllListeners();
        h.Calls.Clear();
        Click(960, 540);
        Assert.Equal(new[] { "plain", "int 3" }, h.Calls);

        h.Calls.Clear();
        button.interactable = false;
        Click(960, 540);
        // Switched back on so that the next click is stopped by the canvas group alone.
        button.interactable = true;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        Click(960, 540);
        Assert.Empty(h.Calls);
    }

    [Fact]
    public void Button_tints_darker_while_pressed_and_grey_when_disabled()
    {
        var canvas = NewCanvas();
        var button = UiFactory.CreateButton("Go", canvas.transform, "Go", UiPalette.Orange, new Vector2(300, 120));
        Host.Frame();
        var g = button.targetGraphic!;
        Assert.Equal(Color.white, g.tintColor);
        Press(960, 540);
        // Twenty frames pass before the tint is read, so a gradual change has time to arrive.
        Host.Frames(20);
        Assert.True(g.tintColor.r < 0.8f, "pressed is clearly darker");
        Release();
        button.interactable = false;
        Host.Frames(20);
        Assert.True(g.tintColor.a < 0.6f);
    }

    [Fact]
    public void Toggle_group_turns_the_others_off_before_the_new_one_notifies()
    {
        var canvas = NewCanvas();
        var groupGo = UiFactory.Rect("Languages", canvas.transform);
        var group = groupGo.gameObject.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var toggles = new List<Toggle>();
        foreach (var name in new[] { "English", "French", "Hebrew" })
        {
            var t = UiFactory.CreateToggle(name, groupGo, name, group, UiPalette.Purple);
            t.onValueChanged.AddListener(on => log.Add(t.Name + "=" + on));
            toggles.Add(t);
        }
        Host.Frame();
        // Nothing on and switching off not allowed: the first is turned on at start, silently,
        // since showing a group is not a choice.
        Assert.Equal("English", group.GetFirstActiveToggle()?.Name);
        Assert.Empty(log);

        toggles[2].isOn = true;
        // English reports off before Hebrew reports on, so a listener on Hebrew already finds
        // English off.
        Assert.Equal(new[] { "English=False", "Hebrew=True" }, log);
        log.Clear();
        // Setting the value it already has reports nothing, and switching off the last active
        // toggle is refused while allowSwitchOff is false.
        toggles[2].isOn = true;
        toggles[2].isOn = false;
        Assert.Empty(log);
        Assert.True(toggles[2].isOn, "the last one on stays on");

        // The silence covers the group too: Hebrew goes off without an entry in the log.
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.Empty(log);
        Assert.Equal(new[] { "French" }, group.ActiveToggles().Select(t => t.Name));
        Assert.False(toggles[1].graphic!.enabled && !toggles[1].isOn);

        group.allowSwitchOff = true;
        toggles[1].isOn = false;
        Assert.Equal(new[] { "French=False" }, log);
        Assert.Null(group.GetFirstActiveToggle());
    }

    [Fact]
    public void Toggle_click_flips_and_shows_its_check_mark()
    {
        var canvas = NewCanvas();
        // With no group given, nothing keeps the toggle on, so the second click can turn it off.
        var t = UiFactory.CreateToggle("Music", canvas.transform, "Music", null, UiPalette.Green);
        Host.Frame();
        Assert.False(t.graphic!.enabled);
        Click(960, 540);
        Assert.True(t.isOn);
        Assert.True(t.graphic.enabled);
        Click(960, 540);
        Assert.False(t.isOn);
    }

    /// <summary>
    /// Values are clamped to the range and whole numbers go to the nearest: 4.4 gives 4 and 4.6
    /// gives 5. The last case has its bounds reversed, 10 to 0, and 12 still ends at the nearer
    /// bound, 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(1f, 10f, true, 4.4f, 4f)]
    [InlineData(1f, 10f, true, 4.6f, 5f)]
    [InlineData(1f, 10f, true, 99f, 10f)]
    [InlineData(10f, 0f, false, 12f, 10f)]
    public void Slider_clamps_and_rounds(float min, float max, bool whole, float set, float expected)
    {
        var canvas = NewCanvas();
        var s = UiFactory.CreateSlider("S", canvas.transform, 0, 1, UiPalette.Blue);
        // The range is set before the value, so that the value meets its final limits.
        s.minValue = min; s.maxValue = max; s.wholeNumbers = whole;
        s.value = set;
        Assert.Equal(expected, s.value, 4);
    }

    [Fact]
    public void Slider_follows_clicks_and_drags_and_sets_without_notifying()
    {
        var canvas = NewCanvas();
        var s = UiFactory.CreateSlider("Volume", canvas.transform, 0, 1, UiPalette.Blue);
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        Host.Frame();
        // The handle travels 552 units (600 wide, 24 in from each end), centred at x = 960.
        Click(960 - 276 + 552 * 0.75f, 540);
        Assert.Equal(0.75f, s.value, 2);
        // Starts at 684 + 414 = 1098, where the click left the handle, and ends far past the
        // track; the value stops at exactly 1.
        Host.Drag(new Vector2(960 - 276 + 552 * 0.75f, 540), new Vector2(2000, 540), 6);
        Assert.Equal(1f, s.value);
        Assert.Equal(1f, values[^1]);
        // The fill's right anchor equals the value in a range of 0 to 1.
        Assert.Equal(1f, s.fillRect!.anchorMax.X);
        values.Clear();
        // The handle still moves, as its anchor shows below; only the listeners are passed over.
        s.SetValueWithoutNotify(0.2f);
        Assert.Empty(values);
        Assert.Equal(0.2f, s.handleRect!.anchorMin.X, 4);
    }
}
