using LetterTrail.Engine;

namespace LetterTrail.Game.Scenes.MiniGames;

/// <summary>The clips of the level-complete panel and of the tiles' flips.</summary>
public static class PanelClips
{
    public const float ShowSeconds = 0.45f;
    public const float HideSeconds = 0.3f;
    public const float FlipSeconds = 0.25f;

    /// <summary>The panel pops in with an overshoot and shrinks away; the hide clip ends with its closing event.</summary>
    public static AnimatorController Controller()
    {
        var show = new AnimationClip(PanelCompletePopup.ShowState, ShowSeconds);
        var scale = new AnimationCurve(new Keyframe(0, 0.2f), new Keyframe(ShowSeconds * 0.65f, 1.12f), new Keyframe(ShowSeconds, 1f));
        show.SetCurve("Card", "localScale.x", scale).SetCurve("Card", "localScale.y", scale)
            .SetCurve("", "CanvasGroup.alpha", AnimationCurve.Linear(0, 0, ShowSeconds * 0.5f, 1));
        var hide = new AnimationClip(PanelCompletePopup.HideState, HideSeconds);
        var shrink = AnimationCurve.Linear(0, 1, HideSeconds, 0.3f);
        hide.SetCurve("Card", "localScale.x", shrink).SetCurve("Card", "localScale.y", shrink)
            .SetCurve("", "CanvasGroup.alpha", AnimationCurve.Linear(0, 1, HideSeconds, 0));
        hide.AddEvent(new AnimationEvent(HideSeconds * 0.98f, nameof(PanelCompletePopup.OnLevelCompleteOffCompleted)));
        var controller = new AnimatorController("PanelComplete");
        controller.root.AddState("Hidden");
        controller.root.AddState(PanelCompletePopup.ShowState, show);
        controller.root.AddState(PanelCompletePopup.HideState, hide);
        return controller;
    }

    /// <summary>A flip about the vertical axis: the face narrows to nothing, the other side shows, it widens again.</summary>
    public static AnimatorController TileController()
    {
        var controller = new AnimatorController("Tile");
        controller.root.AddState(Tile.OffState, Flip(Tile.OffState, faceUp: false));
        controller.root.AddState(Tile.OnState, Flip(Tile.OnState, faceUp: true));
        return controller;
    }

    private static AnimationClip Flip(string name, bool faceUp)
    {
        float half = FlipSeconds / 2;
        var clip = new AnimationClip(name, FlipSeconds);
        clip.SetCurve("Face", "localScale.x", new AnimationCurve(true, new Keyframe(0, 1), new Keyframe(half, 0), new Keyframe(FlipSeconds, 1)));
        // The back covers the letter from the middle of the flip on when turning face down, and leaves it then when turning up.
        float before = faceUp ? 1 : 0, after = faceUp ? 0 : 1;
        clip.SetCurve("Face/Back", "active", new AnimationCurve(true, new Keyframe(0, before), new Keyframe(half - 0.001f, before), new Keyframe(half, after), new Keyframe(FlipSeconds, after)));
        return clip;
    }
}
