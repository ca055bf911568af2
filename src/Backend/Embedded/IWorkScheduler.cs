namespace LetterTrail.Backend.Embedded;

internal interface IWorkScheduler : IDisposable
{
    /// <summary>False once the scheduler has shut down; the work is then not run.</summary>
    bool Schedule(Action work);
}
