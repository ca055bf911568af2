namespace LetterTrail.Backend;

public static class FieldValue
{
    /// <summary>Written as a field value, it is replaced by the backend's clock when the write commits.</summary>
    public static readonly object ServerTimestamp = new ServerTimestampSentinel();

    private sealed class ServerTimestampSentinel
    {
        public override string ToString() => "ServerTimestamp";
    }
}
