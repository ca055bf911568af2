using LetterTrail.Engine;

namespace LetterTrail.Backend.Tests;

/// <summary>The test double keeps the same contract as the provider it stands in for.</summary>
public sealed class TestBackendContractTests : BackendContractTests
{
    protected override IBackend CreateBackend(MainThreadQueue queue, string dataFolder, string videoSource)
    {
        var backend = new TestBackend(queue, dataFolder);
        // The double starts with an empty file store; give it the same video the suite expects.
        string folder = Path.Combine(backend.Folder, "files", "videos_hebrew");
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(videoSource, VideoName), Path.Combine(folder, VideoName), true);
        return backend;
    }
}
