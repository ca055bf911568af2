/*
 * Plays clips through Raylib and hands out integer handles for the playing voices. Install puts an
 * instance in place once the device is open; Start then either streams a looping clip from its
 * file or plays a sound built from the clip's samples, and records the voice under its handle.
 * Stop, Pause, Resume and SetVolume look the handle up in that shared table. Update has to run
 * regularly, because it feeds the streams, restarts looping sounds and drops finished voices,
 * which frees their sounds for reuse.
 */
using LetterTrail.Engine;
using Raylib_cs;

namespace LetterTrail.Engine.Desktop;

/// <summary>
/// Raylib's audio device as the runtime's output: a pool of sound aliases per clip so one-shots overlap,
/// and music streams for looping clips that come from a file. Without a sound device the silent output stays.
/// </summary>
public sealed class DesktopAudio : IAudioOutput, IDisposable
{
    /// <summary>
    /// One clip's loaded sound and the aliases made from it. Aliases share the samples of Main, so
    /// they must be unloaded before it.
    /// </summary>
    private sealed class ClipSounds(Sound main)
    {
        public readonly Sound Main = main;
        public readonly List<Sound> Aliases = new();
    }

    /// <summary>
    /// A playing voice: IsMusic tells which of Sound and Music is in use, and the other one is left
    /// at default.
    /// </summary>
    private readonly record struct Voice(Sound Sound, Music Music, bool IsMusic, bool Loop, bool Alias);

    private readonly Dictionary<AudioClip, ClipSounds> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _next;

    private DesktopAudio() { }

