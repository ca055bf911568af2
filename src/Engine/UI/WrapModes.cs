/*
 * Text reduces each mode to a layout flag: Wrap or Truncate sets it, Overflow clears it.
 */
namespace LetterTrail.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }
