namespace LetterTrail.Game;

/// <summary>How a read of a child's cloud copy ended: failed, found nothing, or found a record.</summary>
public enum CloudReadOutcome { Failed, NoCopy, Record }

public readonly record struct CloudProgress(CloudReadOutcome Outcome, GameProgressData? Record)
{
    public static CloudProgress Failed => new(CloudReadOutcome.Failed, null);
    public static CloudProgress NoCopy => new(CloudReadOutcome.NoCopy, null);
}

/// <summary>What the progress model needs of the backend gateway.</summary>
public interface IProgressCloud
{
    /// <summary>Reads the child's cloud copy; the callback runs once, on the main thread, on a later frame.</summary>
    void LoadProgressFromFirebase(string childId, Action<CloudProgress> onLoaded);

    /// <summary>The signed-in parent whose child's file may be used; none when no one is signed in or it is not known.</summary>
    string? SignedInParentId => null;

    /// <summary>Merge-writes the record into the child's document; failures are logged there and not retried.</summary>
    void SaveProgressToFirebase(string childId, GameProgressData progressData);
}
