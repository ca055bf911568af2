namespace LetterTrail.Game;

/// <summary>One letter or number of one alphabet: best stars and stickers per exercise level.</summary>
public sealed class LetterProgress
{
    public string LetterId = "";
    public int EasyModeStars;
    public int MediumModeStars;
    public int HardModeStars;
    public int EasyModeSticker = -1;
    public int MediumModeSticker = -1;
    public int HardModeSticker = -1;

    public LetterProgress() { }

    public LetterProgress(string letterId) { LetterId = letterId; }

    public LetterProgress Copy() => (LetterProgress)MemberwiseClone();
}

/// <summary>The video of one Hebrew letter.</summary>
public sealed class VideoProgress
{
    public string LetterId = "";
    public bool IsDownloaded;
    public bool IsFullyViewed;

    public VideoProgress() { }

    public VideoProgress(string letterId) { LetterId = letterId; }

    public VideoProgress Copy() => (VideoProgress)MemberwiseClone();
}

/// <summary>One child's progress record; its fields in this order are the keys of the file and the cloud text.</summary>
public sealed class GameProgressData
{
    public List<LetterProgress> HebrewProgress = new();
    public List<LetterProgress> UppercaseProgress = new();
    public List<LetterProgress> LowercaseProgress = new();
    public List<LetterProgress> NumberProgress = new();
    public List<VideoProgress> VideoProgress = new();
    // A parsed record without the key reads as 0, never as "now", so it cannot beat every other record.
    public long LastUpdatedTimestamp;

    /// <summary>A new record with empty lists, stamped now.</summary>
    public static GameProgressData CreateNew() => new() { LastUpdatedTimestamp = Engine.Clock.UnixSeconds() };

    /// <summary>A deep copy: lists and entries of its own.</summary>
    public GameProgressData DeepCopy() => new()
    {
        HebrewProgress = HebrewProgress.Select(e => e.Copy()).ToList(),
        UppercaseProgress = UppercaseProgress.Select(e => e.Copy()).ToList(),
        LowercaseProgress = LowercaseProgress.Select(e => e.Copy()).ToList(),
        NumberProgress = NumberProgress.Select(e => e.Copy()).ToList(),
        VideoProgress = VideoProgress.Select(e => e.Copy()).ToList(),
        LastUpdatedTimestamp = LastUpdatedTimestamp,
    };
}
