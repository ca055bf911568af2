/*
 * Encodes a canvas as PNG bytes in memory, passing its pixels on as four-channel RGBA with no file
 * involved.
 */
using LetterTrail.Engine.Drawing;
using StbImageWriteSharp;

namespace LetterTrail.ContentBuilder;

public static class PngFile
{
    public static byte[] Encode(Canvas canvas)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(canvas.Pixels, canvas.Width, canvas.Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
