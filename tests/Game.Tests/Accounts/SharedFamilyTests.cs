using LetterTrail.Engine;
using LetterTrail.Game;
using LetterTrail.Server;
using static LetterTrail.Game.Tests.Accounts.AccountsWorld;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>
/// Two game runs on two data folders, pointed at one family server through the stored setting: the
/// family, its children and their stars are shared, and lessons finished apart meet in one record.
/// </summary>
public sealed class SharedFamilyTests : IDisposable
{
    private readonly string _serverFolder = Path.Combine(Path.GetTempPath(), "lt-family-server-" + Guid.NewGuid().ToString("N"));
    private readonly ServerSettings _settings;
    private FamilyServer _server;
    private bool _running = true;
    private readonly List<string> _folders = new();

    public SharedFamilyTests()
    {
        _settings = new ServerSettings { DataFolder = _serverFolder, Listen = "127.0.0.1:0", PlainHttp = true, PasswordIterations = 1_000, Videos = null };
        _server = FamilyServer.StartAsync(_settings).GetAwaiter().GetResult();
        _settings.Listen = "127.0.0.1:" + _server.Address.Port;
    }

    public void Dispose()
    {
        StopServer();
        foreach (var folder in _folders.Append(_serverFolder))
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>A game run whose backend is the one the game picks itself: the server named in its stored settings.</summary>
    private AccountsWorld Device(string? folder, long now)
    {
        var world = new AccountsWorld(folder, embedded: true);
        if (folder == null) _folders.Add(world.Folder);
        BackendServices.Choose(world.Host.Runtime.Settings, _server.ClientUrl);
        Clock.Source = () => now;
        world.StartGame();
        // The check of the networked provider ends on a worker: the gateway takes its handles a few frames later.
        Assert.True(world.RunUntil(() => world.Gateway.Auth != null));
        return world;
    }

    private static int Stars(AccountsWorld w, int letter)
        => w.Progress.ProgressData?.HebrewProgress is { } list && letter < list.Count ? list[letter].EasyModeStars : -1;

    [Fact]
    public void A_child_made_on_one_device_appears_on_the_other_and_lessons_finished_apart_merge_to_both()
    {
        // Device A: a new parent, a child with an avatar, a lesson on the first letter.
        var a = Device(null, now: 1_000);
        string folderA = a.Folder, noaId;
        try
        {
            Assert.IsType<LetterTrail.Backend.Remote.RemoteBackend>(BackendServices.Current);
            string uid = a.SignUp();
            string? created = null;
            a.Gateway.CreateChildProfile(new ChildProfile { Name = "Noa", Gender = "Girl", ProfilePictureID = 3 }, ok => created = ok, err => created = err);
            Assert.True(a.RunUntil(() => a.Gateway.CurrentParentProfile?.Children.Any(c => c.Name == "Noa") == true, 20), "created: " + created);
            var noa = a.Gateway.CurrentParentProfile!.Children.Single(c => c.Name == "Noa");
            noaId = noa.ChildId;
            a.Profiles.SetSelectedChildProfile(noa);
            Assert.True(a.RunUntil(() => a.Progress.ProgressData?.LastUpdatedTimestamp == 1_000, 20), Why(a));
            a.Progress.UpdateLetterProgress(0, GameController.LetterType.Hebrew, 3, GameController.DifficultyLevel.Easy, 1);
            Assert.True(a.RunUntil(() => CloudStars(a, uid, noaId, 0) == 3, 20), Why(a) + "\ncloud: " + CloudText(a, uid, noaId) + "\nlocal: " + Json.Serialize(a.Progress.ProgressData, indented: false)[..300]);
        }
        finally { a.Dispose(); }

        // Device B: another folder, the same account. The child is there; then the server goes away, the
        // child is chosen and finishes a lesson on the second letter while the server is still gone.
        var b = Device(null, now: 2_000);
        try
        {
            string? signedIn = null;
            b.Gateway.SignIn(Email, Password, ok => signedIn = ok, err => signedIn = err);
            Assert.True(b.RunUntil(() => b.Gateway.CurrentParentProfile?.FindChild(noaId) != null, 20), "sign-in: " + signedIn + "\n" + string.Join("\n", b.Logs.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message)));
            var noa = b.Gateway.CurrentParentProfile!.FindChild(noaId)!;
            Assert.Equal(("Noa", 3), (noa.Name, noa.ProfilePictureID));

            StopServer();
            b.Profiles.SetSelectedChildProfile(noa);
            Assert.True(b.RunUntil(() => b.Logs.Entries.Any(e => e.Message.Contains("Reading the cloud progress of child " + noaId + " failed")), 20), Why(b));
            b.Progress.UpdateLetterProgress(1, GameController.LetterType.Hebrew, 2, GameController.DifficultyLevel.Easy, 1);
            Assert.Equal((0, 2), (Stars(b, 0), Stars(b, 1)));

            // The server is back: the retried read meets A's copy and keeps B's lesson as well.
            StartServer();
            Assert.True(b.RunUntil(() => Stars(b, 0) == 3 && Stars(b, 1) == 2, 30), "B holds " + Stars(b, 0) + "/" + Stars(b, 1) + "\n" + Why(b));
            Assert.True(b.RunUntil(() => CloudStars(b, b.Gateway.CurrentParentProfile!.ParentId, noaId, 1) == 2, 20), Why(b));
        }
        finally { b.Dispose(); }

        // Device A again, with its kept sign-in and its own older file: it lands on the child with both lessons.
        var again = Device(folderA, now: 3_000);
        try
        {
            Assert.True(again.RunUntil(() => Stars(again, 0) == 3 && Stars(again, 1) == 2, 20), "A holds " + Stars(again, 0) + "/" + Stars(again, 1) + "\n" + Why(again));
        }
        finally { again.Dispose(); }
    }

    private static string Why(AccountsWorld w) => string.Join("\n", w.Logs.Entries.Select(e => e.Level + " " + e.Message));

    private static string CloudText(AccountsWorld w, string uid, string childId)
    {
        var read = w.ChildrenOf(uid).Document(childId).GetAsync();
        w.RunUntil(() => read.IsCompleted);
        return read.IsCompletedSuccessfully ? (read.Result.TryGetValue<string>("GameProgress", out var t) ? t[..Math.Min(300, t.Length)] : "(none)") : Frames(read);
    }

    private static string Frames(LetterTrail.Backend.BackendTask t) => t.Status + " " + t.Exception?.InnerExceptions[0].Message;

    private static int CloudStars(AccountsWorld w, string uid, string childId, int letter)
    {
        var read = w.ChildrenOf(uid).Document(childId).GetAsync();
        if (!w.RunUntil(() => read.IsCompleted) || !read.IsCompletedSuccessfully) return -1;
        return read.Result.TryGetValue<string>("GameProgress", out var text) && Json.TryDeserialize<GameProgressData>(text, out var record, out _)
            ? record.HebrewProgress[letter].EasyModeStars
            : -1;
    }

    private void StopServer()
    {
        if (!_running) return;
        _running = false;
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private void StartServer()
    {
        _server = FamilyServer.StartAsync(_settings).GetAwaiter().GetResult();
        _running = true;
    }
}
