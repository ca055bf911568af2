using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Avatar.Common;

/// <summary>
/// A button that reports press and release: <see cref="onDown"/> after a press, <see cref="onUp"/> when
/// the pointer is released or leaves it. Leaving always reports <see cref="onUp"/>; a release right after
/// a leave does not report it a second time, and hiding a held button reports the release.
/// </summary>
public sealed class ContinuousButton : Selectable
{
    public EngineEvent onDown { get; private set; } = new();
    public EngineEvent onUp { get; private set; } = new();
    private bool _upSincePress = true;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _upSincePress = false;
        onDown.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (_upSincePress) return;
        _upSincePress = true;
        onUp.Invoke();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        _upSincePress = true;
        onUp.Invoke();
    }

    // Hidden while held, it would never hear the release: whatever it drives would go on by itself.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (_upSincePress) return;
        _upSincePress = true;
        onUp.Invoke();
    }
}

/// <summary>A music on/off button; it starts silenced on every load and its state is not stored.</summary>
public sealed class MusicButton : Behaviour
{
    public static MusicButton? _musicButton;
    public Button? musicButton;
    public Image? musicIcon;
    public AudioSource? audioSource;
    public AudioClip? defaultSound;
    public float defaultVolume = 1f;
    public Sprite? audioOnIcon;
    public Sprite? audioOffIcon;
    [NoCopy] private bool _enabledAudio;

    protected override void Awake()
    {
        _musicButton = this;
        ApplyState();
        musicButton?.onClick.AddListener(Toggle);
    }

    private void Toggle()
    {
        _enabledAudio = !_enabledAudio;
        ApplyState();
    }

    private void ApplyState()
    {
        if (musicIcon != null) musicIcon.sprite = _enabledAudio ? audioOnIcon : audioOffIcon;
        if (audioSource != null) audioSource.volume = _enabledAudio ? 1f : 0f;
    }

    public static void PlaySound(AudioClip? sound, float volume) { }
    public void InternalPlaySound(AudioClip? sound, float volume) { }
}

/// <summary>A sound button that is wired to its button's click but plays nothing.</summary>
public sealed class PlaySoundButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [Flags]
    public enum SoundMoment { None = 0, OnClick = 2, OnPointerDown = 4, OnPointerUp = 8 }

    public AudioClip? sound;
    public float volume = 1f;
    public SoundMoment soundMoment = SoundMoment.OnClick;

    protected override void Awake()
    {
        if ((soundMoment & SoundMoment.OnClick) != 0) GetComponent<Button>()?.onClick.AddListener(PlaySound);
    }

    public void PlaySound() { }
    public void OnPointerDown(PointerEventData eventData) { }
    public void OnPointerUp(PointerEventData eventData) { }
}

/// <summary>Loads the named scene at once, replacing the current one.</summary>
public sealed class SceneLoader : Behaviour
{
    public string sceneName = "";

    public void Load()
    {
        if (!LetterTrail.Engine.SceneManager.IsRegistered(sceneName)) { Log.Error("Scene '{0}' is not registered", sceneName); return; }
        LetterTrail.Engine.SceneManager.LoadScene(sceneName);
    }
}
