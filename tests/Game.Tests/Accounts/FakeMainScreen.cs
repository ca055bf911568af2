using LetterTrail.Engine;
using LetterTrail.Game;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>What the accounts code asked of the main scene's screens, in order.</summary>
public sealed class ScreenLog
{
    public readonly List<string> Calls = new();
    public int LoginStatusRefreshes;
    public string? ShownName;
    public Sprite? ShownPicture;

    public IEnumerable<string> Screens => Calls;
    public string? Last => Calls.Count > 0 ? Calls[^1] : null;
}

/// <summary>Stands in for the main scene's controller: registers itself like it and records the screen changes.</summary>
public sealed class FakeMainScreen : Behaviour, IScreenNavigator
{
    public static ScreenLog Recorder = new();

    protected override void Awake() => ScreenRouting.Navigator = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ScreenRouting.Navigator, this)) ScreenRouting.Navigator = null;
    }

    public bool IsLive => this.Alive();
    public void ChangeScreen(UIController.GameScreens screen) => Recorder.Calls.Add(screen.ToString());
    public void DisableAllScreensAndGoTo(UIController.GameScreens screen) => Recorder.Calls.Add("reset to " + screen);
    public void UpdateUIForLoginStatus() => Recorder.LoginStatusRefreshes++;

    public void ShowSelectedChild(string name, Sprite? picture)
    {
        Recorder.ShownName = name;
        Recorder.ShownPicture = picture;
    }
}

/// <summary>Stands in for the profile list screen.</summary>
public sealed class FakeProfileList : IChildProfileList
{
    public bool IsShown { get; set; } = true;
    public int Rebuilds;
    public void PopulateChildProfiles() => Rebuilds++;
}
