/*
 * Follows a picture file through Texture2D: the header gives the size, the first read of pixels
 * decodes the body, and UploadDone may release them again. Each test writes its own small PNG
 * files into a temporary folder and watches PixelsLoaded to see which stage a texture is in. Files
 * that cannot be used are checked by their warnings as well as by the result.
 */
using LetterTrail.Engine.Tests.Core;
using StbImageWriteSharp;

namespace LetterTrail.Engine.Tests.Rendering;

/// <summary>Pictures from files: decoded only when their pixels are wanted, and let go once the device has its copy.</summary>
public sealed class PictureLoadingTests : EngineTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lettertrail-pictures-" + Guid.NewGuid().ToString("N"));

    public PictureLoadingTests() => Directory.CreateDirectory(_dir);

    void IDisposable.Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // A 3x2 picture: red, green, blue on the top row, white, black, half-clear grey below.
    private static readonly byte[] Rgba =
    [
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
        255, 255, 255, 255, 0, 0, 0, 255, 128, 128, 128, 128,
    ];

    /// <summary>
    /// Writes the sample picture to disk. When keepBytes is given, only its length matters: the
    /// file is cut to that many bytes and the array's contents are ignored.
    /// </summary>
    private string WritePng(string name, byte[]? keepBytes = null)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Rgba, 3, 2, ColorComponents.RedGreenBlueAlpha, stream);
        var bytes = stream.ToArray();
        if (keepBytes != null) bytes = bytes[..keepBytes.Length];
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Loading_reads_only_the_size_and_the_pixels_come_when_first_asked_for()
    {
        var t = Texture2D.LoadPng(WritePng("a.png"))!;

        Assert.Equal((3, 2), (t.width, t.height));
        Assert.False(t.PixelsLoaded);
        // GetPixel counts y from the bottom, so red, first in the top row of the data, is at y 1
        // in a picture two rows high. The grey pixel at (2, 0) keeps its colour of 128 beside an
        // alpha of 128, so colour is not multiplied by alpha.
        Assert.Equal(Color.FromRgba32(255, 0, 0, 255), t.GetPixel(0, 1));
        Assert.Equal(Color.FromRgba32(128, 128, 128, 128), t.GetPixel(2, 0));
        Assert.True(t.PixelsLoaded);
    }

    [Fact]
    public void After_the_upload_untouched_pixels_are_dropped_and_come_back_the_same_while_taken_ones_stay()
    {
        var untouched = Texture2D.LoadPng(WritePng("b.png"))!;
        // Cloned so the later comparison uses a separate copy, not an array the texture might
        // reuse.
        var first = (byte[])untouched.PixelsForUpload().Clone();
        untouched.UploadDone();
        Assert.False(untouched.PixelsLoaded);
        Assert.Equal(Rgba, first);
        // Reading Pixels after the drop decodes the file again.
        Assert.Equal(first, untouched.Pixels);

        // Game code that holds the array may write into it: the upload must not take it away.
        var taken = Texture2D.LoadPng(WritePng("c.png"))!;
        // Taking the array through Pixels is what makes the texture keep it; PixelsForUpload alone
        // does not, as the first case shows.
        var pixels = taken.Pixels;
        pixels[0] = 7;
        taken.PixelsForUpload();
        taken.UploadDone();
        Assert.Same(pixels, taken.Pixels);
        Assert.Equal(7, taken.Pixels[0]);

        // Made in memory, nothing to decode them from again.
        var made = new Texture2D(2, 2, "made");
        made.PixelsForUpload();
        made.UploadDone();
        Assert.True(made.PixelsLoaded);
    }

    [Fact]
    public void Unusable_files_give_no_picture_and_a_body_broken_after_a_good_header_shows_empty()
    {
        var garbage = Path.Combine(_dir, "garbage.png");
        File.WriteAllText(garbage, "not a picture at all, only words");
        var tiny = Path.Combine(_dir, "tiny.png");
        File.WriteAllBytes(tiny, [0x89, (byte)'P', (byte)'N', (byte)'G']);
        foreach (var path in new[] { garbage, tiny, Path.Combine(_dir, "missing.png") })
        {
            Assert.Null(Texture2D.LoadPng(path));
            Assert.True(Logs.Contains(LogLevel.Warning, path), path);
        }

        // A PNG signature takes 8 bytes and the header chunk 25, so 40 bytes hold the full size
        // but stop 7 bytes into the next chunk. Loading therefore succeeds, and only decoding
        // fails.
        var cut = Texture2D.LoadPng(WritePng("cut.png", keepBytes: new byte[40]))!;
        Assert.Equal((3, 2), (cut.width, cut.height));
        Assert.All(cut.Pixels, b => Assert.Equal(0, b));
        Assert.True(Logs.Contains(LogLevel.Warning, "could not be decoded"));
    }
}
