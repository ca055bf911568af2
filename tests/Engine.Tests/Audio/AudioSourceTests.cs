/*
 * Tests audio sources without sound hardware, through the silent device's list of plays, and tests
 * the loading of WAV files. Source makes a named object with an AudioSource, and host frames of
 * 1/60 s move the playback clock, so voice ends can be worked out in frames. The WAV tests write
 * small files byte by byte, by hand or through the Wav helper, then check the clip's length, when
 * its samples are held and which files are refused.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.Tests.Core;

namespace LetterTrail.Engine.Tests.Audio;

public class AudioSourceTests : EngineTest
{
    private AudioSource Source(string name = "asSfx") => new GameObject(name).AddComponent<AudioSource>();

    [Fact]
    public void One_shots_overlap_and_are_recorded_with_time_source_clip_and_volume()
    {
        var sfx = Source();
        sfx.volume = 0.5f;
        var letter = AudioClip.Silent("alef", 1f);
        Host.Frames(6);
        sfx.PlayOneShot(letter);
        Host.Frames(6);
        sfx.PlayOneShot(letter, 0.5f);
        sfx.PlayOneShot(AudioClip.Silent("pop", 0.3f));
        Assert.Equal(3, sfx.playingOneShots);
        var plays = AudioSystem.Current.Silent!.Plays;
        // The recorded volume is the source's volume times the call's scale: 0.5 × 1, then 0.5 ×
        // 0.5, then 0.5 × 1 again.
        Assert.Equal(new[] { ("asSfx", "alef", 0.5f), ("asSfx", "alef", 0.25f), ("asSfx", "pop", 0.5f) },
            plays.Select(p => (p.Source, p.Clip, p.Volume)));
        Assert.Equal(0.1f, plays[0].Time, 3);
        Assert.Equal(0.2f, plays[1].Time, 3);
        Host.RunSeconds(0.95f); // the first voice ends at 1.1 s, the second at 1.2 s
        // The clock now stands at 1.15 s. The pop ended at 0.5 s and the first letter at 1.1 s,
        // leaving only the second letter.
        Assert.Equal(1, sfx.playingOneShots);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_clamped(float set, float expected)
    {
        var bg = Source("asBg");
        bg.volume = set;
        Assert.Equal(expected, bg.volume);
    }

    [Fact]
    public void Main_clip_timing_follows_the_clip_length_in_real_time()
    {
        var speech = Source("asSpeech");
        speech.clip = AudioClip.Silent("word", 0.5f);
        speech.Play();
        // A paused game must not hold up speech: with the time scale at 0, the 15 frames still
        // move the clip on by 0.25 s.
        Host.Runtime.TimeScale = 0f;
        Host.Frames(15);
        Assert.True(speech.isPlaying);
        Assert.Equal(0.25f, speech.time, 2);
        speech.Pause();
        // Thirty frames are as long as the whole clip, so if the pause let time run on, the clip
        // would be over before UnPause.
        Host.Frames(30);
        Assert.False(speech.isPlaying);
        speech.UnPause();
        // 15 + 14 frames are 0.483 s, just inside the 0.5 s clip; two more make 0.517 s and end
        // it.
        Host.Frames(14);
        Assert.True(speech.isPlaying);
        Host.Frames(2);
        Assert.False(speech.isPlaying);
    }

    [Fact]
    public void Loop_keeps_playing_and_stop_or_disable_ends_every_voice()
    {
        var bg = Source("asBg");
        bg.clip = AudioClip.Silent("music", 0.5f);
        bg.loop = true;
        bg.Play();
        bg.PlayOneShot(AudioClip.Silent("click", 1f));
        // 90 frames are 1.5 s, three times the clip's length, so only the loop flag can keep it
        // playing.
        Host.Frames(90);
        Assert.True(bg.isPlaying);
        bg.Stop();
        Assert.False(bg.isPlaying);
        Assert.Equal(0, bg.playingOneShots);
        bg.Play();
        bg.gameObject.SetActive(false);
        Assert.False(bg.isPlaying);
    }

    [Fact]
    public void Muted_sources_still_play_but_at_zero_volume()
    {
        var sfx = Source();
        sfx.mute = true;
        sfx.PlayOneShot(AudioClip.Silent("x", 0.2f));
        // Single also demands that the muted play was recorded, and only once.
        Assert.Equal(0f, AudioSystem.Current.Silent!.Plays.Single().Volume);
    }

    [Fact]
    public void Wav_loads_with_its_length_and_bad_files_come_back_null()
    {
        string path = Path.Combine(Dir, "tone.wav");
        int rate = 8000, n = 4000;
        // The block closes the writer before the file is loaded, so the loader finds every byte
        // written and the file free.
        using (var w = new BinaryWriter(File.Create(path)))
        {
            // Tags go out as raw bytes because BinaryWriter puts a length in front of a string.
            // The 36 is the header that follows the size field: 4 for WAVE, 24 for the format
            // chunk and 8 for the data chunk's head.
            w.Write("RIFF"u8.ToArray()); w.Write(36 + n * 2); w.Write("WAVE"u8.ToArray());
            // The casts choose the overload: without them each of these fields would take four
            // bytes instead of two and shift the rest of the header.
            w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8.ToArray()); w.Write(n * 2);
            for (int i = 0; i < n; i++) w.Write((short)(i % 100));
        }
        // 4000 samples at 8000 a second are 0.5 s.
        Assert.Equal(0.5f, AudioClip.Load(path)!.length, 4);
        File.WriteAllText(Path.Combine(Dir, "bad.ogg"), "not vorbis");
        Assert.Null(AudioClip.Load(Path.Combine(Dir, "bad.ogg")));
        Assert.Null(AudioClip.Load(Path.Combine(Dir, "missing.wav")));
    }

    /// <summary>
    /// Builds a WAV in memory with a header of the caller's choice. The samples are written as
    /// 16-bit values whatever bits says, so a test can make the header disagree with its data. The
    /// RIFF size is left at 0, so a loader that trusted it could not read these files.
    /// </summary>
    private static byte[] Wav(int rate, short channels, short bits, short format, short[] samples, bool listFirst = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray()); w.Write(0); w.Write("WAVE"u8.ToArray());
        // An odd-sized chunk before the format: readers must skip it with its pad byte.
        if (listFirst) { w.Write("LIST"u8.ToArray()); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); }
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write(format); w.Write(channels); w.Write(rate); w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write(bits);
        w.Write("data"u8.ToArray()); w.Write(samples.Length * 2);
        foreach (var v in samples) w.Write(v);
        return ms.ToArray();
    }

    [Fact]
    public void Wav_samples_are_read_when_first_wanted_and_let_go_after_the_device_copy()
    {
        short[] tone = [1, -2, 3, -4, 5, -6];
        string path = Path.Combine(Dir, "stereo.wav");
        File.WriteAllBytes(path, Wav(11025, 2, 16, 1, tone, listFirst: true));

        var clip = AudioClip.LoadWav(path)!;
        // Six values in two channels make 3 samples per channel, so the count is per channel and
        // not the length of the array.
        Assert.Equal((3, 2, 11025), (clip.samples, clip.channels, clip.frequency));
        Assert.False(clip.SamplesLoaded);
        Assert.Equal(tone, clip.SamplesForUpload());
        // The samples were fetched only for the device, so reporting the copy as done lets them
        // go. The Samples getter below reads them again and marks them as in use, after which the
        // same call keeps them.
        clip.UploadDone();
        Assert.False(clip.SamplesLoaded);
        Assert.Equal(tone, clip.Samples);
        clip.UploadDone();
        Assert.True(clip.SamplesLoaded); // taken by game code: kept

        // Replaced by a shorter file after loading: the promised length, silent, and said so.
        var later = AudioClip.LoadWav(path)!;
        File.WriteAllBytes(path, Wav(11025, 2, 16, 1, [9, 9]));
        // The length was fixed from the first header, six values, so callers get an array of that
        // size filled with zeros instead of the two new ones.
        Assert.Equal(new short[6], later.Samples);
        Assert.True(Logs.Contains(LogLevel.Warning, "plays as silence"));
    }

    [Theory]
    [InlineData(16, 3)]  // not PCM
    [InlineData(8, 1)]   // 8-bit
    [InlineData(0, 0)]   // no data chunk at all
    public void Wav_headers_that_are_not_16_bit_pcm_give_no_clip(short bits, short format)
    {
        string path = Path.Combine(Dir, "odd.wav");
        var bytes = Wav(8000, 1, bits, format, [1, 2]);
        // Cuts off the data chunk: 4 bytes of tag, 4 of size and 4 for the two samples, leaving
        // the RIFF head and the format chunk.
        if (bits == 0) bytes = bytes[..(bytes.Length - 12)];
        File.WriteAllBytes(path, bytes);
        Assert.Null(AudioClip.LoadWav(path));
        Assert.True(Logs.Contains(LogLevel.Warning, path));
    }
}
