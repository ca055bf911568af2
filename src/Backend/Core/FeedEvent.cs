namespace LetterTrail.Backend.Core;

/// <summary>One committed change: Fields is null for a deletion.</summary>
internal sealed record FeedEvent(string Collection, string Id, IReadOnlyDictionary<string, object>? Fields, long Version);
