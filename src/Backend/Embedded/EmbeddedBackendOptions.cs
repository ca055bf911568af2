using LetterTrail.Backend.Core;

namespace LetterTrail.Backend.Embedded;

public sealed class EmbeddedBackendOptions
{
    /// <summary>The persistent data folder; the backend keeps everything in its "backend" sub-folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>PBKDF2 iterations for new password hashes; lower only in tests.</summary>
    public int PasswordIterations { get; init; } = PasswordHasher.DefaultIterations;

    /// <summary>The backend's clock (server timestamps, expiries, throttling).</summary>
    public Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;

    /// <summary>Folder of authored letter videos copied into the file store when present.</summary>
    public string? VideoSource { get; init; } = Path.Combine(AppContext.BaseDirectory, "content", "videos");
}
