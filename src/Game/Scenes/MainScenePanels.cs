/*
 * Prepares a popup's root for its opening and closing animation. AddPanel attaches a CanvasGroup,
 * an Animation holding both clips and a CPanel, and Clip builds each clip from linear curves.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes;

/// <summary>The show and hide clips of the main scene's popups: a short grow with a fade in, and the reverse.</summary>
public static class MainScenePanels
{
    public const string ShowClip = "ScreenMenuOn";
    public const string HideClip = "ScreenMenuOff";
    public const float ClipLength = 0.5f;

    public static void AddPanel(RectTransform popup)
    {
        // The clips animate this group's alpha, which fades the popup's whole content together.
        popup.gameObject.AddComponent<CanvasGroup>();
        var animation = popup.gameObject.AddComponent<Animation>();
        animation.AddClip(Clip(ShowClip, 0.8f, 1f, 0f, 1f), ShowClip);
        animation.AddClip(Clip(HideClip, 1f, 0.8f, 1f, 0f), HideClip);
        popup.gameObject.AddComponent<CPanel>();
    }

    private static AnimationClip Clip(string name, float scaleFrom, float scaleTo, float alphaFrom, float alphaTo)
    {
        var clip = new AnimationClip(name, ClipLength);
        // One curve drives both axes, so the popup keeps its proportions; showing goes from 0.8 to
        // 1 and hiding runs back.
        var scale = AnimationCurve.Linear(0f, scaleFrom, ClipLength, scaleTo);
        clip.SetCurve("", "localScale.x", scale);
        clip.SetCurve("", "localScale.y", scale);
        clip.SetCurve("", "CanvasGroup.alpha", AnimationCurve.Linear(0f, alphaFrom, ClipLength, alphaTo));
        return clip;
    }
}
