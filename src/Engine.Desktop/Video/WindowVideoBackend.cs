/*
 * Plays one local mp4 at a time through a libVLC player that is created once and reused. Open
 * starts the file paused; once libVLC reports both a length and the paused state, TryFinishPrepare
 * raises Prepared and playback may begin. Update, called on the main thread, fetches the newest
 * picture and corrects the playback time. The static callbacks at the end run on libVLC's threads,
 * find their object through a GCHandle, and either touch the frame exchange or post to the
 * dispatcher. A session number, raised by each StopPlayer, lets Handle drop events queued for an
 * earlier file.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LetterTrail.Engine.Desktop.Video;

/// <summary>
/// A video back-end on libVLC. Pictures are decoded to memory on libVLC's threads (<see cref="FrameExchange"/>)
/// and copied into the texture on the main thread once per new picture. libVLC's events only post to the
/// main-thread queue; libVLC is never called from inside its own callbacks. Only local files are opened, and the
/// container is forced to mp4, so a downloaded file cannot make the demuxer follow references elsewhere.
/// </summary>
public sealed unsafe class WindowVideoBackend : IVideoBackend
{
    /// <summary>
    /// Guards the two static fields below, which all back-ends share. Dispose leaves the instance
    /// alone, since another back-end may still be using it.
    /// </summary>
    private static readonly object InstanceGate = new();
    private static IntPtr _instance;
    /// <summary>
    /// Non-null once loading or starting has failed; later calls then return the same reason
    /// without trying again.
    /// </summary>
    private static string? _instanceProblem;

    private readonly IMainThreadDispatcher _dispatcher;
    private readonly FrameExchange _frames = new();
    /// <summary>
    /// Given to libVLC as the opaque pointer. It is weak, so the handle does not itself keep this
    /// object alive, and it must stay allocated for as long as callbacks can arrive.
    /// </summary>
    private readonly GCHandle _self;
    private readonly Stopwatch _clock = new();
    private IntPtr _player;
    private IntPtr _events;
    private string? _path;
    /// <summary>
    /// Written on the main thread and read on libVLC's threads. An event stamped 3 that is handled
    /// after Open has raised this to 4 is ignored.
    /// </summary>
    private int _session;
    private bool _opening;
    private bool _playing;
    private bool _playWhenPrepared;
    private bool _ended;
    private double _length;
    /// <summary>
    /// The last time libVLC reported, in milliseconds; -1 means none since Open or Seek.
    /// </summary>
    private long _lastReported = -1;
    /// <summary>
    /// Position in seconds at the last known point. While playing, Time adds what _clock has
    /// measured since then.
    /// </summary>
    private double _anchor;
    private float _volume = 1f;
    private Texture2D? _texture;
    private bool _disposed;

    public WindowVideoBackend(IMainThreadDispatcher dispatcher)
    {
        _dispatcher = dispatcher;
        _self = GCHandle.Alloc(this, GCHandleType.Weak);
    }

    public event Action? Prepared;
    public event Action? Ended;
    public event Action<string>? Failed;

    public bool IsPlaying => _playing;
    public bool IsPrepared { get; private set; }
    public double Length => IsPrepared ? _length : 0;
    public Texture2D? Texture => _texture;
    public long FramesDecoded => _frames.FramesDecoded;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            // While not playing the value is only stored; Play sends it on. libVLC counts in
            // percent, so 0.5 becomes 50.
            if (_player != IntPtr.Zero && _playing) NativeVideo.libvlc_audio_set_volume(_player, (int)MathF.Round(_volume * 100));
        }
    }

    public double Time
    {
        get
        {
            if (!IsPrepared) return 0;
            // While playing with the anchor at 12.0, a clock at 0.04 s gives 12.04 and one at 3 s
            // gives 13.0; a length of 12.5 would cap the latter at 12.5.
            if (!_playing) return _anchor;
            // libVLC reports the time coarsely; between reports the clock runs on, never more than a second ahead.
            return Math.Min(_length, _anchor + Math.Min(_clock.Elapsed.TotalSeconds, 1.0));
        }
    }

    /// <summary>The shared libVLC instance, made on first use; zero with the reason when it cannot be had.</summary>
    private static IntPtr Instance(out string problem)
    {
        lock (InstanceGate)
        {
            problem = _instanceProblem ?? "";
            if (_instance != IntPtr.Zero || _instanceProblem != null) return _instance;
            if (!NativeVideo.TryLoad(out problem))
            {
                _instanceProblem = "libVLC is not installed (" + problem + ")";
                problem = _instanceProblem;
                return IntPtr.Zero;
            }
            var options = new List<string>
            {
                "--quiet", "--no-video-title-show", "--no-stats", "--no-snapshot-preview", "--no-lua",
                "--no-xlib", "--avcodec-hw=none", "--no-sub-autodetect-file", "--no-osd",
            };
            _instance = NativeVideo.NewInstance(options);
            if (_instance == IntPtr.Zero)
            {
                _instanceProblem = "libVLC did not start: " + NativeVideo.LastError;
                problem = _instanceProblem;
            }
            else Log.Info("Video playback: libVLC {0}", NativeVideo.Version);
            return _instance;
        }
    }

    public void Open(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Comes first because it raises the session, so events still queued from the previous file
        // no longer count. It also clears _playWhenPrepared.
        StopPlayer();
        _path = path;
        IsPrepared = false;
        _ended = false;
        _anchor = 0;
        _lastReported = -1;
        var instance = Instance(out string problem);
        if (instance == IntPtr.Zero) { Fail(problem); return; }
        if (!File.Exists(path)) { Fail("Cannot play " + Path.GetFileName(path) + ": the file is missing"); return; }
        var info = Mp4Probe.Read(path, out _);
        // Set before playback starts, because SetupFormat calls into the same exchange from a
        // libVLC thread.
        _frames.RequestedWidth = info?.Width ?? 0;
        _frames.RequestedHeight = info?.Height ?? 0;
        EnsurePlayer(instance);
        var media = NativeVideo.libvlc_media_new_path(instance, Path.GetFullPath(path));
        if (media == IntPtr.Zero) { Fail("Cannot open " + Path.GetFileName(path) + ": " + NativeVideo.LastError); return; }
        NativeVideo.libvlc_media_add_option(media, ":demux=mp4");
        // TryFinishPrepare waits for the paused state; without this option the file would run on
        // and not become prepared by itself.
        NativeVideo.libvlc_media_add_option(media, ":start-paused");
        NativeVideo.libvlc_media_add_option(media, ":no-sub-autodetect-file");
        NativeVideo.libvlc_media_player_set_media(_player, media);
        // The player holds its own reference to the media, so this one can go at once.
        NativeVideo.libvlc_media_release(media);
        _opening = true;
        if (NativeVideo.libvlc_media_player_play(_player) != 0) { _opening = false; Fail("Cannot play " + Path.GetFileName(path) + ": " + NativeVideo.LastError); }
    }

    private void EnsurePlayer(IntPtr instance)
    {
        // The callbacks are registered with the player, so reusing it keeps them in place for
        // later files.
        if (_player != IntPtr.Zero) return;
        _player = NativeVideo.libvlc_media_player_new(instance);
        var opaque = GCHandle.ToIntPtr(_self);
        NativeVideo.libvlc_video_set_callbacks(_player, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr*, IntPtr>)&LockPicture,
            IntPtr.Zero, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)&DisplayPicture, opaque);
        NativeVideo.libvlc_video_set_format_callbacks(_player,
            (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr*, byte*, uint*, uint*, uint*, uint*, uint>)&SetupFormat, IntPtr.Zero);
        _events = NativeVideo.libvlc_media_player_event_manager(_player);
        foreach (int type in EventTypes)
            NativeVideo.libvlc_event_attach(_events, type, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)&OnEvent, opaque);
    }

    /// <summary>
    /// Attaching and detaching both walk this list, so each registration is undone with the same
    /// arguments.
    /// </summary>
    private static readonly int[] EventTypes = { NativeVideo.EventPaused, NativeVideo.EventPlaying, NativeVideo.EventEndReached, NativeVideo.EventError, NativeVideo.EventLengthChanged };

    public void Play()
    {
        if (_disposed || _path == null) return;
        if (!IsPrepared || _ended)
        {
            // From stopped or ended: prepare again, then play from the start.
            if (!_opening || _ended) Open(_path);
            // Must follow Open, whose StopPlayer clears the flag. If the file is already opening,
            // setting the flag is all that happens, and TryFinishPrepare acts on it.
            _playWhenPrepared = true;
            return;
        }
        if (_playing) return;
        NativeVideo.libvlc_media_player_set_pause(_player, 0);
        _playing = true;
        _clock.Restart();
        NativeVideo.libvlc_audio_set_volume(_player, (int)MathF.Round(_volume * 100));
    }

    public void Pause()
    {
        if (!_playing) return;
        // Read while _playing is still true; afterwards Time returns the old anchor and the time
        // since the last report would be lost.
        _anchor = Time;
        NativeVideo.libvlc_media_player_set_pause(_player, 1);
        _playing = false;
    }

    /// <summary>
    /// Keeps _path, so a later Play opens the same file again from the start.
    /// </summary>
    public void Stop()
    {
        if (_disposed) return;
        StopPlayer();
    }

    private void StopPlayer()
    {
        Interlocked.Increment(ref _session);
        // Taken before the flags are cleared, so the native stop is made only when there was
        // something to stop.
        bool active = _opening || IsPrepared || _playing;
        _opening = false;
        _playing = false;
        _playWhenPrepared = false;
        IsPrepared = false;
        _ended = false;
        _anchor = 0;
        if (active && _player != IntPtr.Zero) NativeVideo.libvlc_media_player_stop(_player);
    }

    public void Seek(double seconds)
    {
        if (!IsPrepared || _player == IntPtr.Zero) return;
        double target = Math.Clamp(seconds, 0, _length);
        // With a length of 10, Seek(12) while playing clamps to 10 and raises Ended; while paused
        // it just moves the position to the end.
        if (target >= _length && _playing)
        {
            // Past the last picture: the video is over.
            _anchor = _length;
            Finish();
            return;
        }
        _ended = false;
        NativeVideo.libvlc_media_player_set_time(_player, (long)(target * 1000));
        _anchor = target;
        _lastReported = -1;
        _clock.Restart();
    }

    public void Update(float unscaledDelta)
    {
        if (_disposed) return;
        // Runs before the playing check, so the first picture of a file opened paused can still
        // reach the texture.
        _frames.CopyNewest(ref _texture);
        if (!_playing || _player == IntPtr.Zero) return;
        long reported = NativeVideo.libvlc_media_player_get_time(_player);
        // An unchanged report must not restart the clock, or Time would keep falling back to the
        // anchor. Negative values mean libVLC has no time to give.
        if (reported >= 0 && reported != _lastReported)
        {
            // The first report after Open or Seek moves the anchor only if it is at most 0.05 s
            // behind. After a seek to 20 s, a report of 5040 ms is noted but the anchor stays at
            // 20.
            if (_lastReported >= 0 || reported / 1000.0 >= _anchor - 0.05)
            {
                _anchor = reported / 1000.0;
                _clock.Restart();
            }
            _lastReported = reported;
        }
    }

    // Main thread, through the queue.
    private void Handle(int type, int session)
    {
        if (_disposed || session != Volatile.Read(ref _session)) return;
        switch (type)
        {
            // Length and pause may come in either order, so both events try, and the one that
            // completes the pair succeeds.
            case NativeVideo.EventPaused:
            case NativeVideo.EventLengthChanged:
                if (_opening) TryFinishPrepare();
                break;
            case NativeVideo.EventEndReached:
                if (IsPrepared) Finish();
                break;
            case NativeVideo.EventError:
                Fail("Cannot play " + Path.GetFileName(_path) + ": the file could not be decoded");
                break;
        }
    }

    private void TryFinishPrepare()
    {
        long length = NativeVideo.libvlc_media_player_get_length(_player);
        int state = NativeVideo.libvlc_media_player_get_state(_player);
        if (length <= 0 || state != 4 /* paused */) return;
        _opening = false;
        _length = length / 1000.0;
        // Set before Prepared is raised, so a handler can already read Length or call Play. The
        // handler may also stop or reopen, hence the second look at the state below.
        IsPrepared = true;
        Prepared?.Invoke();
        if (_playWhenPrepared && IsPrepared && !_playing)
        {
            _playWhenPrepared = false;
            Play();
        }
    }

    private void Finish()
    {
        _playing = false;
        _ended = true;
        _anchor = _length;
        // Raised last, so a handler that calls Play finds _ended set and reopens the file.
        Ended?.Invoke();
    }

    private void Fail(string message)
    {
        _opening = false;
        _playing = false;
        _playWhenPrepared = false;
        IsPrepared = false;
        Log.Warning("{0}", message);
        // Raised through the queue, so never inside the call that failed.
        int session = Volatile.Read(ref _session);
        _dispatcher.Post(() => { if (!_disposed && session == Volatile.Read(ref _session)) Failed?.Invoke(message); });
    }

    public void Dispose()
    {
        if (_disposed) return;
        StopPlayer();
        _disposed = true;
        if (_player != IntPtr.Zero)
        {
            var opaque = GCHandle.ToIntPtr(_self);
            foreach (int type in EventTypes)
                NativeVideo.libvlc_event_detach(_events, type, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)&OnEvent, opaque);
            // Detach, then release, then free: libVLC's threads reach _frames and _self through
            // the callbacks, so both must outlive the player.
            NativeVideo.libvlc_media_player_release(_player);
            _player = IntPtr.Zero;
        }
        _frames.Dispose();
        _self.Free();
    }

    private static WindowVideoBackend? From(IntPtr opaque)
        => opaque == IntPtr.Zero ? null : GCHandle.FromIntPtr(opaque).Target as WindowVideoBackend;

    // libVLC's threads from here on: no libVLC calls, no game state.

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static uint SetupFormat(IntPtr* opaque, byte* chroma, uint* width, uint* height, uint* pitches, uint* lines)
    {
        // Here libVLC passes a pointer to the opaque value, not the value itself as in the other
        // callbacks. Returning 0 refuses the format.
        var self = From(*opaque);
        if (self == null) return 0;
        int w = (int)*width, h = (int)*height;
        // Setup takes the size by reference and may change it; the result is written back so
        // libVLC delivers pictures of that size.
        if (!self._frames.Setup(ref w, ref h)) return 0;
        chroma[0] = (byte)'R'; chroma[1] = (byte)'G'; chroma[2] = (byte)'B'; chroma[3] = (byte)'A';
        *width = (uint)w;
        *height = (uint)h;
        // RGBA takes four bytes a pixel in a single plane: 1280 by 720 gives a pitch of 5120 and
        // 720 lines, 3,686,400 bytes in all.
        pitches[0] = (uint)(w * 4);
        lines[0] = (uint)h;
        // The number of picture buffers, not just a success flag.
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static IntPtr LockPicture(IntPtr opaque, IntPtr* planes)
    {
        var self = From(opaque);
        // libVLC decodes the next picture into this address. The zero returned below is the
        // picture id, which DisplayPicture ignores.
        planes[0] = self == null ? IntPtr.Zero : (IntPtr)self._frames.WriteBuffer;
        return IntPtr.Zero;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void DisplayPicture(IntPtr opaque, IntPtr picture) => From(opaque)?._frames.Finished();

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnEvent(IntPtr ev, IntPtr opaque)
    {
        var self = From(opaque);
        if (self == null) return;
        // The event number is the structure's first field. It is copied out here because the
        // structure is only valid during the callback.
        int type = *(int*)ev;
        // Read now, not inside the posted lambda, where it would match the current session even
        // for an old event.
        int session = Volatile.Read(ref self._session);
        self._dispatcher.Post(() => self.Handle(type, session));
    }
}
