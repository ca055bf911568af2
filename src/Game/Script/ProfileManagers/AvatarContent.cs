using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Drawing;
using DrawingCanvas = LetterTrail.Engine.Drawing.Canvas;

namespace LetterTrail.Game;

/// <summary>The avatar pictures of the content folder and the default picture, loaded once.</summary>
public static class AvatarContent
{
    public const int PictureCount = 10;

    private static readonly Lazy<Sprite[]> LoadedPictures = new(LoadPictures);
    private static readonly Lazy<Sprite> DrawnDefault = new(DrawDefault);

    /// <summary>"images/avatars/avatar-00.png" onwards; a picture that fails to load is left out (logged).</summary>
    public static Sprite[] Pictures => LoadedPictures.Value;

    /// <summary>A neutral head-and-shoulders outline on a soft disc, for a child without a usable picture.</summary>
    public static Sprite Default => DrawnDefault.Value;

    public static string PictureName(int index) => $"images/avatars/avatar-{index:00}.png";

    private static Sprite[] LoadPictures()
    {
        var loader = new ContentLoader();
        var pictures = new List<Sprite>(PictureCount);
        for (int i = 0; i < PictureCount; i++)
        {
            var sprite = loader.LoadSprite(PictureName(i));
            if (sprite != null) pictures.Add(sprite);
        }
        return pictures.ToArray();
    }

    private static Sprite DrawDefault()
    {
        const int size = 256;
        var texture = Texture2D.Painted(size, size, () =>
        {
            var c = new DrawingCanvas(size, size);
            c.Clear(new Rgba8(255, 255, 255, 0));
            c.FillCircle(new Vector2(128, 128), 126, new Rgba8(228, 221, 240));
            var figure = new Rgba8(167, 159, 184);
            c.FillCircle(new Vector2(128, 105), 46, figure);
            c.FillEllipse(new Vector2(128, 205), 70, 42, figure);
            return c.Pixels;
        }, "default-avatar");
        return new Sprite(texture, null, null, default, 100f, "default-avatar");
    }
}
