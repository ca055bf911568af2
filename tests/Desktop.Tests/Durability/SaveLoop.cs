using LetterTrail.Backend;
using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;
using LetterTrail.Game;

namespace LetterTrail.Desktop.Tests.Durability;

/// <summary>
/// The child process of the crash soak: starts on a family folder the way the game does (folder lock, stale
/// temporaries removed, backend opened), then saves as fast as it can, each round the child's progress file, the
/// settings and the child's document, and prints the round's number once all three are durable.
/// </summary>
public static class SaveLoop
{
    public const string Flag = "--save-loop";
    public const long StampBase = 1_700_000_000;
    public const string CounterKey = "SoakCounter";

    public static int Run(string folder, string childId)
    {
        Log.EchoToConsole = false;
        DataPaths.Override = folder;
        if (DataFolderLock.TryAcquire(folder, out var folderLock, out var problem) != DataFolderLock.Outcome.Held)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }
        using var held = folderLock;
        SafeFiles.RemoveStaleTemporaries(folder);

        using var host = new HeadlessHost();
        var rt = host.Runtime;
        using var backend = new EmbeddedBackend(rt.MainThread, new EmbeddedBackendOptions { DataFolder = folder, PasswordIterations = 1_000, VideoSource = null });
        Await(host, backend.CheckDependenciesAsync());
        if (backend.Auth.CurrentUser == null) Await(host, backend.Auth.SignInAsync(FamilyFolder.Email, FamilyFolder.Password));

        ProgressManager.CloudProvider = () => null;
        var progress = new GameObject("ProgressManager").AddComponent<ProgressManager>();
        progress.InitializeProgressForChild(childId);
        long round = Math.Max(rt.Settings.GetInt(CounterKey), progress.ProgressData!.LastUpdatedTimestamp - StampBase);
        var child = backend.Db.Collection("parents").Document(backend.Auth.CurrentUser!.UserId).Collection("children").Document(childId);

        while (true)
        {
            round++;
            long now = StampBase + round;
            Clock.Source = () => now;
            progress.UpdateLetterProgress((int)(round % 26), GameController.LetterType.Uppercase, 1 + (int)(round % 3), GameController.DifficultyLevel.Easy, 0);
            rt.Settings.SetInt(CounterKey, (int)round);
            rt.Settings.Save();
            Await(host, child.SetAsync(new Dictionary<string, object> { ["GameProgress"] = round.ToString(System.Globalization.CultureInfo.InvariantCulture) }, merge: true));
            if (round % 4 == 0)
            {
                // A sign-in is kept in its own file: sign out and in again so that file is rewritten too.
                backend.Auth.SignOut();
                host.Frame();
                Await(host, backend.Auth.SignInAsync(FamilyFolder.Email, FamilyFolder.Password));
            }
            Console.Out.WriteLine(round);
            Console.Out.Flush();
        }
    }

    private static void Await(HeadlessHost host, BackendTask task)
    {
        while (!task.IsCompleted) { host.Frame(); Thread.Sleep(0); }
        if (!task.IsCompletedSuccessfully) throw new InvalidOperationException(task.Exception?.InnerExceptions[0].Message ?? "cancelled");
    }
}
