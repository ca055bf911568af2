using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>One letter: its template, the hard exercise's time limit, its sound clips and its three stickers.</summary>
public sealed class LetterData
{
    public string letterName = "";
    public GameObject? letterPrefab;
    public float TimeLimit;
    public AudioClip? clipLetterEnglish;
    public AudioClip? clipLetterFrench;
    public AudioClip? clipLetterHebrew;
    public AudioClip? clipPhonics;
    public Sprite? easySticker;
    public Sprite? mediumSticker;
    public Sprite? hardSticker;
}
