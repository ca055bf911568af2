/*
 * Gathers the shared colours, each parsed from its hex string once, when the type is initialised.
 */
namespace LetterTrail.Engine.UI;

/// <summary>The kit's bright colours for a children's game.</summary>
public static class UiPalette
{
    public static readonly Color Orange = Color.Hex("#FF8A3D");
    public static readonly Color Blue = Color.Hex("#3DA5FF");
    public static readonly Color Green = Color.Hex("#43C463");
    public static readonly Color Pink = Color.Hex("#FF5FA2");
    public static readonly Color Purple = Color.Hex("#9B6BFF");
    public static readonly Color Yellow = Color.Hex("#FFD23F");
    public static readonly Color Ink = Color.Hex("#3B3355");
    public static readonly Color Paper = Color.Hex("#FFF8EC");
    /// <summary>
    /// Used by UiFactory for both the slider's track and the input field's frame, so a change here
    /// shows in both.
    /// </summary>
    public static readonly Color Track = Color.Hex("#E4DDF0");
    public static readonly Color Placeholder = Color.Hex("#A79FB8");
}
