namespace LetterTrail.ContentBuilder;

/// <summary>The content failed its checks; the message lists every problem.</summary>
public sealed class ContentException : Exception
{
    public IReadOnlyList<string> Problems { get; }

    public ContentException(IReadOnlyList<string> problems)
        : base("content checks failed:\n  " + string.Join("\n  ", problems)) => Problems = problems;
}
