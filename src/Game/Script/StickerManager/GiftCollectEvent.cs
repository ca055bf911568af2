using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The gift box after an exercise: a tap opens it, and the opening's end leads to the completion popup.</summary>
public sealed class GiftCollectEvent : Behaviour
{
    public const string GiftOpenState = "GiftOpen";

    public Animator? anim_PanelGift;
    public ParticleEmitter? ps_OnGiftCollect;

    // Once per showing: a second tap would replay the opening, and its event would close the completion
    // popup and record the result twice.
    [NoCopy] private bool _opened;
    [NoCopy] private bool _collected;

    public bool IsOpened => _opened;

    protected override void OnEnable()
    {
        _opened = false;
        _collected = false;
        if (SoundController.Instance.Alive()) SoundController.Instance!.PlayShowGiftBox();
    }

    public void Btn_OpenGift()
    {
        if (_opened) return;
        _opened = true;
        anim_PanelGift?.Play(GiftOpenState);
        var sound = SoundController.Instance.Alive() ? SoundController.Instance : null;
        sound?.PlayOpenGiftBox();
        ps_OnGiftCollect?.Play();
        var lesson = GameController.Instance.Alive() ? GameController.Instance : null;
        if (sound == null || lesson == null || lesson.SelectedLetterType != GameController.LetterType.Hebrew) return;
        switch (lesson.SelectedDifficulty)
        {
            case GameController.DifficultyLevel.Easy: sound.Btn_PlayEasySticker(lesson.SelectedLetterIndex); break;
            case GameController.DifficultyLevel.Medium: sound.Btn_PlayMediumSticker(lesson.SelectedLetterIndex); break;
            case GameController.DifficultyLevel.Hard: sound.Btn_PlayHardSticker(lesson.SelectedLetterIndex); break;
        }
    }

    /// <summary>Raised by the opening clip near its end.</summary>
    public void OnGiftCollectEvent()
    {
        if (_collected) return;
        _collected = true;
        Log.Info("GiftCollectd");
        if (UIController.Instance.Alive()) UIController.Instance!.DisableLastPopup();
        if (GameController.Instance.Alive()) GameController.Instance!.ShowLetterCompletePopup();
    }
}
