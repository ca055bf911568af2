/*
 * Binds the part of libVLC's C interface that WindowVideoBackend uses and picks which library file
 * the calls land in. The static constructor installs Resolve before the first native call, so
 * imports under the short library name go through it. TryLoad belongs first: it turns a missing or
 * unfit library into a message, where another call would throw. The imports pass raw handles,
 * which the caller must release in the order libVLC expects.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace LetterTrail.Engine.Desktop.Video;

/// <summary>
/// The few functions of libVLC's C interface that the player needs, bound by hand to Debian's libvlc.so.5.
/// Pointers are opaque handles; strings go in as UTF-8.
/// </summary>
internal static unsafe partial class NativeVideo
{
    private const string Library = "libvlc";

    // Event numbers of the media player's event manager.
    public const int EventPlaying = 0x104;
    public const int EventPaused = 0x105;
    public const int EventStopped = 0x106;
    public const int EventEndReached = 0x109;
    public const int EventError = 0x10a;
    public const int EventLengthChanged = 0x111;

    // States reported by libvlc_media_player_get_state.
    public const int StateEnded = 6;
    public const int StateError = 7;

    /// <summary>
    /// An explicit static constructor runs before the first static method call on this class, so no
    /// import here is bound before the resolver is in place. The runtime accepts one resolver per
    /// assembly and throws on a second registration.
    /// </summary>
    static NativeVideo()
    {
        NativeLibrary.SetDllImportResolver(typeof(NativeVideo).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        // The resolver is asked about the whole assembly's imports; zero hands other names back to
        // the runtime's normal search.
        if (name != Library) return IntPtr.Zero;
        // The versioned name comes first because the plain libvlc.so usually arrives only with the
        // development package.
        foreach (var candidate in new[] { "libvlc.so.5", "libvlc.so" })
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle)) return handle;
        // Zero sends the runtime on to its own search; if that fails too, the import throws
        // DllNotFoundException, which TryLoad catches.
        return IntPtr.Zero;
    }

    /// <summary>Whether the library can be loaded at all.</summary>
    public static bool TryLoad(out string problem)
    {
        try
        {
            // The text is thrown away: the call only forces the library to load and the symbol to
            // bind.
            Marshal.PtrToStringUTF8(libvlc_get_version());
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = ex.Message;
            return false;
        }
    }

    public static string Version => Marshal.PtrToStringUTF8(libvlc_get_version()) ?? "";

    /// <summary>
    /// libVLC keeps this message per thread, so read it on the thread of the failed call, before
    /// making another. A null pointer becomes an empty string.
    /// </summary>
    public static string LastError => Marshal.PtrToStringUTF8(libvlc_errmsg()) ?? "";

    [LibraryImport(Library)] public static partial IntPtr libvlc_get_version();
    [LibraryImport(Library)] public static partial IntPtr libvlc_errmsg();
    [LibraryImport(Library)] public static partial IntPtr libvlc_new(int argc, IntPtr* argv);
    [LibraryImport(Library)] public static partial void libvlc_release(IntPtr instance);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)] public static partial IntPtr libvlc_media_new_path(IntPtr instance, string path);
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)] public static partial void libvlc_media_add_option(IntPtr media, string option);
    [LibraryImport(Library)] public static partial void libvlc_media_release(IntPtr media);

    [LibraryImport(Library)] public static partial IntPtr libvlc_media_player_new(IntPtr instance);
    [LibraryImport(Library)] public static partial void libvlc_media_player_release(IntPtr player);
    [LibraryImport(Library)] public static partial void libvlc_media_player_set_media(IntPtr player, IntPtr media);
    /// <summary>
    /// Returns 0 on success. Playback starts in the background, so a later failure arrives as
    /// EventError instead.
    /// </summary>
    [LibraryImport(Library)] public static partial int libvlc_media_player_play(IntPtr player);
    [LibraryImport(Library)] public static partial void libvlc_media_player_set_pause(IntPtr player, int pause);
    [LibraryImport(Library)] public static partial void libvlc_media_player_stop(IntPtr player);
    [LibraryImport(Library)] public static partial int libvlc_media_player_is_playing(IntPtr player);
    [LibraryImport(Library)] public static partial int libvlc_media_player_get_state(IntPtr player);
    [LibraryImport(Library)] public static partial long libvlc_media_player_get_time(IntPtr player);
    [LibraryImport(Library)] public static partial void libvlc_media_player_set_time(IntPtr player, long milliseconds);
    [LibraryImport(Library)] public static partial long libvlc_media_player_get_length(IntPtr player);
    [LibraryImport(Library)] public static partial IntPtr libvlc_media_player_event_manager(IntPtr player);
    [LibraryImport(Library)] public static partial int libvlc_audio_set_volume(IntPtr player, int volume);

    [LibraryImport(Library)] public static partial int libvlc_event_attach(IntPtr manager, int type, IntPtr callback, IntPtr userData);
    [LibraryImport(Library)] public static partial void libvlc_event_detach(IntPtr manager, int type, IntPtr callback, IntPtr userData);

    [LibraryImport(Library)] public static partial void libvlc_video_set_callbacks(IntPtr player, IntPtr @lock, IntPtr unlock, IntPtr display, IntPtr opaque);
    [LibraryImport(Library)] public static partial void libvlc_video_set_format_callbacks(IntPtr player, IntPtr setup, IntPtr cleanup);

    /// <summary>A new instance with the given command-line style options; zero when libVLC refuses them.</summary>
    public static IntPtr NewInstance(IReadOnlyList<string> options)
    {
        // Slots start at zero, so the finally block can tell which strings were allocated if a
        // conversion throws halfway.
        var strings = new IntPtr[options.Count];
        try
        {
            for (int i = 0; i < options.Count; i++) strings[i] = Marshal.StringToCoTaskMemUTF8(options[i]);
            // Pinned so the collector cannot move the array during the call. With no options,
            // fixed yields a null pointer and argc is 0.
            fixed (IntPtr* argv = strings) return libvlc_new(strings.Length, argv);
        }
        finally
        {
            foreach (var s in strings) if (s != IntPtr.Zero) Marshal.FreeCoTaskMem(s);
        }
    }
}
