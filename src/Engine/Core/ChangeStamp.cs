namespace LetterTrail.Engine;

/// <summary>
/// Counts changes to the object tree that can change what the UI shows or where it sits: activation,
/// components added, removed or switched, parenting, order and moves. The UI compares it to skip work when
/// nothing changed; a change in another world only costs that work once more, never a stale result.
/// </summary>
internal static class ChangeStamp
{
    private static int _value;

    public static int Value => Volatile.Read(ref _value);

    public static void Bump() => _value++;
}
