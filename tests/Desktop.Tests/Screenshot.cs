/*
 * Decodes a PNG into memory as four bytes per pixel, so tests can read single pixels, count
 * colours and compare a pixel with an engine colour. Alpha is decoded but plays no part in the
 * checks.
 */
using StbImageSharp;

namespace LetterTrail.Desktop.Tests;

/// <summary>A decoded PNG screenshot with the pixel checks the window tests need.</summary>
public sealed class Screenshot
{
    private readonly ImageResult _image;

    private Screenshot(ImageResult image) => _image = image;

    public int Width => _image.Width;
    public int Height => _image.Height;

    public static Screenshot Load(string path)
    {
        using var stream = File.OpenRead(path);
        return new Screenshot(ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha));
    }

    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        // Rows are stored one after another from the top: in a 1920-wide picture pixel (10, 2)
        // starts at byte (2 * 1920 + 10) * 4 = 15400. Keep x below Width, or the index falls in a
        // later row.
        int i = (y * Width + x) * 4;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < _image.Data.Length; i += 4)
            seen.Add(_image.Data[i] << 16 | _image.Data[i + 1] << 8 | _image.Data[i + 2]);
        return seen.Count;
    }

    /// <summary>
    /// The tolerance is inclusive and applies to each channel alone: with 3, an expected 200
    /// accepts 197 to 203.
    /// </summary>
    public static bool Near((byte r, byte g, byte b) pixel, LetterTrail.Engine.Color expected, int tolerance = 3)
    {
        var (r, g, b, _) = expected.ToBytes();
        return Math.Abs(pixel.r - r) <= tolerance && Math.Abs(pixel.g - g) <= tolerance && Math.Abs(pixel.b - b) <= tolerance;
    }
}
