/*
 * Stands in for the game's navigation in the profile screen tests by switching slot objects on and
 * off at once. Screens and popups are kept in two separate stacks whose last entry is the top one.
 * Requests made through the interface are written to one list of text entries, which tests read
 * through filters by prefix. Open and OpenOver are for setting up a test and leave no entry. Slots
 * must hold a screen before it is opened.
 */
using LetterTrail.Engine;
using LetterTrail.Game;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Tests.Profiles;

/// <summary>
/// Navigation over hand-made slots (screens swap, popups stack, every change is immediate), recording each
/// request, sound and overlay call in order.
/// </summary>
public sealed class RecordingProfileHost : IProfileScreenHost
{
    /// <summary>
    /// Filled by the test world as it builds each screen; opening a screen that is missing here
    /// throws.
    /// </summary>
    public readonly Dictionary<GameScreens, GameObject> Slots = new();
    public readonly List<string> Calls = new();
    private readonly List<GameScreens> _screens = new();
    private readonly List<GameScreens> _popups = new();

    public IEnumerable<string> Sounds => Calls.Where(c => c.StartsWith("sound", StringComparison.Ordinal));
    /// <summary>
    /// Takes whatever is neither a sound nor a loading entry, so a new kind of call with another
    /// prefix would count as navigation.
    /// </summary>
    public IEnumerable<string> Navigation => Calls.Where(c => !c.StartsWith("sound", StringComparison.Ordinal) && !c.StartsWith("loading", StringComparison.Ordinal));
    public IEnumerable<string> Loading => Calls.Where(c => c.StartsWith("loading", StringComparison.Ordinal));

    /// <summary>
    /// Looks only at the slot's own flag and gives false for a screen without a slot. A screen
    /// under another one can count as shown.
    /// </summary>
    public bool IsShown(GameScreens screen) => Slots.TryGetValue(screen, out var slot) && slot.activeSelf;

    /// <summary>Shows a screen as the routing does, without recording it.</summary>
    public void Open(GameScreens screen)
    {
        // The previous screen is hidden but stays in the stack, so closing the new one brings it
        // back.
        if (_screens.Count > 0) Slots[_screens[^1]].SetActive(false);
        _screens.Add(screen);
        Slots[screen].SetActive(true);
    }

    /// <summary>Opens a screen over the shown one, the way the settings open the list.</summary>
    public void OpenOver(GameScreens screen)
    {
        _screens.Add(screen);
        Slots[screen].SetActive(true);
    }

    public void ChangeScreen(GameScreens screen, bool isRemoveFromLastScreen = false)
    {
        Calls.Add(isRemoveFromLastScreen ? "change to " + screen + " dropping the last" : "change to " + screen);
        if (_screens.Count > 0)
        {
            Slots[_screens[^1]].SetActive(false);
            // Dropping changes where closing leads: with main and list in the stack, a change to
            // create leaves main and create, so closing create shows main. The slot is hidden
            // first because its index is gone after the removal.
            if (isRemoveFromLastScreen) _screens.RemoveAt(_screens.Count - 1);
        }
        _screens.Add(screen);
        Slots[screen].SetActive(true);
    }

    public void ShowPopup(GameScreens popup)
    {
        Calls.Add("popup " + popup);
        _popups.Add(popup);
        Slots[popup].SetActive(true);
    }

    public void DisableLastPopup()
    {
        Calls.Add("close popup");
        // The request is recorded even when no popup is open; nothing else happens then.
        if (_popups.Count == 0) return;
        Slots[_popups[^1]].SetActive(false);
        _popups.RemoveAt(_popups.Count - 1);
    }

    public void GotoPreviousScreen()
    {
        Calls.Add("back");
        CloseTop();
    }

    public void DisableLastScreen()
    {
        Calls.Add("close screen");
        CloseTop();
    }

    /// <summary>
    /// Hides the top screen and shows the one below it. With an empty stack it does nothing, and
    /// closing the last screen leaves none shown.
    /// </summary>
    private void CloseTop()
    {
        if (_screens.Count == 0) return;
        Slots[_screens[^1]].SetActive(false);
        _screens.RemoveAt(_screens.Count - 1);
        if (_screens.Count > 0) Slots[_screens[^1]].SetActive(true);
    }

    public void PlayButtonSound() => Calls.Add("sound button");
    public void PlaySelectProfile() => Calls.Add("sound select");
    public void ShowLoading(string text, float timeoutSeconds) => Calls.Add($"loading {text} {timeoutSeconds}");
    public void HideLoading(bool success, string text) => Calls.Add($"loading {(success ? "success" : "fail")} {text}");
}
