using LetterTrail.Engine;

namespace LetterTrail.Game.Scenes.Overlays;

/// <summary>Pictures of the overlays taken from the content folder.</summary>
internal static class OverlayArt
{
    public const string LogoFile = "images/ui/logo.png";

    // One picture for every overlay that shows the logo (the transition and the privacy notice are built
    // together), so it is decoded and uploaded once.
    private static (string Path, Sprite Sprite)? _logo;

    /// <summary>The game's logo, or none (logged) when the picture is missing.</summary>
    public static Sprite? Logo
    {
        get
        {
            var path = ContentPaths.Resolve(LogoFile);
            if (path == null) return null;
            if (_logo is { } kept && kept.Path == path) return kept.Sprite;
            var texture = Texture2D.LoadPng(path);
            if (texture == null) return null;
            var sprite = Sprite.Create(texture, name: "logo");
            _logo = (path, sprite);
            return sprite;
        }
    }
}
