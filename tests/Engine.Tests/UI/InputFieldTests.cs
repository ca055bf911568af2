/*
 * Checks text editing in an input field: keys, typing, selection, clipboard, length limit,
 * masking, caret placement and the end of an edit. NewField puts a field in the middle of a fresh
 * canvas, so a click at (960, 540) focuses it. Keystrokes then go through the host's input, and
 * the tests compare the text, the displayed text and the values collected by the change and
 * end-edit listeners.
 */
using System.Numerics;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine.Tests.UI;

public class InputFieldTests : UiTest
{
    private InputField NewField(InputField.ContentType type = InputField.ContentType.Standard)
    {
        var canvas = NewCanvas();
        var f = UiFactory.CreateInputField("Name", canvas.transform, "Your name", type);
        Host.Frame();
        return f;
    }

    [Fact]
    public void Editing_with_keys_typed_Hebrew_backspace_at_the_start_and_paste_over_a_selection()
    {
        var f = NewField();
        var changes = new List<string>();
        var ends = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        f.onEndEdit.AddListener(ends.Add);
        Click(960, 540);
        Assert.True(f.isFocused);

        Host.Type("abc");
        Host.Key(KeyCode.Home);
        // Backspace with the caret at the start has nothing to remove, and the Hebrew is then
        // inserted in front of the Latin letters.
        Host.Key(KeyCode.Backspace);
        Assert.Equal("abc", f.text);
        Host.Type("שלום ");
        Assert.Equal("שלום abc", f.text);
        Host.Key(KeyCode.End);
        Host.Key(KeyCode.Backspace);
        Host.Key(KeyCode.Delete);
        Assert.Equal("שלום ab", f.text);

        // Select "ab" with shift+arrow twice (in a right-to-left line the right arrow goes back), then paste over it.
        Rt.InjectedInput.Enqueue(s => s.SetKey(KeyCode.LeftShift, true));
        // Moving the caret to the end from code gives the selection its fixed end. The injected
        // shift stays down until it is released, so both arrow presses extend the selection.
        f.caretPosition = f.text.Length;
        Host.Key(KeyCode.RightArrow);
        Host.Key(KeyCode.RightArrow);
        Rt.InjectedInput.Enqueue(s => s.SetKey(KeyCode.LeftShift, false));
        Host.Frame();
        Assert.Equal("ab", f.selectedText);
        Rt.Input.ClipboardText = "דני 7";
        Rt.InjectedInput.Enqueue(s => s.SetKey(KeyCode.LeftControl, true));
        Host.Key(KeyCode.V);
        Rt.InjectedInput.Enqueue(s => s.SetKey(KeyCode.LeftControl, false));
        Host.Frame();
        Assert.Equal("שלום דני 7", f.text);
        Assert.Equal(f.text.Length, f.caretPosition);
        Assert.Equal(f.text, changes[^1]);
        Assert.Equal("שלום דני 7", f.textComponent!.text);
        Assert.False(f.placeholder!.enabled);

        Host.Key(KeyCode.Return);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "שלום דני 7" }, ends);
    }

    [Fact]
    public void Limit_masking_filtering_and_set_from_code()
    {
        var f = NewField(InputField.ContentType.Password);
        f.characterLimit = 5;
        var changes = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        Click(960, 540);
        // The tab is dropped and does not use up the limit, so five of the remaining letters fit.
        // The display shows one asterisk for each.
        Host.Type("sec\tret!");
        Assert.Equal("secre", f.text);
        Assert.Equal("*****", f.textComponent!.text);
        Host.Type("x");
        Assert.Equal("secre", f.text);

        f.SetTextWithoutNotify("ab");
        Assert.Equal("ab", f.text);
        int before = changes.Count;
        f.text = "abcdefgh";
        Assert.Equal("abcde", f.text);
        // Setting a text that is too long cuts it first and reports a single change.
        Assert.Equal(before + 1, changes.Count);

        var email = NewField(InputField.ContentType.EmailAddress);
        email.text = " parent @example.com ";
        Assert.Equal("parent@example.com", email.text);
    }

    [Fact]
    public void The_limit_never_keeps_half_an_emoji_when_typing_or_set_from_code()
    {
        var f = NewField();
        f.characterLimit = 5;
        Click(960, 540);
        // The limit counts UTF-16 units, and an emoji takes two: 4 + 2 exceeds 5, so it is refused
        // whole. In the last case 1 + 2 + 2 fits exactly.
        Host.Type("abcd😀");
        Assert.Equal("abcd", f.text);
        // The thumb and its skin tone take four units together. Only three are left after "ab", so
        // the cut falls before the pair and does not keep the thumb alone.
        f.text = "ab👍🏽cd";
        Assert.Equal("ab", f.text);
        f.text = "";
        Host.Type("a😀😀");
        Assert.Equal("a😀😀", f.text);
        // Enumerating runes yields the replacement character for an unpaired surrogate, so this
        // would reveal half an emoji.
        Assert.All(f.text.EnumerateRunes(), r => Assert.NotEqual(System.Text.Rune.ReplacementChar, r));
    }

    [Fact]
    public void Clicking_places_the_caret_and_clicking_elsewhere_ends_the_edit()
    {
        var f = NewField();
        var ends = new List<string>();
        f.onEndEdit.AddListener(ends.Add);
        f.text = "Dana";
        Host.Frame();
        // The text starts 28 units inside the field's left edge (field 640 wide, centred).
        Click(960 - 320 + 28 + 1, 540);
        Assert.Equal(0, f.caretPosition);
        // This point lies beyond the end of the short text, so the caret goes after its last
        // letter, at 4.
        Click(960 + 200, 540);
        Assert.Equal(4, f.caretPosition);
        Click(50, 50);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "Dana" }, ends);
    }
}
