/*
 * Runs the provider contract against the embedded backend, with password hashing cut to 1,000
 * iterations to keep the many sign-ups quick.
 */
using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Tests;

public sealed class EmbeddedBackendContractTests : BackendContractTests
{
    protected override IBackend CreateBackend(MainThreadQueue queue, string dataFolder, string videoSource)
        => new EmbeddedBackend(queue, new EmbeddedBackendOptions { DataFolder = dataFolder, PasswordIterations = 1_000, VideoSource = videoSource });
}
