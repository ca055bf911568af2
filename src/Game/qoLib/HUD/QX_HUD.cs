using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// The loading overlay: a loading icon with a text and a real-time time-out, then a success or fail icon
/// that hides itself a second later.
/// </summary>
public sealed class QX_HUD : QX_Singleton<QX_HUD>
{
    public enum HudHideState { SUCCESS = 0, FAIL = 1 }
    public enum Hudicon { loading = 0, success = 1, fail = 2 }

    public const string TemplatePath = "QXHUD/QX_HUD";
    public const string CopyName = "QX_HUD";
    public const string TimeOutText = "TimeOut";
    private const string SuccessText = "Success";
    private const string FailedText = "Failed";
    private const float HideDelay = 1f;

    public GameObject? Hud;
    public HudRef? hudref;
    public string tweenId = "MyUniqueTweenId";

    // Kept by handle, not under tweenId, so a new ShowLoading can cancel it without touching the time-out.
    [NoCopy] private DelayedCall? _pendingHide;

    public GameObject? _Hud => OverlayCopy.Ensure(ref Hud, TemplatePath, CopyName);

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        Hud = null;
    }

    public void ShowLoading(string message = "Loading", float timeOut = 10)
    {
        if (!hudref.Alive()) hudref = OverlayCopy.Holder<HudRef>(_Hud, TemplatePath);
        if (hudref == null) return;
        if (hudref.txtMessage != null) hudref.txtMessage.text = message;
        _Hud?.SetActive(true);
        EnableHudIcon(Hudicon.loading);
        Tweens.Kill(tweenId);
        // A hide left by an earlier result would otherwise close this new loading overlay.
        CancelPendingHide();
        Tweens.DelayedCall(timeOut, () => HideLoading(HudHideState.FAIL, TimeOutText), ignoreTimeScale: true).SetId(tweenId);
    }

    public void HideLoading(HudHideState hideState, string message = SuccessText)
    {
        Tweens.Kill(tweenId);
        // A failure never reads "Success", whoever forgot to pass a fail text.
        if (hideState != HudHideState.SUCCESS && message == SuccessText) message = FailedText;
        if (hudref.Alive())
        {
            if (hudref!.txtMessage != null) hudref.txtMessage.text = message;
            EnableHudIcon(hideState == HudHideState.SUCCESS ? Hudicon.success : Hudicon.fail);
        }
        CancelPendingHide();
        _pendingHide = Tweens.DelayedCall(HideDelay, () =>
        {
            if (Hud.Alive()) Hud!.SetActive(false);
        }, ignoreTimeScale: true);
    }

    public void EnableHudIcon(Hudicon hudicon)
    {
        if (!hudref.Alive()) return;
        hudref!.objLoading?.SetActive(hudicon == Hudicon.loading);
        hudref.objSuccess?.SetActive(hudicon == Hudicon.success);
        hudref.objFail?.SetActive(hudicon == Hudicon.fail);
    }

    private void CancelPendingHide()
    {
        _pendingHide?.Kill();
        _pendingHide = null;
    }

    protected override void OnDisable()
    {
        if (!string.IsNullOrEmpty(tweenId)) Tweens.Kill(tweenId);
    }
}
