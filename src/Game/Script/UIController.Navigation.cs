using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>Switching between the screens and popups of the main scene, with a short history to go back.</summary>
public partial class UIController
{
    public const int HistoryLength = 5;

    public static UIController? Instance;

    /// <summary>The screen and popup objects, indexed by <see cref="GameScreens"/>.</summary>
    public GameObject?[] screensParent = Array.Empty<GameObject?>();
    public GameScreens CurrentGameScreen;
    public readonly List<GameScreens> lastScreen = new();
    public GameObject? obj3DCharacter;

    /// <summary>Set the first time in a run that the main screen becomes current; it outlives the main scene.</summary>
    public static bool ShowMainScreenFirstTime
    {
        get => RunState.Current.MainScreenShown;
        set => RunState.Current.MainScreenShown = value;
    }

    protected override void Awake()
    {
        if (Instance.Alive()) return;
        Instance = this;
        ScreenRouting.Navigator = this;
    }

    protected override void Start()
    {
        InitializeSettings();
        CurrentGameScreen = GameScreens.MAIN_SCREEN;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (ReferenceEquals(ScreenRouting.Navigator, this)) ScreenRouting.Navigator = null;
    }

    /// <summary>Switches under the transition at its covered moment; onComplete runs once the cover is open again.</summary>
    public void ChangeScreen(GameScreens screenId, bool isDisableLastScreen = true, bool isRemoveFromLastScreen = false, Action? onComplete = null)
    {
        if (!IsInArray(screenId)) return;
        RunUnderTransition(() =>
        {
            if (isDisableLastScreen && lastScreen.Count > 0)
            {
                ScreenObject(lastScreen[^1])?.SetActive(false);
                if (isRemoveFromLastScreen) lastScreen.RemoveAt(lastScreen.Count - 1);
            }
            Show(ScreenObject(screenId));
            UpdateCurrentScreen(screenId);
            OnChangeScreen();
        }, onComplete);
    }

    /// <summary>Shows a popup at once with its panel animation, over the current screen unless asked otherwise.</summary>
    public void ShowPopup(GameScreens screenId, bool isDisableLastScreen = false)
    {
        if (!IsInArray(screenId)) return;
        if (isDisableLastScreen && lastScreen.Count > 0) ScreenObject(lastScreen[^1])?.SetActive(false);
        var popup = ScreenObject(screenId);
        var panel = popup?.GetComponent<CPanel>();
        if (panel == null) Log.Warning("Popup {0} has no animated panel; shown without its animation", screenId);
        if (popup != null && popup.activeSelf == false) popup.transform.SetAsLastSibling();
        if (panel != null) panel.SetVisible(true);
        else popup?.SetActive(true);
        UpdateCurrentScreen(screenId);
        OnChangeScreen();
    }

    /// <summary>Closes the last popup with its hide animation; the entry below becomes current.</summary>
    public void DisableLastPopup() => CloseLast(animated: true);

    /// <summary>Hides the last screen at once; the entry below becomes current.</summary>
    public void DisableLastScreen() => CloseLast(animated: false);

    /// <summary>Goes back one entry under the transition; needs two entries.</summary>
    public void GotoPreviousScreen()
    {
        if (lastScreen.Count < 2) return;
        RunUnderTransition(() =>
        {
            DisableLastScreen();
            if (lastScreen.Count == 0) return;
            var previous = lastScreen[^1];
            Show(ScreenObject(previous));
            CurrentGameScreen = previous;
            OnChangeScreen();
        }, null);
    }

    /// <summary>Hides every screen and empties the history, then shows the target at once.</summary>
    public void DisableAllScreensAndGoTo(GameScreens targetScreen)
    {
        foreach (var screen in screensParent) screen?.SetActive(false);
        lastScreen.Clear();
        if (!IsInArray(targetScreen)) return;
        Show(ScreenObject(targetScreen));
        UpdateCurrentScreen(targetScreen);
        OnChangeScreen();
    }

    /// <summary>Whether the screen's own object is active (not its parents').</summary>
    public bool isActiveandEnabled(GameScreens targetScreen) => ScreenObject(targetScreen)?.activeSelf ?? false;

    public void UpdateCurrentScreen(GameScreens screenId)
    {
        CurrentGameScreen = screenId;
        lastScreen.Add(screenId);
        if (lastScreen.Count > HistoryLength) lastScreen.RemoveAt(0);
    }

    public void OnChangeScreen()
    {
        bool onMain = CurrentGameScreen == GameScreens.MAIN_SCREEN;
        obj3DCharacter?.SetActive(onMain);
        if (!onMain || ShowMainScreenFirstTime) return;
        ShowMainScreenFirstTime = true;
        if (SoundController.Instance.Alive()) SoundController.Instance!.PlayWelcomeSound();
    }

    private void CloseLast(bool animated)
    {
        if (lastScreen.Count == 0 || !IsInArray(lastScreen[^1])) return;
        var last = lastScreen[^1];
        var screen = ScreenObject(last);
        var panel = animated ? screen?.GetComponent<CPanel>() : null;
        if (panel != null) panel.SetVisible(false);
        else
        {
            // A popup without its panel is a scene fault; closing it plainly keeps a second tap from reaching the screen below.
            if (animated) Log.Warning("Popup {0} has no animated panel; closed without its animation", last);
            screen?.SetActive(false);
        }
        lastScreen.RemoveAt(lastScreen.Count - 1);
        CurrentGameScreen = lastScreen.Count > 0 ? lastScreen[^1] : GameScreens.MAIN_SCREEN;
        OnChangeScreen();
    }

    private static void RunUnderTransition(Action onCovered, Action? onOpened)
    {
        var transition = ScreenTransition.Instance;
        if (transition != null)
        {
            transition.StartTransition(onCovered, onOpened);
            return;
        }
        // Only while the application quits is there no transition; the switch still happens.
        Log.Warning("No screen transition; the screen changes at once");
        onCovered();
        onOpened?.Invoke();
    }

    // Drawn and hit-tested above the screens shown before it.
    private static void Show(GameObject? screen)
    {
        if (screen == null) return;
        screen.transform.SetAsLastSibling();
        screen.SetActive(true);
    }

    private bool IsInArray(GameScreens id) => (int)id >= 0 && (int)id < screensParent.Length;

    private GameObject? ScreenObject(GameScreens id) => IsInArray(id) ? screensParent[(int)id] : null;
}
