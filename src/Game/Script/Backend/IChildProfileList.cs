namespace LetterTrail.Game;

/// <summary>The profile list screen as the children listener sees it.</summary>
public interface IChildProfileList
{
    /// <summary>True while the list screen is active; a hidden list rebuilds when it is shown.</summary>
    bool IsShown { get; }

    void PopulateChildProfiles();
}
