using System.Net.Sockets;
using LetterTrail.Engine.Desktop;

namespace LetterTrail.Desktop.Tests;

/// <summary>Whether opening the sound device is worth trying: a sound card, or a sound server to talk to.</summary>
public sealed class SoundSystemTests
{
    // A listening socket as a sound server leaves it (closing it removes the file).
    private static System.Net.Sockets.Socket Socket(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var s = new System.Net.Sockets.Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Bind(new UnixDomainSocketEndPoint(path));
        return s;
    }

    [Fact]
    public void A_card_or_a_server_socket_or_a_named_server_is_a_sound_system_and_nothing_is_none()
    {
        using var dir = new TempFolder();
        string root = dir.File("root"), runtime = dir.File("runtime");
        Directory.CreateDirectory(root);
        Directory.CreateDirectory(runtime);
        Assert.False(DesktopAudio.AnySoundSystem(runtime, "", root));
        Assert.True(DesktopAudio.AnySoundSystem(runtime, "tcp:sound.example.org", root));

        foreach (var server in new[] { Path.Combine(runtime, "pipewire-0"), Path.Combine(runtime, "pulse", "native"), Path.Combine(root, "run", "pulse", "native") })
        {
            using (Socket(server)) Assert.True(DesktopAudio.AnySoundSystem(runtime, "", root), server);
            Assert.False(DesktopAudio.AnySoundSystem(runtime, "", root), server + " is gone");
        }

        Directory.CreateDirectory(Path.Combine(root, "dev", "snd"));
        Assert.True(DesktopAudio.AnySoundSystem(runtime, "", root));
    }
}
