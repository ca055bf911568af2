/*
 * Tests how the audio holder applies stored mute flags and how it treats a second holder. Create
 * builds a wired holder, SynkAllSoundState applies the settings to its sources, and the sound
 * world records one-shot sounds for the assertions.
 */
using LetterTrail.Engine;
using LetterTrail.Game;

namespace LetterTrail.Game.Tests.Sound;

public sealed class AudioSourcesTests : IDisposable
{
    private readonly SoundWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static AudioSources Create()
    {
        var root = new GameObject("AudioSources");
        // Kept inactive until the sources and clips are assigned, so the holder becomes active
        // fully wired.
        root.SetActive(false);
        var holder = root.AddComponent<AudioSources>();
        holder.as_bgmusic = GameObject.Create("as_bgmusic", root.transform).AddComponent<AudioSource>();
        holder.as_bgmusic.clip = SoundWorld.Clip("tune", 10f);
        holder.as_bgmusic.loop = true;
        holder.as_phonics = GameObject.Create("as_phonics", root.transform).AddComponent<AudioSource>();
        holder.as_sfx = GameObject.Create("as_sfx", root.transform).AddComponent<AudioSource>();
        holder.clip_correct = SoundWorld.Clip("correct");
        root.SetActive(true);
        return holder;
    }

    [Fact]
    public void WithNoKeysStoredEverySourceIsUnmutedAndTheMusicStarts()
    {
        var holder = Create();

        holder.SynkAllSoundState();

        Assert.False(holder.as_bgmusic!.mute || holder.as_phonics!.mute || holder.as_sfx!.mute);
        Assert.True(holder.as_bgmusic.isPlaying);
        holder.Play_clip_correct();
        Assert.Contains(("as_sfx", "correct"), _world.TakeOneShots());
    }

    [Fact]
    public void StoredMuteFlagsSilenceTheirSourcesAndStopTheMusic()
    {
        var holder = Create();
        // Playing beforehand gives the sync something to stop; otherwise the later check on
        // isPlaying would prove nothing.
        holder.as_bgmusic!.Play();
        // A stored 1 means muted. No phonics key is set, so that source must stay unmuted.
        StoredSettings.SetInt(AudioSources.BGMUSIC_STATUSKEY, 1);
        StoredSettings.SetInt(AudioSources.SFX_STATUSKEY, 1);

        holder.SynkAllSoundState();
        holder.Play_clip_correct();
        holder.Play2ClipinSequence(SoundWorld.Clip("a"), SoundWorld.Clip("b"));

        Assert.True(holder.as_bgmusic.mute && holder.as_sfx!.mute);
        Assert.False(holder.as_phonics!.mute);
        Assert.False(holder.as_bgmusic.isPlaying);
        // Neither the single clip nor the two-clip sequence may reach the muted source as a
        // one-shot.
        Assert.Empty(_world.TakeOneShots());
    }

    [Fact]
    public void ALaterHolderDestroysItself()
    {
        var first = Create();
        var copy = Create();
        // The frame lets the copy's destruction take effect before its object is checked.
        _world.Host.Frame();

        Assert.Same(first, AudioSources.instance);
        Assert.False(copy.gameObject.Alive());
    }
}
