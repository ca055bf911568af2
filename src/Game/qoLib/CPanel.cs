using System.Collections;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>
/// Shows and hides a panel with its show and hide clips, stepped here in real time so panels animate at the
/// same speed whatever the time scale, also while the game is paused.
/// </summary>
public sealed class CPanel : QX_Singleton<CPanel>
{
    private bool _isPlaying;
    public string hide = "ScreenMenuOff";
    public string show = "ScreenMenuOn";
    public string currentClip = "";
    public Animation? anim;
    public float AnimSpeed = 2f;

    [NoCopy] private readonly List<(Coroutine routine, string clip)> _routines = new();

    public bool isPlaying => _isPlaying;

    protected override void Awake() => anim = GetComponent<Animation>();

    public void SetVisible(bool visible, bool immediate = false)
    {
        bool hideRunning = IsRunning(hide);
        // A show during the hide clip must win, or the panel ends hidden while the navigation counts it as open.
        if (visible == gameObject.activeSelf && !(visible && hideRunning)) return;
        currentClip = "";
        string clip;
        if (visible)
        {
            if (hideRunning) StopRoutines(hide);
            gameObject.SetActive(true);
            SetInteractable(true);
            if (string.IsNullOrEmpty(show)) return;
            clip = show;
        }
        else
        {
            if (string.IsNullOrEmpty(hide)) { gameObject.SetActive(false); return; }
            clip = hide;
            // The panel keeps blocking the screens below while it hides, but its own buttons no longer answer.
            SetInteractable(false);
        }
        currentClip = clip;
        if (!immediate)
        {
            StartClipRoutine(clip);
            return;
        }
        var state = anim != null ? anim[clip] : null;
        if (state != null)
        {
            anim!.Play(clip);
            state.time = state.length;
            anim.Sample();
            state.enabled = false;
        }
        if (!visible) gameObject.SetActive(false);
    }

    /// <summary>Starts stepping a clip, even while another one steps.</summary>
    public void Play(string clip) => StartClipRoutine(clip);

    /// <summary>Starts stepping a clip only when no clip routine of this panel runs.</summary>
    public void PlayClip(string clip)
    {
        if (!_isPlaying) StartClipRoutine(clip);
    }

    public IEnumerator PlayClipRoutine(string clip)
    {
        _isPlaying = true;
        var state = anim != null ? anim[clip] : null;
        if (state == null)
        {
            // A missing clip is a content fault; without this the panel could never finish hiding.
            Log.Warning("Panel '{0}' has no clip '{1}'", Name, clip);
            Finish(clip);
            yield break;
        }
        anim!.Play(clip);
        state.time = 0f;
        while (state.time < state.length)
        {
            state.enabled = true;
            state.time += AnimSpeed * MathF.Min(Time.unscaledDeltaTime, Time.maximumDeltaTime);
            anim.Sample();
            // Disabled between steps, so the player never advances the clip on its own.
            state.enabled = false;
            yield return null;
        }
        Finish(clip);
    }

    private void Finish(string clip)
    {
        _isPlaying = false;
        if (clip == hide) gameObject.SetActive(false);
    }

    private void StartClipRoutine(string clip)
    {
        _routines.RemoveAll(r => !r.routine.IsRunning);
        var routine = StartCoroutine(PlayClipRoutine(clip));
        if (routine.IsRunning) _routines.Add((routine, clip));
    }

    private bool IsRunning(string clip)
    {
        foreach (var (routine, name) in _routines)
            if (routine.IsRunning && name == clip) return true;
        return false;
    }

    private void StopRoutines(string clip)
    {
        foreach (var (routine, name) in _routines)
            if (name == clip) StopCoroutine(routine);
        _routines.RemoveAll(r => !r.routine.IsRunning);
        _isPlaying = false;
        foreach (var (routine, _) in _routines)
            if (routine.IsRunning) _isPlaying = true;
    }

    private void SetInteractable(bool value)
    {
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.interactable = value;
    }

    // Deactivation ends every routine of the panel; a flag left set would make PlayClip refuse for ever.
    protected override void OnDisable()
    {
        _isPlaying = false;
        _routines.Clear();
    }
}
