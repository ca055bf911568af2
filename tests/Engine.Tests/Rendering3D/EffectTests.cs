/*
 * Checks the image effects by reading back what they asked a recording device to do: which passes
 * were drawn, at what sizes, and which temporaries were taken. Run builds a bloom effect on a
 * fresh device, and Sequence turns the recorded blits into one line of text that the chain cases
 * compare against. The later tests drive the effect chain and the texture pool directly.
 * Outstanding has to be back at zero after a run, or a temporary was taken and not given back.
 */
using System.Numerics;
using LetterTrail.Engine.Tests.Core;
using Call = LetterTrail.Engine.RecordingEffectDevice.Call;
using Kind = LetterTrail.Engine.RecordingEffectDevice.CallKind;

namespace LetterTrail.Engine.Tests.Rendering3D;

/// <summary>The bloom chain and the effect chain on the recording device.</summary>
public sealed class EffectTests : EngineTest
{
    /// <summary>
    /// The source size drives the chain, while the destination stays 1920x1080 and is marked as the
    /// back buffer so that Sequence can tell it from a temporary. The bloom is returned as well
    /// because its material and shader keep the values of the run and can be inspected afterwards.
    /// </summary>
    private static (RecordingEffectDevice device, RenderTexture destination, BloomEffect bloom) Run(int w, int h, int iterations = 4, bool debug = false)
    {
        var bloom = new GameObject("cam").AddComponent<BloomEffect>();
        bloom.iterations = iterations;
        bloom.debug = debug;
        var device = new RecordingEffectDevice();
        var source = new RenderTexture(w, h, TargetFormat.RgbaHalf, 24, "source");
        var destination = new RenderTexture(1920, 1080, TargetFormat.Rgba8, 0, "back buffer", isBackBuffer: true);
        bloom.OnRenderImage(source, destination, device);
        return (device, destination, bloom);
    }

    /// <summary>
    /// Writes a blit as its pass and target, such as p1&gt;480x270, or p3&gt;dst for the back
    /// buffer. The destination is taken to be non-null.
    /// </summary>
    private static string Sequence(RecordingEffectDevice d)
        => string.Join(" ", d.Blits.Select(b => b.destination!.isBackBuffer ? "p" + b.pass + ">dst" : "p" + b.pass + ">" + b.width + "x" + b.height));

