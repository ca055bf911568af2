using LetterTrail.Backend.Core;

namespace LetterTrail.Backend.Embedded;

/// <summary>Operator commands on the backend files of this machine (the game must not be running).</summary>
public static class BackendMaintenance
{
    /// <summary>Completes a password reset from the code in an outbox mail; returns the account's e-mail.</summary>
    public static string CompleteReset(string dataFolder, string code, string newPassword, int passwordIterations = PasswordHasher.DefaultIterations)
    {
        using var store = BackendStore.Open(Path.Combine(dataFolder, "backend"));
        var auth = new AuthEngine(store, new PasswordHasher(passwordIterations), () => DateTimeOffset.UtcNow);
        return auth.CompleteReset(code, newPassword).Email;
    }

    /// <summary>
    /// Writes count documents into "loadtest", one transaction each, and reports each id after its commit:
    /// used to check that a killed process leaves every committed write in place.
    /// </summary>
    public static void WriteLoad(string dataFolder, int count, Action<string> committed)
    {
        using var store = BackendStore.Open(Path.Combine(dataFolder, "backend"));
        var documents = new DocumentEngine(store, new ChangeFeed(), new IdGenerator(() => DateTimeOffset.UtcNow), () => DateTimeOffset.UtcNow);
        var collection = ResourcePath.Root("loadtest");
        for (int i = 0; i < count; i++)
        {
            var fields = new Dictionary<string, object> { ["n"] = (long)i, ["GameProgress"] = new string('x', 512) };
            committed(documents.Add(collection, fields, UnrestrictedPolicy.Instance));
        }
    }

    /// <summary>Ids of the "loadtest" documents; opening the store also checks the file is sound.</summary>
    public static IReadOnlyList<string> LoadTestIds(string dataFolder)
    {
        using var store = BackendStore.Open(Path.Combine(dataFolder, "backend"));
        var documents = new DocumentEngine(store, new ChangeFeed(), new IdGenerator(() => DateTimeOffset.UtcNow), () => DateTimeOffset.UtcNow);
        return documents.List(ResourcePath.Root("loadtest")).Select(d => d.Id).ToList();
    }
}
