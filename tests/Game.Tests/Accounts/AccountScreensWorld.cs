using System.Numerics;
using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes.Accounts;
using LetterTrail.Game.Tests.Profiles;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>
/// The accounts world with the four account screens built by their builders into slots of one canvas, a
/// recording host for navigation, sound and overlay, and input that goes through the pointer and the keyboard.
/// </summary>
public sealed class AccountScreensWorld : IDisposable
{
    public readonly AccountsWorld W;
    public readonly RecordingProfileHost Host = new();
    public SignInUI Login = null!;
    public RegisterUI Register = null!;
    public ForgotPasswordUI Forgot = null!;
    public ReAuthParentAccount Reauth = null!;

    /// <param name="embedded">The real embedded provider (with a cheap password hash) instead of the test double.</param>
    public AccountScreensWorld(bool embedded = false)
    {
        W = new AccountsWorld(embedded: embedded);
        if (embedded)
        {
            BackendServices.Current = new EmbeddedBackend(W.Host.Runtime.MainThread,
                new EmbeddedBackendOptions { DataFolder = W.Folder, PasswordIterations = 1_000, VideoSource = null });
        }
        ProfileScreenHost.Current = Host;
        W.StartGame();
        Assert.True(W.RunUntil(() => W.Screens.Calls.Count > 0));
        var canvas = UiFactory.CreateCanvas("AccountScreens");
        Login = Slot(canvas, GameScreens.LOGIN_SCREEN, AccountScreens.BuildLogin);
        Register = Slot(canvas, GameScreens.REGISTER_SCREEN, AccountScreens.BuildRegister);
        Forgot = Slot(canvas, GameScreens.FORGOTPASSWORD_SCREEN, AccountScreens.BuildForgotPassword);
        Reauth = Slot(canvas, GameScreens.REAUTH_ACCOUNT_POPUP, AccountScreens.BuildReauth);
        W.Frames(2);
    }

    private T Slot<T>(Canvas canvas, GameScreens id, Func<RectTransform, T> build)
    {
        var root = UiFactory.Rect(id.ToString(), canvas.transform).Fill();
        root.gameObject.AddComponent<Image>().color = UiPalette.Paper;
        root.gameObject.SetActive(false);
        var built = build(root);
        Host.Slots[id] = root.gameObject;
        return built;
    }

    public void Show(GameScreens screen)
    {
        Host.Open(screen);
        W.Frames(2);
        Host.Calls.Clear();
    }

    public void ShowPopup(GameScreens popup)
    {
        Host.ShowPopup(popup);
        W.Frames(2);
        Host.Calls.Clear();
    }

    /// <summary>Clicks the middle of a widget with the pointer, as a parent would.</summary>
    public void Click(Component widget)
    {
        Assert.True(widget.gameObject.activeInHierarchy, widget.Name + " is not shown");
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)widget.transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        W.Host.Click(centre.X, W.Host.Device.Height - centre.Y);
        W.Frames(2);
    }

    public void Click(Component screen, string name) => Click(screen.transform.FindDeep(name)!.gameObject.GetComponent<Selectable>()!);

    /// <summary>Clicks into the field and types, one frame for the text.</summary>
    public void TypeInto(InputField field, string text)
    {
        Click(field);
        Assert.True(field.isFocused, field.Name + " did not take the focus");
        Type(text);
    }

    public void Type(string text)
    {
        W.Host.Type(text);
        W.Frames(2);
    }

    public void Key(KeyCode key)
    {
        W.Host.Key(key);
        W.Frames(2);
    }

    public Toast Toasts => Toast.For(W.Host.Runtime);

    /// <summary>Runs real time until every queued toast has been on screen, then lists them as "red text" or "green text".</summary>
    public IReadOnlyList<string> ShownToasts()
    {
        W.RunUntil(() => Toasts.Pending == 0, 2);
        while (Toasts.Pending > 0) W.Host.RunSeconds(Toast.ShowSeconds);
        return Toasts.Shown.Select(t => (t.Color == Toast.Red ? "red " : t.Color == Toast.Green ? "green " : "other ") + t.Text).ToList();
    }

    /// <summary>Waits until the toast count reaches n (the backend answered), giving the embedded worker real time.</summary>
    public void AwaitToasts(int n)
    {
        Assert.True(W.RunUntil(() => Toasts.Shown.Count + Toasts.Pending >= n), "no answer came; host calls: " + string.Join(", ", Host.Calls) + "; toasts: " + string.Join(", ", Toasts.Shown.Select(t => t.Text)));
        W.Frames(3);
    }

    /// <summary>Every text drawn in the last frame.</summary>
    public IEnumerable<string> DrawnTexts => W.Host.Device.LastFrame!.Dump().Split('\n');

    public void Dispose()
    {
        ProfileScreenHost.Reset();
        W.DisposeAndDelete();
    }
}
