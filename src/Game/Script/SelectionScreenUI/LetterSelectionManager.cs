using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>One alphabet's letter grid: a button per letter with the stars earned in its exercises.</summary>
public sealed class LetterSelectionManager : Behaviour
{
    public const string StarFrameName = "Star_Frame";

    /// <summary>A letter's button and the frame whose first three children are its stars.</summary>
    public sealed class LetterButtonUI
    {
        public Button? button;
        public GameObject? starFrame;
    }

    public Transform? buttonParent;
    /// <summary>Entry i is the button of letter index i of the alphabet.</summary>
    public List<LetterButtonUI> letterButtonUIs = new();

    protected override void Start() => AssignButtonEvents();

    // Every showing repaints, so stars earned in a lesson are there on the way back.
    protected override void OnEnable() => UpdateLetterButtonsUI();

    public void AssignButtonEvents()
    {
        for (int i = 0; i < letterButtonUIs.Count; i++)
        {
            int index = i;
            letterButtonUIs[i].button?.onClick.AddListener(() => OnLetterButtonClicked(index));
        }
    }

    private static List<LetterProgress>? ProgressOfSelectedAlphabet()
    {
        if (!ProgressManager.Instance.Alive() || !GameController.Instance.Alive()) return null;
        return ProgressManager.Instance!.GetProgressDataByLetterType(GameController.Instance!.SelectedLetterType);
    }

    public void UpdateLetterButtonsUI()
    {
        var progress = ProgressOfSelectedAlphabet() ?? new List<LetterProgress>();
        for (int i = 0; i < letterButtonUIs.Count; i++)
        {
            if (i < progress.Count) UpdateButtonUI(letterButtonUIs[i], progress[i]);
            else Log.Warning("No progress data for button index {0}", i);
        }
    }

    /// <summary>One star per level with stars: the levels are counted, not the stars.</summary>
    public static int StarCount(LetterProgress? letterProgress)
        => letterProgress == null ? 0
            : (letterProgress.EasyModeStars > 0 ? 1 : 0) + (letterProgress.MediumModeStars > 0 ? 1 : 0) + (letterProgress.HardModeStars > 0 ? 1 : 0);

    public void UpdateButtonUI(LetterButtonUI buttonUI, LetterProgress? letterProgress)
    {
        var frame = buttonUI.starFrame?.transform;
        if (frame == null) return;
        int stars = StarCount(letterProgress);
        for (int k = 0; k < 3 && k < frame.childCount; k++) frame.GetChild(k).gameObject.SetActive(k < stars);
    }

    public void OnLetterButtonClicked(int index)
    {
        if (SoundController.Instance.Alive()) SoundController.Instance!.PlayButtonSound();
        var progress = ProgressOfSelectedAlphabet();
        if (progress == null || index < 0 || index >= progress.Count || !GameController.Instance.Alive()) return;
        GameController.Instance!.SelectedLetterIndex = index;
        Log.Info("Button {0} clicked. SelectedLetterIndex set to {1}", index, index);
        if (UIController.Instance.Alive()) UIController.Instance!.ShowPopup(UIController.GameScreens.LETTERSELECTION_POPUP, false);
    }

    /// <summary>Rebuilds the button list from the active buttons under the parent, in hierarchy order.</summary>
    public void InitializeLetterButtonUIList()
    {
        letterButtonUIs = new List<LetterButtonUI>();
        if (buttonParent == null) { Log.Error("Button parent is not assigned."); return; }
        foreach (var button in ActiveButtonsBelow(buttonParent))
        {
            var frame = button.transform.Find(StarFrameName);
            if (frame == null) { Log.Warning("Letter button '{0}' has no {1} child; left out", button.gameObject.Name, StarFrameName); continue; }
            letterButtonUIs.Add(new LetterButtonUI { button = button, starFrame = frame.gameObject });
        }
    }

    /// <summary>The buttons below the parent in hierarchy order, skipping inactive subtrees.</summary>
    internal static IEnumerable<Button> ActiveButtonsBelow(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            // Active below the parent: the screen itself may be hidden while it is set up.
            if (!child.gameObject.activeSelf) continue;
            if (child.GetComponent<Button>() is { } button) yield return button;
            foreach (var below in ActiveButtonsBelow(child)) yield return below;
        }
    }
}
