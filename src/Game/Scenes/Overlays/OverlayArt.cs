using LetterTrail.Engine;

namespace LetterTrail.Game.Scenes.Overlays;

/// <summary>Pictures of the overlays taken from the content folder.</summary>
internal static class OverlayArt
{
    public const string LogoFile = "images/ui/logo.png";

    /// <summary>The game's logo, or none (logged) when the picture is missing.</summary>
    public static Sprite? Logo
    {
        get
        {
            var path = ContentPaths.Resolve(LogoFile);
            var texture = path != null ? Texture2D.LoadPng(path) : null;
            return texture != null ? Sprite.Create(texture, name: "logo") : null;
        }
    }
}
