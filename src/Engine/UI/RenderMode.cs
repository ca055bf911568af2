/*
 * Lists the render modes; a default-initialised value is ScreenSpaceOverlay, being zero.
 */
namespace LetterTrail.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }
