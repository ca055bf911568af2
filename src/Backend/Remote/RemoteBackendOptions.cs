namespace LetterTrail.Backend.Remote;

public sealed class RemoteBackendOptions
{
    /// <summary>
    /// The server, "https://host:8443", with the certificate's SHA-256 pinned as "#sha256=HEX" when it is
    /// self-signed; plain "http://" is accepted only for this machine.
    /// </summary>
    public string Url { get; init; } = "";

    /// <summary>The persistent data folder; the kept sign-in goes to its "backend" sub-folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>A call that takes longer faults with error 101 (below the loading overlay's 10 s).</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>The first wait before a lost listener stream reconnects; it doubles up to 30 s.</summary>
    public TimeSpan FirstReconnectDelay { get; init; } = TimeSpan.FromSeconds(1);
}
