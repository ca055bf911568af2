/*
 * Starts the game from the command line and returns the process exit code. Main settles everything
 * that can fail cheaply first: options, data folder, folder lock, input script and scene name.
 * Only then does it create the device and runtime, load the first scene and run the loop. The
 * order matters, since the log and clean-up need the locked folder and the scene check needs the
 * registered scenes.
 */
using LetterTrail.Engine;
using LetterTrail.Game.Scenes;

namespace LetterTrail;

public static class Program
{
    /// <summary>
    /// Returns 0 after a normal run, 1 when no desktop device can be created, 2 for unusable
    /// options, folder, script or scene, and 3 when another game holds the data folder.
    /// </summary>
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("LetterTrail: " + error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        // Has to be set before PersistentDataPath is read below, or the lock and log would go to
        // the default folder.
        if (options.DataDir != null) DataPaths.Override = options.DataDir;
        string dataFolder;
        try { dataFolder = DataPaths.PersistentDataPath; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("LetterTrail: the data folder cannot be used: " + ex.Message);
            return 2;
        }
        // Taken before any file is touched: a second game on the same folder would write over the first's data.
        switch (DataFolderLock.TryAcquire(dataFolder, out var folderLock, out var lockProblem))
        {
            case DataFolderLock.Outcome.InUse:
                Console.Error.WriteLine("LetterTrail: " + lockProblem + ".");
                return 3;
            case DataFolderLock.Outcome.Unusable:
                Console.Error.WriteLine("LetterTrail: " + lockProblem + ".");
                return 2;
        }
        // Held until Main returns by any path below, so the folder stays locked while settings are
        // saved and the log is closed.
        using var heldLock = folderLock;
        Log.OpenFile(Path.Combine(dataFolder, "lettertrail.log"));
        // Done only under the lock, since temporaries in a folder still in use could belong to a
        // running game.
        SafeFiles.RemoveStaleTemporaries(dataFolder);
        SafeFiles.RemoveStaleTemporaries(DataPaths.ConfigPath);

        InputScript? script = null;
        if (options.Script != null)
        {
            try { script = InputScript.Parse(File.ReadAllText(options.Script)); }
            catch (ScriptParseException ex)
            {
                Console.Error.WriteLine("LetterTrail: script " + options.Script + ", " + ex.Message);
                return 2;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("LetterTrail: cannot read script " + options.Script + ": " + ex.Message);
                return 2;
            }
        }

        GameScenes.RegisterAll();
        if (!SceneManager.IsRegistered(options.Scene))
        {
            Console.Error.WriteLine("LetterTrail: unknown scene '" + options.Scene + "'");
            return 2;
        }

        // Created after the checks above, so a mistyped scene or script ends with a message before
        // any desktop device is opened.
        IDevice device;
        try { device = options.Headless ? new NullDevice() : DeviceFactory.CreateDesktop(); }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine("LetterTrail: " + ex.Message);
            Log.CloseFile();
            return 1;
        }

        var runtime = new Runtime(device, new RuntimeOptions { Seed = options.Seed });
        if (!options.Headless) LetterTrail.Engine.Desktop.DesktopAudio.Install(runtime);
        // Ctrl+C in the terminal ends the game like closing the window: quit callbacks run, settings are saved.
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; runtime.RequestQuit(); };
        Console.CancelKeyPress += onCancel;
        try
        {
            runtime.LoadSceneNow(options.Scene);
            new GameLoop(runtime, options, script).Run();
            // Reached when the loop ends normally; after an exception only the releases in the
            // finally block run.
            runtime.Shutdown();
        }
        finally
        {
            // Detached before the runtime is disposed, so a late Ctrl+C cannot ask a disposed
            // runtime to quit.
            Console.CancelKeyPress -= onCancel;
            (device as IDisposable)?.Dispose();
            runtime.Dispose();
            // Closed last, so anything logged while device and runtime are disposed can still
            // reach the file.
            Log.CloseFile();
        }
        return 0;
    }
}
