namespace LetterTrail.Backend;

public interface IListenHandle
{
    /// <summary>Idempotent; after it returns no snapshot is delivered, queued ones included.</summary>
    void Stop();
}
