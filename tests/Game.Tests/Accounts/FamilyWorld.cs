using System.Numerics;
using LetterTrail.Backend;
using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes;
using LetterTrail.Game.Tests.Content;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>
/// The real "Main" scene on the headless host with the embedded backend in a temporary data folder; a parent
/// uses it by taps and typing. A second world on the same folder is the next run of the game.
/// </summary>
public sealed class FamilyWorld : IDisposable
{
    public const string Email = "parent@example.org";
    public const string Password = "correct-horse";
    public const float TransitionSeconds = 2.3f;

    public readonly string Folder;
    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    private readonly TestBackend? _double;

    /// <param name="folder">The data folder of an earlier run, or none for a first run.</param>
    /// <param name="consentGiven">Seeds the accepted data-privacy consent, so it does not cover the screens.</param>
    /// <param name="testDouble">Use the backend test double, for its fault hooks, instead of the embedded backend.</param>
    public FamilyWorld(string? folder = null, bool consentGiven = true, bool testDouble = false)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "lt-family-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataPaths.Override = Folder;
        ContentPaths.Root = RepositoryContent.Folder;
        Log.EchoToConsole = false;
        Logs = Log.Capture();
        Host = new HeadlessHost();
        Localization.Current.Directory = Path.Combine(RepositoryContent.Folder, "localization");
        if (testDouble) BackendServices.Current = _double = new TestBackend(Host.Runtime.MainThread, Folder);
        else BackendServices.Current = new EmbeddedBackend(Host.Runtime.MainThread,
            new EmbeddedBackendOptions { DataFolder = Folder, PasswordIterations = 1_000, VideoSource = null });
        UIController.CurrentLanguage = Language.English;
        if (consentGiven) StoredSettings.SetInt(DataPrivacy.StatusKey, 1);
        GameScenes.RegisterAll();
    }

    public IBackend Backend => BackendServices.Current;
    public TestBackend Double => _double ?? throw new InvalidOperationException("this world uses the embedded backend");
    public UIController Ui => UIController.Instance ?? throw new InvalidOperationException("no main scene");
    public FirebaseManager Gateway => FirebaseManager.Instance ?? throw new InvalidOperationException("no gateway");
    public ProfileManager Profiles => ProfileManager.Instance ?? throw new InvalidOperationException("no profile manager");
    public ProgressManager Progress => ProgressManager.Instance ?? throw new InvalidOperationException("no progress manager");
    public Toast Toasts => Toast.For(Host.Runtime);

    /// <summary>Loads "Main" and waits for the first-run routing to show its screen.</summary>
    public void Start(GameScreens expected)
    {
        Host.Runtime.LoadSceneNow(GameScenes.Main);
        AwaitScreen(expected);
    }

    public GameObject Screen(GameScreens id) => Ui.screensParent[(int)id]!;
    public bool Shown(GameScreens id) => Screen(id).activeInHierarchy;

    public Transform Find(GameScreens screen, string name)
        => Screen(screen).transform.FindDeep(name) ?? throw new InvalidOperationException(name + " not found on " + screen);

    /// <summary>Runs frames until the condition holds, giving the backend's worker real time.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Host.Frame();
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Waits until the screen is current and shown, then for the cover to open again.</summary>
    public void AwaitScreen(GameScreens id)
    {
        // The history's last entry, not the current screen: the main screen is current before any routing.
        Assert.True(RunUntil(() => Ui.lastScreen.Count > 0 && Ui.lastScreen[^1] == id && Shown(id)),
            "never reached " + id + "; current " + Ui.CurrentGameScreen + "; toasts: " + string.Join(" | ", Toasts.Shown.Select(t => t.Text)));
        Host.RunSeconds(0.7f);
    }

    /// <summary>Taps the centre of an object with the pointer: whatever is drawn on top there gets it.</summary>
    public void Tap(Transform target)
    {
        // A parent waits for the loading card to go before tapping on.
        Assert.True(RunUntil(() => !OverlayShown), "the loading overlay never went");
        Assert.True(target.gameObject.activeInHierarchy, target.gameObject.Name + " is not shown");
        var rt = (RectTransform)target;
        var world = rt.TransformPoint(new Vector3(rt.rect.center, 0f));
        Host.Click(world.X, Host.Device.Height - world.Y);
        Host.Frames(2);
    }

    public void Tap(Component target) => Tap(target.transform);

    public bool OverlayShown => QX_HUD.Instance.Alive() && QX_HUD.Instance!.Hud.Alive() && QX_HUD.Instance.Hud!.activeInHierarchy;

    /// <summary>What a tap on the object's centre reaches, for failure messages.</summary>
    public string TopmostAt(Component target)
    {
        var rt = (RectTransform)target.transform;
        var world = rt.TransformPoint(new Vector3(rt.rect.center, 0f));
        var hit = EventSystem.current.Raycast(new Vector2(world.X, world.Y)).gameObject;
        return hit == null ? "nothing" : hit.transform.parent?.gameObject.Name + "/" + hit.Name;
    }
    public void Tap(GameScreens screen, string name) => Tap(Find(screen, name));

    /// <summary>Taps a button that changes screen and waits for the change.</summary>
    public void TapAndWait(GameScreens screen, string name, GameScreens next)
    {
        Tap(screen, name);
        AwaitScreen(next);
    }

    public void TypeInto(InputField field, string text)
    {
        Tap(field);
        Assert.True(field.isFocused, field.Name + " did not take the focus; the tap reached " + TopmostAt(field));
        Type(text);
    }

    public void Type(string text)
    {
        Host.Type(text);
        Host.Frames(2);
    }

    public void Key(KeyCode key)
    {
        Host.Key(key);
        Host.Frames(2);
    }

    /// <summary>Empties a focused field the way a parent would: to its end, then backspace over every character.</summary>
    public void ClearField(InputField field)
    {
        Tap(field);
        Key(KeyCode.End);
        for (int i = field.text.Length; i > 0; i--) Key(KeyCode.Backspace);
        Assert.Equal("", field.text);
    }

    /// <summary>Waits until n toasts have come (shown or queued), then lists every one as "red text" or "green text".</summary>
    public IReadOnlyList<string> AwaitToasts(int n)
    {
        Assert.True(RunUntil(() => Toasts.Shown.Count + Toasts.Pending >= n),
            "only " + (Toasts.Shown.Count + Toasts.Pending) + " toasts: " + string.Join(" | ", Toasts.Shown.Select(t => t.Text)));
        while (Toasts.Pending > 0) Host.RunSeconds(Toast.ShowSeconds);
        return Toasts.Shown.Select(t => (t.Color == Toast.Red ? "red " : t.Color == Toast.Green ? "green " : "other ") + t.Text).ToList();
    }

    /// <summary>Through the parental gate (its right answer) onto the settings screen.</summary>
    public void OpenSettings()
    {
        Tap(GameScreens.MAIN_SCREEN, "SettingsButton");
        var gate = QX_Singleton<PaternalGate>.Instance!.paternalref!;
        int right = Array.FindIndex(gate.txt_Ans, t => int.Parse(t!.text) == PaternalGate.GeneratedAnswer);
        Tap(new[] { gate.Btn_Ans_A, gate.Btn_Ans_B, gate.Btn_Ans_C }[right]!);
        AwaitScreen(GameScreens.SETTING_SCREEN);
    }

    // Seeding, as another device of the family would have done it: straight through the backend.

    public void Await(BackendTask task)
    {
        Assert.True(RunUntil(() => task.IsCompleted), "backend task did not end");
        Assert.True(task.IsCompletedSuccessfully, "backend task failed: " + task.Exception?.InnerExceptions[0].Message);
    }

    /// <summary>A parent account with its document, signed in and kept for the next start, past its first launch.</summary>
    /// <param name="withDocument">False leaves the account without its parent document.</param>
    public string SeedParent(string name = "Dana", bool withDocument = true)
    {
        var created = Backend.Auth.CreateUserAsync(Email, Password);
        Await(created);
        string uid = created.Result.User.UserId;
        if (withDocument) Await(ParentDoc(uid).SetAsync(new Dictionary<string, object>
        {
            ["name"] = name,
            ["email"] = Email,
            ["createdAt"] = Timestamp.FromUtc(DateTime.UtcNow),
        }));
        StoredSettings.SetInt(FirebaseManager.FirstLaunchKey, 1);
        return uid;
    }

    public string SeedChild(string uid, string name, int picture)
    {
        var added = Children(uid).AddAsync(new Dictionary<string, object>
        {
            ["Name"] = name,
            ["Gender"] = "Girl",
            ["ProfilePictureID"] = picture,
            ["GameProgress"] = "",
        });
        Await(added);
        return added.Result.Id;
    }

    public void Remember(string childId) => StoredSettings.SetString(ProfileManager.SelectedProfileKey, childId);

    /// <summary>The usual family: Dana with Noa (remembered, playing) and Tom, started on the main screen.</summary>
    public (string Uid, string Noa, string Tom) StartNoaAndTom()
    {
        string uid = SeedParent();
        string noa = SeedChild(uid, "Noa", picture: 2);
        string tom = SeedChild(uid, "Tom", picture: 3);
        Remember(noa);
        Start(GameScreens.MAIN_SCREEN);
        return (uid, noa, tom);
    }

    public DocumentRef ParentDoc(string uid) => Backend.Db.Collection("parents").Document(uid);
    public CollectionRef Children(string uid) => ParentDoc(uid).Collection("children");

    public DocumentSnapshot Read(DocumentRef doc)
    {
        var read = doc.GetAsync();
        Await(read);
        return read.Result;
    }

    public string LocalFile(string childId) => Path.Combine(Folder, childId + ProgressManager.FileSuffix);

    /// <summary>Straight from the database file, past the rules that hide other accounts' documents.</summary>
    public long CountRows(string sql)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(Folder, "backend", "backend.db") + ";Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>Ends this run and keeps the data folder for the next one.</summary>
    public void Dispose()
    {
        StoredSettings.Save();
        Host.Dispose();
        BackendServices.Release();
        _double?.Dispose();
        ScreenRouting.Navigator = null;
        ScreenRouting.ProfileList = null;
        ProgressManager.CloudProvider = () => null;
        ProfileScreenHost.Reset();
        CreateProfileUI.isActivateThisScreenFirstTime = false;
        UIController.CurrentLanguage = Language.English;
        Logs.Dispose();
        DataPaths.Override = null;
    }

    public void DisposeAndDelete()
    {
        Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}
