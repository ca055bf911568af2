namespace LetterTrail.Game;

/// <summary>
/// One letter as stored in the content folder: its shape and the content-relative paths of its image, clips and stickers.
/// </summary>
public sealed class LetterRecord
{
    public string letterName = "";
    public float TimeLimit;
    public string image = "";
    public string clipLetterEnglish = "";
    public string clipLetterFrench = "";
    public string clipLetterHebrew = "";
    /// <summary>Empty for numbers, which have no letter sound.</summary>
    public string clipPhonics = "";
    public string easySticker = "";
    public string mediumSticker = "";
    public string hardSticker = "";
    public BezierCurveData curveData = new();
}
