/*
 * Carries a user's id, e-mail and optional display name, without password or token.
 */
namespace LetterTrail.Backend.Core;

internal sealed record UserRecord(string Uid, string Email, string? DisplayName);