    /// <summary>
    /// A row holds source width, height, iterations and the expected blits. Sizes halve by integer
    /// division, and a level is made while both sides stay at two or more: 1920x7 gives 960x3, the
    /// next height would be 1, so one level remains and there is no up step. From 1080 lines, four
    /// iterations give 540, 270, 135 and 67, then three up steps lead back to 540.
    /// </summary>
    public static TheoryData<int, int, int, string> Chains => new()
    {
        { 1920, 1080, 4, "p0>960x540 p1>480x270 p1>240x135 p1>120x67 p2>240x135 p2>480x270 p2>960x540 p3>dst" },
        { 1920, 7, 4, "p0>960x3 p3>dst" },
        { 1920, 1080, 1, "p0>960x540 p3>dst" },
        { 1280, 720, 2, "p0>640x360 p1>320x180 p2>640x360 p3>dst" },
        // A tall, narrow target stops when the width runs out, not only the height.
        { 6, 2000, 4, "p0>3x1000 p3>dst" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Bloom_draws_its_levels_down_and_back_up_and_releases_every_temporary(int w, int h, int iterations, string expected)
    {
        var (device, _, _) = Run(w, h, iterations);
        Assert.Equal(expected, Sequence(device));
        Assert.Equal(0, device.Outstanding);
        Assert.All(device.Calls.Where(c => c.kind == Kind.GetTemporary), c => Assert.Equal(TargetFormat.RgbaHalf, c.format));
    }

    [Fact]
    public void Each_up_step_adds_onto_the_level_it_came_down_through()
    {
        var (device, _, bloom) = Run(1920, 1080);
        var blits = device.Blits.ToList();
        // The up-sampling pass blends additively; its targets are the very textures the way down filled.
        Assert.Equal(PassBlend.Additive, bloom.bloomShader.passes[2].blend);
        // Passes 0 and 1 fill four levels here. The smallest gets no up step of its own, hence
        // Take(3), and the way up visits the others in reverse: 240x135, 480x270, 960x540.
        var downTargets = blits.Where(b => b.pass is 0 or 1).Select(b => b.destination).ToList();
        var upTargets = blits.Where(b => b.pass == 2).Select(b => b.destination).ToList();
        Assert.Equal(downTargets.Take(3).Reverse(), upTargets);
        Assert.Same(upTargets[^1], blits[^1].source);
    }

    public static TheoryData<int, int> Degenerate => new() { { 0, 0 }, { 1, 1 }, { 1, 600 }, { 2000, 1 } };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void A_source_under_two_pixels_across_is_copied_through_unchanged(int w, int h)
    {
        if (w == 0)
        {
            // A minimised window has no target to make at all.
            Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(w, h, TargetFormat.Rgba8));
            return;
        }
        var (device, destination, _) = Run(w, h);
        // A single recorded call also proves that no temporary was requested, and the shader name
        // tells the plain copy apart from the bloom's own pass 0.
        var only = Assert.Single(device.Calls);
        Assert.Equal((Kind.Blit, 0, "Copy"), (only.kind, only.pass, only.material!.shader.Name));
        Assert.Same(destination, only.destination);
    }

    [Fact]
    public void Filter_and_intensity_follow_threshold_knee_and_gamma()
    {
        var (device, _, bloom) = Run(1920, 1080);
        // The numbers fit a threshold of 1 and a knee of 0.5: the threshold, threshold minus knee,
        // twice the knee, and 0.25 over the knee plus 0.00001.
        Assert.Equal(new Vector4(1, 0.5f, 1, 0.25f / 0.50001f), bloom.bloomMaterial!.GetVector("_Filter"));
        Assert.Equal(1f, bloom.bloomMaterial.GetFloat("_Intensity"), 5);
        // 0.5 lies on the power part of the sRGB curve: ((0.5 + 0.055) / 1.055) to the power 2.4
        // is about 0.2140. The 0.04 that follows is below the cut at 0.04045, where the curve is a
        // plain division by 12.92.
        Assert.Equal(0.2140f, BloomEffect.GammaToLinear(0.5f), 3);
        Assert.Equal(0.04f / 12.92f, BloomEffect.GammaToLinear(0.04f), 6);
        Assert.Equal("source", bloom.bloomMaterial.GetRenderTexture(Shader.PropertyToID("_SourceTex"))!.Name);
        var again = Run(1920, 1080, debug: true);
        Assert.Equal(4, again.device.Blits.Last().pass);
    }

    [Fact]
    public void Iterations_beyond_the_sixteen_slots_are_clamped()
    {
        // Halving 2^20 sixteen times still leaves 16 pixels, so the size does not end the chain
        // here and the count of 16 comes from the clamp alone.
        var (device, _, _) = Run(1 << 20, 1 << 20, iterations: 40);
        Assert.Equal(16, device.Blits.Count(b => b.pass is 0 or 1));
        Assert.Equal(0, device.Outstanding);
    }

    private sealed class Tint : ImageEffect
    {
        public bool Throw;
        public override void OnRenderImage(RenderTexture source, RenderTexture destination, IImageEffectDevice device)
        {
            // Throws before the blit, so a failing effect records no draw and leaves its
            // destination unwritten.
            if (Throw) throw new InvalidOperationException("broken effect");
            device.Blit(source, destination, ImageEffectChain.CopyMaterial, 0);
        }
    }

    [Fact]
    public void The_chain_ping_pongs_enabled_effects_into_the_back_buffer_and_survives_a_failing_one()
    {
        var cam = new GameObject("cam");
        var first = cam.AddComponent<Tint>();
        var off = cam.AddComponent<Tint>();
        var broken = cam.AddComponent<Tint>();
        var last = cam.AddComponent<Tint>();
        off.enabled = false;
        broken.Throw = true;
        var device = new RecordingEffectDevice();
        var source = new RenderTexture(640, 360, TargetFormat.RgbaHalf, 24, "camera");
        var back = new RenderTexture(640, 360, TargetFormat.Rgba8, 0, "back", isBackBuffer: true);
        // The path is: first draws the camera image into a temporary, off takes no part, broken
        // throws and its input is copied on, last draws into the back buffer. With that copy
        // counted, three blits are recorded.
        ImageEffectChain.Run(new ImageEffect[] { first, off, broken, last }, source, back, device);
        var blits = device.Blits.ToList();
        Assert.Equal(3, blits.Count);
        Assert.Same(source, blits[0].source);
        Assert.Same(blits[0].destination, blits[1].source); // the failing effect's input copied through
        Assert.Same(back, blits[2].destination);
        Assert.Equal(0, device.Outstanding);
        Assert.True(Logs.Contains("broken effect") || Logs.Contains("failed"));
    }

    [Fact]
    public void Released_temporaries_are_reused_by_size_and_format_and_freed_on_trim()
    {
        var freed = new List<RenderTexture>();
        var pool = new RenderTexturePool(freed.Add);
        var a = pool.Get(64, 32, 0, TargetFormat.RgbaHalf);
        pool.Release(a);
        Assert.Same(a, pool.Get(64, 32, 0, TargetFormat.RgbaHalf));
        Assert.NotSame(a, pool.Get(64, 32, 0, TargetFormat.Rgba8));
        pool.Release(a);
        pool.Release(a); // twice is harmless
        // The texture must be freed once despite the double release. The Rgba8 texture is still
        // handed out, so it is not in the freed list.
        pool.Trim();
        Assert.Equal(new[] { a }, freed);
        Assert.NotSame(a, pool.Get(64, 32, 0, TargetFormat.RgbaHalf));
    }
}
