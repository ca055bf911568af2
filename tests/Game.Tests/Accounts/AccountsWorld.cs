/*
 * Runs the accounts code headless against a data folder, so tests can drive sign-in, child
 * profiles and progress. The constructor points process-wide state (data path, backend, screen
 * recorder, scene registry) at this world; StartGame then loads the hand-made main scene, whose
 * managers Gateway, Profiles and Progress hand out. Backend work needs frames to finish, so
 * helpers that start a task pump frames through Await and RunUntil before reading its result.
 * Accounts and children can be seeded before StartGame, to start with an existing family. Dispose
 * resets the shared state, so end one world before building the next.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Game;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>
/// A headless run with a hand-made main scene (the persistent managers, a stand-in screen controller and the
/// scene initializer), a mini-game scene, and the test backend in a temporary data folder.
/// </summary>
public sealed class AccountsWorld : IDisposable
{
    public const string MainScene = "AccountsMain";
    public const string MiniGameScene = "AccountsMiniGame";
    public const string Email = "parent@example.org";
    public const string Password = "correct-horse";

    public readonly string Folder;
    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    public readonly ScreenLog Screens = new();
    public readonly Sprite[] Avatars;
    public readonly Sprite DefaultAvatar;
    /// <summary>
    /// Null in embedded mode, where Backend throws and AnyBackend is the way in.
    /// </summary>
    private readonly TestBackend? _testBackend;

    /// <param name="folder">An existing data folder (a later run), or none for a new one.</param>
    /// <param name="embedded">Use the real embedded provider that the game creates, instead of the test double.</param>
    public AccountsWorld(string? folder = null, bool embedded = false)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "lt-accounts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        // Set before the host and backend are built, so paths they resolve through DataPaths land
        // in this folder.
        DataPaths.Override = Folder;
        Log.EchoToConsole = false;
        Logs = Log.Capture();
        Host = new HeadlessHost();
        // Embedded mode assigns no backend here; a caller may set its own before StartGame, as
        // AccountScreensWorld does.
        if (!embedded)
        {
            _testBackend = new TestBackend(Host.Runtime.MainThread, Folder);
            BackendServices.Current = _testBackend;
        }
        // The recorder is static because BuildMain creates the fake screen through AddComponent,
        // which takes no arguments.
        FakeMainScreen.Recorder = Screens;
        // A child's ProfilePictureID indexes this array, so 0 to 3 are valid and picture 3 shows
        // Avatars[3].
        Avatars = Enumerable.Range(0, 4).Select(i => new Sprite(new Texture2D(2, 2, "avatar" + i), name: "avatar" + i)).ToArray();
        DefaultAvatar = new Sprite(new Texture2D(2, 2, "default"), name: "default");
        SceneManager.Register(MainScene, BuildMain);
        SceneManager.Register(MiniGameScene, _ => new GameObject("MiniGame"));
    }

    public TestBackend Backend => _testBackend ?? throw new InvalidOperationException("this world uses the embedded backend");
    public IBackend AnyBackend => BackendServices.Current;
    public FirebaseManager Gateway => FirebaseManager.Instance ?? throw new InvalidOperationException("no gateway");
    public ProfileManager Profiles => ProfileManager.Instance ?? throw new InvalidOperationException("no profile manager");
    public ProgressManager Progress => ProgressManager.Instance ?? throw new InvalidOperationException("no progress manager");

    private void BuildMain(Scene scene)
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<ProgressManager>();
        var profiles = managers.AddComponent<ProfileManager>();
        profiles.avatarSprites = Avatars;
        profiles.DefaultAvatar = DefaultAvatar;
        managers.AddComponent<FirebaseManager>();
        new GameObject("UIController").AddComponent<FakeMainScreen>();
        // Added last, so the managers and the navigator that FakeMainScreen registers in Awake are
        // in the scene before it.
        new GameObject("MainSceneInitializer").AddComponent<MainSceneInitializer>();
    }

    /// <summary>Loads the main scene and lets the set-up and the routing finish.</summary>
    public void StartGame(int frames = 6)
    {
        Host.Runtime.LoadSceneNow(MainScene);
        Host.Frames(frames);
    }

    public void Frames(int n = 4) => Host.Frames(n);

    public void LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        Host.Frames(3);
    }

    /// <summary>Runs frames until the condition holds, giving the embedded backend's worker real time.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        // The limit is wall-clock time, not game time. A condition that already holds returns true
        // without running a frame; a timeout returns false, so callers must assert the result.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Host.Frame();
            if (!condition()) Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Runs frames until the task has ended and requires success.</summary>
    public void Await(BackendTask task)
    {
        // Pumps frames instead of blocking on the task. The two asserts tell a timeout from a
        // failure, and the inner exception gives the cause instead of the aggregate's general
        // text.
        Assert.True(RunUntil(() => task.IsCompleted), "backend task did not end");
        Assert.True(task.IsCompletedSuccessfully, "backend task failed: " + task.Exception?.InnerExceptions[0].Message);
    }

    /// <summary>Creates the account (which signs it in) and, unless told otherwise, its parent document.</summary>
    public string SignUp(string email = Email, string name = "Dana", bool withParentDocument = true)
    {
        var created = AnyBackend.Auth.CreateUserAsync(email, Password);
        Await(created);
        string uid = created.Result.User.UserId;
        if (withParentDocument)
        {
            Await(ParentDoc(uid).SetAsync(new Dictionary<string, object>
            {
                ["name"] = name,
                ["email"] = email,
                ["createdAt"] = Timestamp.FromUtc(DateTime.UtcNow),
            }));
        }
        return uid;
    }

    /// <summary>
    /// Documents lie at parents/{uid} and parents/{uid}/children/{childId}.
    /// </summary>
    public DocumentRef ParentDoc(string uid) => AnyBackend.Db.Collection("parents").Document(uid);
    public CollectionRef ChildrenOf(string uid) => ParentDoc(uid).Collection("children");

    /// <summary>
    /// Returns the id the backend generated, which Remember and WriteLocalFile take. The progress
    /// is JSON text as made by Cloud, or empty for a child without any.
    /// </summary>
    public string AddChild(string uid, string name, int picture = 1, string gameProgress = "")
    {
        var added = ChildrenOf(uid).AddAsync(new Dictionary<string, object>
        {
            ["Name"] = name,
            ["Gender"] = "Girl",
            ["ProfilePictureID"] = picture,
            ["GameProgress"] = gameProgress,
        });
        Await(added);
        return added.Result.Id;
    }

    public DocumentSnapshot Read(DocumentRef doc)
    {
        var read = doc.GetAsync();
        Await(read);
        return read.Result;
    }

    /// <summary>
    /// Changes a deep copy of the defaults: Record(5, 2) is the default progress with timestamp 5
    /// and two easy-mode stars on the first Hebrew entry.
    /// </summary>
    public static GameProgressData Record(long stamp, int firstHebrewEasyStars = 0)
    {
        var record = DefaultGameProgressData.Create().ProgressData.DeepCopy();
        record.LastUpdatedTimestamp = stamp;
        record.HebrewProgress[0].EasyModeStars = firstHebrewEasyStars;
        return record;
    }

    public static string Cloud(GameProgressData record) => Json.Serialize(record, indented: false);

    public void WriteLocalFile(string childId, GameProgressData record)
        => File.WriteAllText(Path.Combine(Folder, childId + ProgressManager.FileSuffix), Json.Serialize(record));

    /// <summary>
    /// Call before StartGame when the start should find this child as the stored selection.
    /// </summary>
    public void Remember(string childId)
    {
        StoredSettings.SetString(ProfileManager.SelectedProfileKey, childId);
        StoredSettings.Save();
    }

    public void Dispose()
    {
        // The host goes first, so no more frames run against a released backend. The static hooks
        // below outlive a world and would otherwise leak into the next test.
        Host.Dispose();
        BackendServices.Release();
        _testBackend?.Dispose();
        ScreenRouting.Navigator = null;
        ScreenRouting.ProfileList = null;
        ProgressManager.CloudProvider = () => null;
        CreateProfileUI.isActivateThisScreenFirstTime = false;
        Clock.Reset();
        Logs.Dispose();
        // Cleared after the other steps, so a path resolved during tear-down still points into
        // this folder.
        DataPaths.Override = null;
    }

    /// <summary>Disposes and deletes the data folder.</summary>
    public void DisposeAndDelete()
    {
        // Disposing comes first because open files could block the delete.
        Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}
