/*
 * Fills and shows two reusable popups, one for messages and one for quitting. Each Show method
 * gets its popup through OverlayCopy, finds the ConformationPopup references on it, sets the text,
 * replaces the button listeners and activates it last. If the popup or its references are missing,
 * the call ends without showing anything or running a callback.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>Message popups with OK and Cancel in three layouts, and the exit popup that quits the application.</summary>
public sealed class QX_Popup : QX_Singleton<QX_Popup>
{
    public enum PopupButtons { OK = 0, OKCANCEL = 1, CANCEL = 2 }

    public const string CustomPopupPath = "QXHUD/CustomPopup";
    public const string ExitPopupPath = "QXHUD/ExitPopup";

    public GameObject? custompopup;
    public GameObject? exitpopup;

    /// <summary>
    /// The field goes in by reference, so the helper can store the popup there for later calls.
    /// </summary>
    public GameObject? _custompopup => OverlayCopy.Ensure(ref custompopup, CustomPopupPath, "CustomPopup");
    public GameObject? _exitpopup => OverlayCopy.Ensure(ref exitpopup, ExitPopupPath, "ExitPopup");

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        custompopup = null;
        exitpopup = null;
    }

    public void ShowCustompopup(string msg, PopupButtons buttons, Action? btnOK = null, Action? BtnCancel = null)
    {
        var popup = _custompopup;
        var refs = OverlayCopy.Holder<ConformationPopup>(popup, CustomPopupPath);
        if (popup == null || refs == null) return;
        if (refs.txt_message != null) refs.txt_message.text = msg;
        // Each button is hidden only by the other's single layout, so OKCANCEL passes both tests
        // and shows both.
        refs.ButtonOK?.SetActive(buttons != PopupButtons.CANCEL);
        refs.ButtonCancel?.SetActive(buttons != PopupButtons.OK);
        if (refs.btn_OK != null)
        {
            // The popup is reused, so without this an OK click would also run the actions of
            // earlier messages.
            refs.btn_OK.onClick.RemoveAllListeners();
            // OK runs only the caller's action; a caller that wants the popup closed calls
            // HideCustompopup from it.
            refs.btn_OK.onClick.AddListener(() => OverlayCopy.RunGuarded(btnOK, "popup OK action"));
        }
        if (refs.Btn_Cancel != null)
        {
            refs.Btn_Cancel.onClick.RemoveAllListeners();
            refs.Btn_Cancel.onClick.AddListener(() =>
            {
                OverlayCopy.RunGuarded(BtnCancel, "popup Cancel action");
                // Checked because the action has just run and may have destroyed the popup.
                if (popup.Alive()) popup.SetActive(false);
            });
        }
        popup.SetActive(true);
    }

    public void HideCustompopup() => _custompopup?.SetActive(false);

    public void ShowExitpopup(string msg, Action? btnOK = null, Action? BtnCancel = null)
    {
        var popup = _exitpopup;
        var refs = OverlayCopy.Holder<ConformationPopup>(popup, ExitPopupPath);
        if (popup == null || refs == null) return;
        if (refs.txt_message != null) refs.txt_message.text = msg;
        if (refs.btn_OK != null)
        {
            refs.btn_OK.onClick.RemoveAllListeners();
            refs.btn_OK.onClick.AddListener(() =>
            {
                // Hidden before the action runs, the reverse of Cancel. Quit follows even when no
                // action was given.
                if (popup.Alive()) popup.SetActive(false);
                OverlayCopy.RunGuarded(btnOK, "exit popup OK action");
                Application.Quit();
            });
        }
        if (refs.Btn_Cancel != null)
        {
            refs.Btn_Cancel.onClick.RemoveAllListeners();
            refs.Btn_Cancel.onClick.AddListener(() =>
            {
                OverlayCopy.RunGuarded(BtnCancel, "exit popup Cancel action");
                if (popup.Alive()) popup.SetActive(false);
            });
        }
        popup.SetActive(true);
    }

    public void HideExitpopup() => _exitpopup?.SetActive(false);
}
