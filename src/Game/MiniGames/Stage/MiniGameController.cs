using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>What the four game controllers share: the draws, the home and next buttons, the end of a scroll.</summary>
public abstract class MiniGameController : Behaviour
{
    public const string MainScene = "Main";

    public GameController.LetterType currentLetterType;
    public PanelCompletePopup? panelcompletepopup;
    public Transform? panel_SelectLetter;
    public ParticleEmitter? ps_OnComplete;
    public ParticleEmitter? ps_OnCompletedState;

    // Home acts once: a second press would restart the transition and its held scene load.
    [NoCopy] private bool _leaving;

    /// <summary>True once the home button has started the way back to "Main".</summary>
    public bool IsLeaving => _leaving;

    protected static SoundController? Sound => SoundController.Instance;
    protected static CharacterController? Mascot => CharacterController.Instance;

    public List<string> GetRandomItems(string[]? array, int count) => LetterDraw.GetRandomItems(array, count);

    public int GetLetterIndex(string letter, GameController.LetterType letterType) => LetterDraw.GetLetterIndex(letter, letterType);

    /// <summary>The handler of the camera's end of scroll: the next puzzle, unless the child is on the way home.</summary>
    public void oncameramovecomplete()
    {
        if (_leaving) return;
        OnScrollEnded();
    }

    protected abstract void OnScrollEnded();

    public void Btn_Home()
    {
        if (_leaving) return;
        _leaving = true;
        BeforeLeaving();
        Sound?.PlayButtonSound();
        var transition = QX_Singleton<ScreenTransition>.Instance;
        if (transition == null)
        {
            Log.Error("The screen transition is not available");
            return;
        }
        transition.StartSceneTransition(MainScene, () => { });
    }

    protected virtual void BeforeLeaving() { }

    /// <summary>Click, scroll, panel hidden; nothing while a scroll already runs.</summary>
    protected bool NextPuzzle(Action? beforeScroll = null)
    {
        var camera = CameraController.Instance;
        if (camera == null || camera.IsScrolling || _leaving) return false;
        Sound?.PlayButtonSound();
        beforeScroll?.Invoke();
        camera.MoveCamera();
        panelcompletepopup?.SetPanelVisible(false);
        return true;
    }

    protected void SubscribeToScroll()
    {
        var camera = CameraController.Instance;
        if (camera != null) camera.OnCameraMovementComplete += oncameramovecomplete;
        else Log.Error("No camera controller in '{0}': puzzles will not follow each other", gameObject.scene?.name ?? "?");
    }

    protected void SetPanelLetter(string text)
    {
        if (panelcompletepopup?.txt_BallonLetter != null) panelcompletepopup.txt_BallonLetter.text = text;
    }

    protected static bool HebrewMixed
        => UIController.SelectedMinigameLetterType == GameController.LetterType.Hebrew && UIController.isHebrewMixed;

    protected static Tween FadeGroup(CanvasGroup group, float alpha, float duration)
        => Tweens.To(() => group.alpha, v => group.alpha = v, alpha, duration).SetTarget(group);

    protected static Tween? ScaleTo(Transform? t, float value, float duration) => t?.DOScale(new Vector3(value), duration);

    /// <summary>The prompt: the target first in a Hebrew interface (read right to left), else the instruction first.</summary>
    public static string Prompt(string instruction, string target)
        => UIController.CurrentLanguage == UIController.Language.Hebrew ? target + instruction : instruction + target;
}
