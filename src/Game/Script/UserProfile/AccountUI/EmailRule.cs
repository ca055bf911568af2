using System.Text.RegularExpressions;

namespace LetterTrail.Game;

/// <summary>One at sign, no white space, something before it and a full stop inside the part after it.</summary>
public static partial class EmailRule
{
    // \z, not $: in .NET "$" also matches before a final newline, which would let "a@b.c\n" through.
    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+\z")]
    private static partial Regex Pattern();

    public static bool IsValidEmail(string? email)
        => !string.IsNullOrWhiteSpace(email) && Pattern().IsMatch(email);
}
