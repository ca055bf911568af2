using LetterTrail.Backend;
using LetterTrail.Engine;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game;

/// <summary>
/// The one gateway to the backend: sets it up, follows the sign-in state, routes the first screen of the main
/// scene, and reads and writes the family documents and the children's progress.
/// </summary>
public sealed partial class FirebaseManager : Behaviour, IProgressCloud
{
    public const string FirstLaunchKey = "FirstLaunch";
    public const string DependencyError = "Could not Resolve All Friebase Depencies";
    public const string NoUserText = "No user is currently logged in.";

    public static FirebaseManager? Instance { get; private set; }

    /// <summary>The file store; the letter-video downloader reads it.</summary>
    public IFileStore? storage;
    private IAuth? auth;
    private IBackendUser? user;
    private IDocumentDb? firestore;
    public ParentProfile? CurrentParentProfile;
    private IListenHandle? childProfilesListener;

    // Bumped whenever the signed-in user changes and at sign-out, so answers meant for an earlier user are dropped.
    private int _signInPeriod;
    // Set when a routing found no main scene (a mini-game was loaded); the next start of "Main" routes.
    private bool _routingPending;

    public IBackendUser? CurrentUser => auth?.CurrentUser;
    public IAuth? Auth => auth;

    protected override void Awake()
    {
        if (Instance.Alive() && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        ProgressManager.CloudProvider = LiveGateway;
        InitializeFirebase();
    }

    private static IProgressCloud? LiveGateway() => Instance.Alive() ? Instance : null;

    protected override void OnDestroy()
    {
        if (auth != null) auth.StateChanged -= AuthStateChanged;
        auth = null;
        StopChildProfilesListener();
        if (Instance == this) Instance = null;
    }

    private void InitializeFirebase()
    {
        IBackend backend;
        BackendTask<BackendStatus> check;
        try
        {
            backend = BackendServices.Current;
            check = backend.CheckDependenciesAsync();
        }
        catch (Exception ex)
        {
            Log.Error(DependencyError);
            Log.Info("The backend could not be created: {0}", ex.Message);
            return;
        }
        check.ThenOnMainThread(done =>
        {
            if (!this.Alive()) return;
            if (!done.IsCompletedSuccessfully || done.Result != BackendStatus.Available)
            {
                Log.Error(DependencyError);
                return;
            }
            TellAboutDamagedData(backend.DataNotice);
            storage = backend.FileStore;
            auth = backend.Auth;
            firestore = backend.Db;
            auth.StateChanged += AuthStateChanged;
            // The service raises no event for a sign-in kept from an earlier run.
            AuthStateChanged(this, EventArgs.Empty);
        });
    }

    // Stored data that was damaged and recovered (in full or in part) is said on screen, not only in the log.
    private static void TellAboutDamagedData(BackendDataNotice? notice)
    {
        if (notice == null) return;
        if (notice.Lost)
        {
            Log.Error(notice.Message);
            Toast.Error(notice.Message);
        }
        else
        {
            Log.Warning(notice.Message);
            Toast.Success(notice.Message);
        }
    }

    private void AuthStateChanged(object? sender, EventArgs e)
    {
        if (auth == null) return;
        var current = auth.CurrentUser;
        if (!ReferenceEquals(current, user))
        {
            user = current;
            _signInPeriod++;
            ForgetParentOfOtherUser(current);
            // A sign-in or sign-up of the account screens opens its next screen itself.
            if (current == null || !AccountSignInRunning) CheckIfUserIsLoggedIn();
        }
        else if (current == null)
        {
            CheckIfUserIsLoggedIn();
        }
        UpdateUIForLoginStatus();
    }

    // A sign-out that did not come through Logout (the sign-in was refused or deleted elsewhere) must not keep
    // the previous parent's children in memory or listening.
    private void ForgetParentOfOtherUser(IBackendUser? current)
    {
        if (CurrentParentProfile == null || CurrentParentProfile.ParentId == current?.UserId) return;
        StopChildProfilesListener();
        CurrentParentProfile = null;
    }

    private void CheckIfUserIsLoggedIn()
    {
        if (!ScreenRouting.IsMainSceneLoaded)
        {
            KeepRoutingForMain();
            return;
        }
        _routingPending = false;
        var current = CurrentUser;
        if (current == null)
        {
            ChangeScreen(StoredSettings.HasKey(FirstLaunchKey) ? GameScreens.LOGIN_SCREEN : GameScreens.LANGUAGE_SELECTION);
            return;
        }
        var profiles = LiveProfileManager();
        string? rememberedId = profiles?.GetSelectedProfileId();
        FetchParentProfile(current.UserId, profile =>
        {
            if (!ScreenRouting.IsMainSceneLoaded)
            {
                KeepRoutingForMain();
                return;
            }
            RouteSignedInParent(profile, rememberedId);
        });
    }

    private void RouteSignedInParent(ParentProfile? profile, string? rememberedId)
    {
        var profiles = LiveProfileManager();
        if (profile != null && profile.Children.Count > 0)
        {
            if (!string.IsNullOrEmpty(rememberedId))
            {
                var child = profile.FindChild(rememberedId);
                if (child != null)
                {
                    profiles?.SetSelectedChildProfile(child);
                    ChangeScreen(GameScreens.MAIN_SCREEN);
                    return;
                }
                profiles?.ClearSelectedProfile();
            }
            ChangeScreen(GameScreens.VIEW_PROFILE);
            return;
        }
        CreateProfileUI.isActivateThisScreenFirstTime = true;
        ChangeScreen(GameScreens.CREATE_PROFILE);
    }

    private void KeepRoutingForMain()
    {
        _routingPending = true;
        Log.Info("The main scene is not loaded; the first screen is routed when it starts again");
    }

    /// <summary>Runs a routing that arrived while the main scene was not loaded; called when "Main" starts.</summary>
    public void RunPendingRouting()
    {
        if (_routingPending && auth != null) CheckIfUserIsLoggedIn();
    }

    /// <summary>Signs the parent out and shows the sign-in screen at once, with an empty history.</summary>
    public void Logout()
    {
        auth?.SignOut();
        StopChildProfilesListener();
        CurrentParentProfile = null;
        _signInPeriod++;
        LiveProfileManager()?.ClearSelectedProfile();
        var screens = ScreenRouting.Current;
        if (screens != null) screens.DisableAllScreensAndGoTo(GameScreens.LOGIN_SCREEN);
        else KeepRoutingForMain();
    }

    private static void ChangeScreen(GameScreens screen) => ScreenRouting.Current?.ChangeScreen(screen);

    private static void UpdateUIForLoginStatus() => ScreenRouting.Current?.UpdateUIForLoginStatus();

    private static ProfileManager? LiveProfileManager() => ProfileManager.Instance.Alive() ? ProfileManager.Instance : null;

    /// <summary>True (and logged) when an answer belongs to an earlier signed-in period or user.</summary>
    private bool IsStale(int period, string userId, string what)
    {
        if (this.Alive() && period == _signInPeriod && CurrentUser?.UserId == userId) return false;
        Log.Warning("Dropping {0} of user {1}: the signed-in user has changed", what, userId);
        return true;
    }

    private static void Post(Action action) => Runtime.Current.MainThread.Post(action);

    /// <summary>The message of the first inner error: the service's own words.</summary>
    private static string ServiceMessage(BackendTask task)
        => task.Exception?.InnerExceptions[0].Message ?? "The operation was canceled.";

    /// <summary>The error's full text, for logs only.</summary>
    private static string FullText(BackendTask task)
        => task.Exception?.ToString() ?? "The operation was canceled.";
}
