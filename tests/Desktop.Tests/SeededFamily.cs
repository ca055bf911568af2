using System.Runtime.CompilerServices;
using LetterTrail.Backend;
using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;
using LetterTrail.Game;

namespace LetterTrail.Desktop.Tests;

/// <summary>
/// A signed-in parent and children seeded through the embedded backend in the data folder the game then opens,
/// and the game run on it in a real window with the checkout's content.
/// </summary>
internal static class SeededFamily
{
    // The pictures and labels come from the checkout's content, wherever the build folder lies.
    public static string CheckoutContent([CallerFilePath] string source = "")
        => Environment.GetEnvironmentVariable(ContentPaths.ContentDirEnvironmentVariable)
           ?? Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "content"));

    private static void Await(MainThreadQueue queue, BackendTask task)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!task.IsCompleted && DateTime.UtcNow < end)
        {
            queue.Drain();
            Thread.Sleep(2);
        }
        Assert.True(task.IsCompletedSuccessfully, "seeding failed: " + task.Exception?.InnerExceptions[0].Message);
    }

    /// <summary>
    /// Seeds the parent and the children, past the first launch and the consent; with selectFirst the first child
    /// is remembered as chosen, so the game opens on the main menu. Returns the children's ids in order.
    /// </summary>
    public static IReadOnlyList<string> Seed(string data, IEnumerable<(string Name, string Gender, int Picture)> children, bool selectFirst)
    {
        var queue = new MainThreadQueue();
        var ids = new List<string>();
        using (var backend = new EmbeddedBackend(queue, new EmbeddedBackendOptions { DataFolder = data, PasswordIterations = 1_000, VideoSource = null }))
        {
            Await(queue, backend.CheckDependenciesAsync());
            var created = backend.Auth.CreateUserAsync("parent@example.org", "correct-horse");
            Await(queue, created);
            var parent = backend.Db.Collection("parents").Document(created.Result.User.UserId);
            Await(queue, parent.SetAsync(new Dictionary<string, object>
            {
                ["name"] = "Dana",
                ["email"] = "parent@example.org",
                ["createdAt"] = Timestamp.FromUtc(DateTime.UtcNow),
            }));
            foreach (var (name, gender, picture) in children)
            {
                var child = parent.Collection("children").AddAsync(new Dictionary<string, object>
                {
                    ["Name"] = name,
                    ["Gender"] = gender,
                    ["ProfilePictureID"] = picture,
                    ["GameProgress"] = "",
                });
                Await(queue, child);
                ids.Add(child.Result.Id);
            }
        }
        string selected = selectFirst ? ",\"SelectedProfileId\":{\"type\":\"string\",\"value\":\"" + ids[0] + "\"}" : "";
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{\"DataPrivacyStatus\":{\"type\":\"int\",\"value\":1},\"FirstLaunch\":{\"type\":\"int\",\"value\":1}" + selected + "}");
        return ids;
    }

    /// <summary>Runs the game on the data folder with the script, in a window; the display must be there.</summary>
    public static GameProcess.Result RunScript(TimeSpan timeout, string script, string data)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need a display: run them through ./test");
        var environment = new Dictionary<string, string?> { [ContentPaths.ContentDirEnvironmentVariable] = CheckoutContent() };
        return GameProcess.Run(timeout, environment, "--script", script, "--data-dir", data);
    }
}
