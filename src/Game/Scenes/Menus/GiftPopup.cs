/*
 * Builds the gift popup in code: a tappable box, a confetti emitter and an animator with two
 * states, all tied together by a GiftCollectEvent on the panel. A tap calls Btn_OpenGift on that
 * component, and the opening clip carries a timed event naming its OnGiftCollectEvent. Box name,
 * state name and event name are the links between the parts, so they must change together.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>The gift box after an exercise: it wobbles, opens with confetti, and its clip's event moves on.</summary>
internal static class GiftPopup
{
    public const float OpenLength = 1.4f;
    /// <summary>
    /// Must stay below OpenLength, or the event falls outside the clip; at 1.2 of 1.4 the box is
    /// between its 1.35 swell and zero size.
    /// </summary>
    public const float CollectEventTime = 1.2f;

    public static GiftCollectEvent Build(RectTransform root)
    {
        var title = MenuWidgets.Label(root, "Title", "Menu.Gift.Title", 84, Color.white);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(1400, 140));

        var panel = UiFactory.Rect("PanelGift", root).Place(new Vector2(0.5f), new Vector2(0, -40), new Vector2(520, 520));
        // The clips' curves address this object by the name GiftBox, relative to the panel that
        // holds the animator. A missing picture falls back to a plain rounded shape, so there is
        // still something to tap.
        var box = UiFactory.CreateImage("GiftBox", panel, MenuWidgets.Picture("images/ui/gift-box.png") ?? UiSprites.RoundedRect, Color.white);
        box.rectTransform.Fill();
        box.preserveAspect = true;
        var button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = box;

        var gift = panel.gameObject.AddComponent<GiftCollectEvent>();
        button.onClick.AddPersistentListener(gift, g => g.Btn_OpenGift());
        var hint = MenuWidgets.Label(root, "TapHint", "Menu.Gift.Tap", 56, Color.white);
        hint.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(1200, 100));

        // The emitter hangs under the panel, not the box, so the box shrinking to zero does not
        // scale the confetti with it.
        var confetti = GameObject.Create("Confetti", panel).AddComponent<ParticleEmitter>();
        confetti.burstCount = 80;
        confetti.sprite = UiSprites.Star;
        confetti.startColor = UiPalette.Yellow;
        confetti.endColor = UiPalette.Pink.WithAlpha(0);
        confetti.startSize = 40;
        confetti.endSize = 16;
        confetti.minSpeed = 500;
        confetti.maxSpeed = 1000;
        gift.ps_OnGiftCollect = confetti;

        var animator = panel.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        gift.anim_PanelGift = animator;
        return gift;
    }

    // Closed: the box breathes. GiftOpen: it shakes, swells and bursts, and near the end calls the handler.
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Gift");
        // The first and last keys are equal, so the loop restarts without a jump; halfway the box
        // is 1.06 wide and 0.96 high.
        var idle = new AnimationClip("GiftIdle", 1.2f, WrapMode.Loop)
            .SetCurve("GiftBox", "localScale.x", Curve((0, 1f), (0.6f, 1.06f), (1.2f, 1f)))
            .SetCurve("GiftBox", "localScale.y", Curve((0, 1f), (0.6f, 0.96f), (1.2f, 1f)));
        // The shake returns to zero at 0.5, just when the scale starts to leave 1, so the box
        // swells upright.
        var open = new AnimationClip("GiftOpen", OpenLength)
            .SetCurve("GiftBox", "localEulerAngles.z", Curve((0, 0), (0.1f, 12), (0.2f, -12), (0.3f, 12), (0.4f, -12), (0.5f, 0)))
            .SetCurve("GiftBox", "localScale.x", Curve((0, 1), (0.5f, 1), (0.9f, 1.35f), (OpenLength, 0)))
            .SetCurve("GiftBox", "localScale.y", Curve((0, 1), (0.5f, 1), (0.9f, 1.35f), (OpenLength, 0)))
            .AddEvent(new AnimationEvent(CollectEventTime, nameof(GiftCollectEvent.OnGiftCollectEvent)));
        controller.root.defaultState = controller.root.AddState("Closed", idle);
        controller.root.AddState(GiftCollectEvent.GiftOpenState, open);
        return controller;
    }

    private static AnimationCurve Curve(params (float Time, float Value)[] keys)
        => new(true, keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray());
}
