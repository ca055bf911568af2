/*
 * Covers the screen with a wipe, runs the caller's switch while it is covered, and opens it again.
 * StartTransition builds or reuses the scene's copy, plays closing wipe and logo as one sequence,
 * then calls StartLogoAndFadeOut to open the cover and hide the copy. StartSceneTransition puts a
 * held scene load in front of that path and releases it from OnCovered, or from a coroutine if the
 * load is not ready. Caller callbacks run guarded, so an exception in one does not stop the next
 * step.
 */
using System.Collections;
using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// The full-screen transition: a wipe closes over the screen, the logo grows in and out, and the wipe opens
/// again. Screen changes switch at the covered moment; scene changes activate their held load there.
/// </summary>
public sealed class ScreenTransition : QX_Singleton<ScreenTransition>
{
    public const string TemplatePath = "QXHUD/ScreenTransition";
    public const string CopyName = "ScreenTransitionqo";
    /// <summary>
    /// WipeCover reads both properties by these names: a cutoff of 1 is fully open, -1 fully
    /// covered.
    /// </summary>
    public const string CutoffProperty = "_Cutoff";
    public const string TextureProperty = "_TransitionTexture";
    // Fixed lead of the logo behind the closing cover; it does not follow the durations.
    private const float LogoDelay = 0.2f;

    public GameObject? objScreenTransition;
    public ScreenTransitionRef? stRef;

    public GameObject? _objScreenTransition => OverlayCopy.Ensure(ref objScreenTransition, TemplatePath, CopyName);

    /// <summary>
    /// The component outlives scene changes while its copy is built in the current scene, so the
    /// reference starts empty and Ensure builds a new copy whenever the kept one is gone.
    /// </summary>
    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        objScreenTransition = null;
    }

    public void StartTransition(Action? onFadeInComplete, Action? onFadeInOutComplete)
    {
        var copy = _objScreenTransition;
        stRef = OverlayCopy.Holder<ScreenTransitionRef>(copy, TemplatePath);
        if (copy == null || stRef == null || stRef.transitionMaterial == null)
        {
            // Without a cover the change still has to happen, or the caller's screen never switches.
            Log.Error("Screen transition cannot be shown; switching without it");
            // Both steps run at once and in the usual order, before StartTransition returns.
            OverlayCopy.RunGuarded(onFadeInComplete, "transition covered step");
            OverlayCopy.RunGuarded(onFadeInOutComplete, "transition end step");
            return;
        }
        copy.SetActive(true);
        var material = stRef.transitionMaterial;
        if (stRef.transitionTextures.Count > 0)
            material.SetTexture(TextureProperty, stRef.transitionTextures[Rng.Range(0, stRef.transitionTextures.Count)]);

        // With the default 0.5 s for both durations, the cover closes from 0 to 0.5 s, the logo
        // grows from 0.2 to 0.7, holds to 1.2 and shrinks to 1.7, when the covered step runs.
        float d = stRef.transitionDuration, logoHold = stRef.transitionLogoDuration;
        var sequence = Tweens.Sequence();
        // The start value is forced to open, so the wipe does not depend on the cutoff an earlier
        // run left in the material.
        sequence.Insert(0f, material.DOFloat(-1f, CutoffProperty, d).ChangeStartValue(1f));
        if (stRef.logoTransform != null)
        {
            sequence.Insert(LogoDelay, stRef.logoTransform.DOScale(Vector3.One, d));
            sequence.AppendInterval(logoHold);
            sequence.Append(stRef.logoTransform.DOScale(Vector3.Zero, d));
        }
        else
        {
            // Keeps the timing of the logo branch: the wipe ends at 0.5 s and 0.2 + 0.5 + 0.5
            // follow, again 1.7 s with the defaults.
            sequence.AppendInterval(LogoDelay + logoHold + d);
        }
        sequence.OnComplete(() =>
        {
            // A failing callback must not leave the game under a closed cover.
            OverlayCopy.RunGuarded(onFadeInComplete, "transition covered step");
            StartLogoAndFadeOut(onFadeInOutComplete);
        });
    }

    /// <summary>
    /// Moves no logo; it opens the cover, hides the copy and then runs the end step. Without a
    /// material the end step runs straight away.
    /// </summary>
    public void StartLogoAndFadeOut(Action? onFadeInOutComplete)
    {
        var material = stRef?.transitionMaterial;
        if (material == null)
        {
            OverlayCopy.RunGuarded(onFadeInOutComplete, "transition end step");
            return;
        }
        material.DOFloat(1f, CutoffProperty, stRef!.transitionDuration).ChangeStartValue(-1f).OnComplete(() =>
        {
            _objScreenTransition?.SetActive(false);
            OverlayCopy.RunGuarded(onFadeInOutComplete, "transition end step");
        });
    }

    /// <summary>
    /// The load starts before the wipe, so both run side by side, but activation is held until the
    /// screen is covered. For an unknown scene the transition still plays, and onComplete is not
    /// called.
    /// </summary>
    public void StartSceneTransition(string sceneName, Action? onComplete = null)
    {
        var asyncLoad = SceneManager.LoadSceneAsync(sceneName);
        if (asyncLoad != null) asyncLoad.allowSceneActivation = false;
        else Log.Error("Scene transition to '{0}' loads nothing: the scene is unknown", sceneName);
        StartTransition(() => OnCovered(asyncLoad, onComplete), null);
    }

    private void OnCovered(AsyncOperation? asyncLoad, Action? onComplete)
    {
        Log.Info("onFadeInOutComplete");
        if (asyncLoad == null) return;
        if (asyncLoad.progress >= 0.9f)
        {
            Log.Info("Scene ready for activation");
            asyncLoad.allowSceneActivation = true;
            OverlayCopy.RunGuarded(onComplete, "scene transition completion");
            return;
        }
        Log.Info("Waiting for scene to load to 90%");
        // Runs on this component, which is kept across scene changes.
        StartCoroutine(WaitForSceneLoad(asyncLoad, onComplete));
    }

    public IEnumerator WaitForSceneLoad(AsyncOperation asyncLoad, Action? onComplete)
    {
        Log.Info("Coroutine started: Waiting for scene to reach 90% loading");
        while (asyncLoad.progress < 0.9f) yield return null;
        Log.Info("Scene ready for activation after coroutine");
        // This only permits activation; onComplete follows at once, without waiting for the new
        // scene to be in place.
        asyncLoad.allowSceneActivation = true;
        Log.Info("Scene activated");
        OverlayCopy.RunGuarded(onComplete, "scene transition completion");
    }
}
