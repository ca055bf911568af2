using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes.Profiles;
using LetterTrail.Game.Tests.Accounts;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Tests.Profiles;

/// <summary>
/// The accounts world (test backend, persistent managers) with the four profile screens built by their own
/// builders into hand-made slots, plus empty main and settings slots.
/// </summary>
public sealed class ProfileScreensWorld : IDisposable
{
    public readonly AccountsWorld W = new();
    public readonly RecordingProfileHost Host = new();
    public readonly string Uid;
    public ViewProfileUI List = null!;
    public CreateProfileUI Create = null!;
    public EditProfileUI Edit = null!;
    public AvatarSelectionUI Chooser = null!;

    /// <param name="children">Names of the parent's children, created before the game starts.</param>
    public ProfileScreensWorld(params string[] children)
    {
        Uid = W.SignUp();
        ChildIds = children.Select((name, i) => W.AddChild(Uid, name, picture: i % 4)).ToArray();
        ProfileScreenHost.Current = Host;
    }

    public string[] ChildIds { get; }

    /// <summary>Starts the game (the routing runs against the stand-in main screen) and builds the slots.</summary>
    public void Start(string? remembered = null)
    {
        if (remembered != null) W.Remember(remembered);
        W.StartGame();
        var canvas = UiFactory.CreateCanvas("ProfileScreens");
        Slot(canvas, GameScreens.MAIN_SCREEN, _ => { });
        Slot(canvas, GameScreens.SETTING_SCREEN, _ => { });
        List = Slot(canvas, GameScreens.VIEW_PROFILE, ProfileListScreen.Build);
        Create = Slot(canvas, GameScreens.CREATE_PROFILE, CreateProfileScreen.Build);
        Edit = Slot(canvas, GameScreens.EDITPROFILE_POPUP, EditProfilePopup.Build);
        Chooser = Slot(canvas, GameScreens.AVATARSELECTION_POPUP, root => AvatarChooserPopup.Build(root, W.Avatars));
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

    private void Slot(Canvas canvas, GameScreens id, Action<RectTransform> build) => Slot(canvas, id, r => { build(r); return 0; });

    /// <summary>Shows a screen as the routing does, then runs a frame so the new cards have started.</summary>
    public void Show(GameScreens screen)
    {
        Host.Open(screen);
        W.Frames(1);
    }

    public ParentProfile Parent => W.Gateway.CurrentParentProfile!;

    /// <summary>The live cards in list order.</summary>
    public List<ViewProfileItem> Cards
    {
        get
        {
            var panel = List.contentPanel!;
            var cards = new List<ViewProfileItem>();
            for (int i = 0; i < panel.childCount; i++)
            {
                var go = panel.GetChild(i).gameObject;
                if (go.activeSelf) cards.Add(go.GetComponent<ViewProfileItem>()!);
            }
            return cards;
        }
    }

    public IEnumerable<string> CardNames => Cards.Select(c => c.nameText!.text);

    public ViewProfileItem Card(string name) => Cards.Single(c => c.nameText!.text == name);

    public IEnumerable<string> Highlighted => Cards.Where(c => c.panelSelected!.activeSelf).Select(c => c.nameText!.text);

    public IReadOnlyList<string> Toasts => Toast.For(W.Host.Runtime).Shown.Select(t => t.Text).ToList();

    /// <summary>Taps a button by its wiring: persistent and run-time listeners both run.</summary>
    public void Tap(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.gameObject.activeInHierarchy, button.Name + " is not shown");
        button.onClick.Invoke();
    }

    public void Tap(ViewProfileItem card) => Tap(card.GetComponent<Button>());

    public Button ButtonOf(Component screen, string name) => screen.transform.FindDeep(name)!.gameObject.GetComponent<Button>()!;

    public static Toggle ToggleNamed(ToggleGroup group, string name)
        => group.gameObject.GetComponentsInChildren<Toggle>(includeInactive: true).Single(t => t.Name == name);

    public void Dispose()
    {
        ProfileScreenHost.Reset();
        W.DisposeAndDelete();
    }
}