    /// <summary>Opens the sound device and installs it; false (logged) when there is none and the game runs silently.</summary>
    public static bool Install(Runtime runtime)
    {
        if (!AnySoundSystem())
        {
            Log.Warning("No sound card and no sound server: the game runs silently");
            return false;
        }
        // A device that fails to open shows in IsAudioDeviceReady, while a native library that
        // cannot be loaded throws; both end in false with the current output untouched.
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No audio device: the game runs silently");
                return false;
            }
        }
        catch (Exception ex)
        {
            Log.Warning("No audio device ({0}): the game runs silently", ex.Message);
            return false;
        }
        AudioSystem.For(runtime).Output = new DesktopAudio();
        return true;
    }

    /// <summary>
    /// Whether a sound card or a sound server is there to be found. Opening the device tries every sound system in
    /// turn, loading its libraries and printing their complaints; on a machine with neither that finds nothing.
    /// </summary>
    internal static bool AnySoundSystem(string? runtimeDir = null, string? pulseServer = null, string root = "/")
    {
        if (!OperatingSystem.IsLinux()) return true;
        // Only null falls back to the environment. An empty argument passes through and counts as
        // not set, so a caller can rule a variable out.
        runtimeDir ??= Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        pulseServer ??= Environment.GetEnvironmentVariable("PULSE_SERVER");
        if (!string.IsNullOrEmpty(pulseServer)) return true;
        if (Directory.Exists(Path.Combine(root, "dev", "snd"))) return true;
        foreach (var socket in new[] { Path.Combine(root, "run", "pulse", "native"), Path.Combine(root, "var", "run", "pulse", "native") })
            if (File.Exists(socket)) return true;
        // File.Exists also answers true for a Unix socket, as it excludes only directories.
        return !string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")));
    }

    /// <summary>
    /// Returns a fresh handle, counted from 1, even when the clip cannot be loaded. Such a handle
    /// has no voice, and the other methods ignore it.
    /// </summary>
    public int Start(AudioClip clip, float volume, bool loop, string source, bool oneShot)
    {
        int handle = ++_next;
        // Only a looping clip with a file is streamed. If the stream is not valid, control falls
        // through and the clip plays as a sound that Update restarts.
        if (loop && clip.SourcePath != null)
        {
            var music = Raylib.LoadMusicStream(clip.SourcePath);
            if (Raylib.IsMusicValid(music))
            {
                music.Looping = true;
                Raylib.SetMusicVolume(music, volume);
                Raylib.PlayMusicStream(music);
                _voices[handle] = new Voice(default, music, true, true, false);
                return handle;
            }
        }
        var sounds = SoundsOf(clip);
        if (sounds == null) return handle;
        // The clip's own sound is reused while free; an overlapping voice takes a free alias or a new one.
        Sound sound = sounds.Main;
        bool alias = false;
        if (Busy(sounds.Main))
        {
            alias = true;
            sound = sounds.Aliases.FirstOrDefault(a => !Busy(a));
            // With no free alias, FirstOrDefault gives a default Sound, which is not valid, so a
            // new alias is loaded. If a clip starts three times at once, the first voice gets Main
            // and the other two get an alias each; later starts reuse them.
            if (!Raylib.IsSoundValid(sound) || Busy(sound))
            {
                sound = Raylib.LoadSoundAlias(sounds.Main);
                sounds.Aliases.Add(sound);
            }
        }
        // Set on each start, because a reused sound still has the volume of its previous voice.
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        _voices[handle] = new Voice(sound, default, false, loop, alias);
        return handle;
    }

    /// <summary>
    /// Goes by the voice table, not by what is audible: a sound that has ended stays busy until
    /// Update removes its voice. Sounds are compared by stream buffer, which differs between Main
    /// and each alias.
    /// </summary>
    private bool Busy(Sound s)
    {
        if (!Raylib.IsSoundValid(s)) return false;
        foreach (var v in _voices.Values) if (!v.IsMusic && v.Sound.Stream.Buffer == s.Stream.Buffer) return true;
        return false;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        // Each music voice loaded its own stream, so it is unloaded here; a sound stays loaded in
        // its clip's pool.
        if (v.IsMusic) { Raylib.StopMusicStream(v.Music); Raylib.UnloadMusicStream(v.Music); }
        else Raylib.StopSound(v.Sound);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.PauseMusicStream(v.Music); else Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.ResumeMusicStream(v.Music); else Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume); else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void Update()
    {
        foreach (var (handle, v) in _voices)
        {
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Sound))
            {
                // A Raylib sound does not loop by itself, unlike a music stream with Looping set,
                // so it is started again once it has ended.
                if (v.Loop) Raylib.PlaySound(v.Sound); else _finished.Add(handle);
            }
        }
        foreach (var h in _finished) _voices.Remove(h);
        _finished.Clear();
    }

    /// <summary>
    /// Loads a clip's sound on first use and keeps it until Dispose. A failure is not remembered,
    /// so the next Start tries again.
    /// </summary>
    private ClipSounds? SoundsOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var wave = Raylib.LoadWaveFromMemory(".wav", WavBytes(clip));
        if (!Raylib.IsWaveValid(wave)) { Log.Warning("Could not load sound {0} into the audio device", clip.Name); return null; }
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples by now, so both the wave and the clip's upload
        // can be let go.
        Raylib.UnloadWave(wave);
        clip.UploadDone();
        s = new ClipSounds(sound);
        _sounds[clip] = s;
        return s;
    }

    /// <summary>
    /// Builds a 16-bit PCM WAV in memory: a 44-byte header, then the samples. The RIFF size leaves
    /// out its own first 8 bytes, hence 36 + dataBytes. Stereo at 44,100 Hz gives 176,400 bytes a
    /// second and 4 bytes a frame. The u8 literals are written as raw bytes, whereas a string would
    /// get a length prefix.
    /// </summary>
    private static byte[] WavBytes(AudioClip clip)
    {
        var samples = clip.SamplesForUpload();
        int dataBytes = samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)clip.channels); w.Write(clip.frequency);
        w.Write(clip.frequency * clip.channels * 2); w.Write((short)(clip.channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        var bytes = new byte[dataBytes];
        Buffer.BlockCopy(samples, 0, bytes, 0, dataBytes);
        w.Write(bytes);
        return ms.ToArray();
    }

    /// <summary>
    /// Order matters: voices stop first, aliases go before the sound they share samples with, and
    /// the device closes last. The keys are copied because Stop removes entries.
    /// </summary>
    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _sounds.Values)
        {
            foreach (var a in s.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(s.Main);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
