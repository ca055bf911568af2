using LetterTrail.Engine;

namespace LetterTrail.Game;

public partial class UIController
{
    // What lasts for the whole run though the main scene is reloaded; kept with the run, so a new run starts clean.
    private sealed class RunState
    {
        public bool MainScreenShown;

        public static RunState Current => Runtime.Current.GetOrAddService(() => new RunState());
    }
}
