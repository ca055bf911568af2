/*
 * Builds a data folder by driving the real backend and SettingsStore, so that tests and child
 * processes can open it as existing data. The constructor creates account, parent document and
 * child document first, because the settings and the progress file's name need the ids these calls
 * return. Backend tasks finish only while their MainThreadQueue is drained, which the Await
 * helpers do on the calling thread. The other static helpers record a folder's state and put a
 * FIFO in a file's place.
 */
using System.Diagnostics;
using LetterTrail.Backend;
using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;

namespace LetterTrail.Desktop.Tests.Durability;

/// <summary>
/// A data folder as a family leaves it: an account kept signed in, a parent document, one child remembered in the
/// settings with a progress file of its own. The game started on it routes to the child and reads every file.
/// </summary>
public sealed class FamilyFolder
{
    public const string Email = "family@example.org";
    public const string Password = "correct horse battery";

    public string Path { get; }
    public string Uid { get; }
    public string ChildId { get; }

    public string Settings => System.IO.Path.Combine(Path, "settings.json");
    public string KeptSignIn => System.IO.Path.Combine(Path, "backend", "signin.json");
    public string Database => System.IO.Path.Combine(Path, "backend", "backend.db");
    /// <summary>
    /// Built from ChildId, so it is meaningful only once the constructor has added the child.
    /// </summary>
    public string Progress => System.IO.Path.Combine(Path, ChildId + "_gameProgress.json");

    public FamilyFolder(string path, string childName = "Noa")
    {
        Path = path;
        Directory.CreateDirectory(path);
        var queue = new MainThreadQueue();
        // The block disposes the backend before the constructor returns, so the next process or
        // test to open the folder does not meet this instance.
        using (var backend = new EmbeddedBackend(queue, new EmbeddedBackendOptions { DataFolder = path, PasswordIterations = 1_000, VideoSource = null }))
        {
            Await(queue, backend.CheckDependenciesAsync());
            var user = Await(queue, backend.Auth.CreateUserAsync(Email, Password)).User;
            Uid = user.UserId;
            var parent = backend.Db.Collection("parents").Document(Uid);
            Await(queue, parent.SetAsync(new Dictionary<string, object> { ["name"] = "Dana", ["email"] = Email, ["createdAt"] = Timestamp.FromUtc(DateTime.UtcNow) }));
            ChildId = Await(queue, parent.Collection("children").AddAsync(new Dictionary<string, object>
            {
                ["Name"] = childName, ["Gender"] = "Girl", ["ProfilePictureID"] = 1, ["GameProgress"] = "",
            })).Id;
        }
        var settings = new SettingsStore(Settings);
        settings.SetInt("FirstLaunch", 1);
        settings.SetInt("DataPrivacyStatus", 1);
        settings.SetString("SelectedProfileId", ChildId);
        settings.Save();
        // The stamp equals SaveLoop.StampBase, so on a fresh folder the file stands for round 0
        // and the first saved round is 1.
        File.WriteAllText(Progress, "{\"HebrewProgress\":[{\"LetterId\":\"א\",\"EasyModeStars\":3}],\"LastUpdatedTimestamp\":1700000000}");
    }

    /// <summary>
    /// Pumps the queue until the task ends; blocking without draining would stall any work waiting
    /// there. After 30 seconds it throws TimeoutException. A failed task becomes an
    /// InvalidOperationException with its first inner message, or "cancelled" when there is no
    /// exception.
    /// </summary>
    public static T Await<T>(MainThreadQueue queue, BackendTask<T> task)
    {
        var deadline = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("backend task");
            queue.Drain();
            Thread.Sleep(1);
        }
        if (!task.IsCompletedSuccessfully) throw new InvalidOperationException(task.Exception?.InnerExceptions[0].Message ?? "cancelled");
        return task.Result;
    }

    /// <summary>
    /// The same pumping for tasks without a result, with failures turned into the same exception.
    /// </summary>
    public static void Await(MainThreadQueue queue, BackendTask task)
    {
        while (!task.IsCompleted) { queue.Drain(); Thread.Sleep(1); }
        if (!task.IsCompletedSuccessfully) throw new InvalidOperationException(task.Exception?.InnerExceptions[0].Message ?? "cancelled");
    }

    /// <summary>Every file below the folder with its length and last write, to tell that nothing was touched.</summary>
    public static string Listing(string folder)
        => string.Join("\n", Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(p => p + " " + (File.Exists(p) ? new FileInfo(p).Length + " " + File.GetLastWriteTimeUtc(p).Ticks : "dir")));

    /// <summary>
    /// Uses the system's mkfifo tool, which exits non-zero when the path already exists, so callers
    /// must delete the old file first.
    /// </summary>
    public static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("mkfifo failed");
    }
}
