using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The avatar pictures of the profile manager, by picture index.</summary>
public static class AvatarPictures
{
    public static int Count => ProfileManager.Instance.Alive() ? ProfileManager.Instance!.avatarSprites.Length : 0;

    /// <summary>The picture at that index, or none when the index is out of range.</summary>
    public static Sprite? Get(int avatarId)
    {
        if (!ProfileManager.Instance.Alive()) return null;
        var sprites = ProfileManager.Instance!.avatarSprites;
        return avatarId >= 0 && avatarId < sprites.Length ? sprites[avatarId] : null;
    }

    public static Sprite? Default => ProfileManager.Instance.Alive() ? ProfileManager.Instance!.DefaultAvatar : null;
}
