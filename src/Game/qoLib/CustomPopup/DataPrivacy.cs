using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The one-time data-privacy consent; once accepted it is never shown again, in this run or later ones.</summary>
public sealed class DataPrivacy : QX_Singleton<DataPrivacy>
{
    public const string TemplatePath = "QXHUD/DataPrivacy";
    public const string StatusKey = "DataPrivacyStatus";

    public GameObject? DataPrivacyScreen;
    public DataPrivacyRef? dataprivacyref;

    public GameObject? _DataPrivacyScreen => OverlayCopy.Ensure(ref DataPrivacyScreen, TemplatePath, "DataPrivacy");

    public static bool IsDataPrivacyAccepted => StoredSettings.HasKey(StatusKey);

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        DataPrivacyScreen = null;
    }

    public void ShowDataConsent()
    {
        if (IsDataPrivacyAccepted) return;
        var screen = _DataPrivacyScreen;
        dataprivacyref = OverlayCopy.Holder<DataPrivacyRef>(screen, TemplatePath);
        if (screen == null || dataprivacyref == null) return;
        screen.SetActive(true);
        var accept = dataprivacyref.btn_GetStarted;
        var policy = dataprivacyref.Btn_Privacypolicy;
        accept?.onClick.RemoveAllListeners();
        policy?.onClick.RemoveAllListeners();
        accept?.onClick.AddListener(() =>
        {
            if (screen.Alive()) screen.SetActive(false);
            StoredSettings.SetInt(StatusKey, 1);
            // Saved at once: a consent lost to a crash would ask the family again.
            StoredSettings.Save();
        });
        // The template's own binding opens the policy; the consent adds nothing to it.
        policy?.onClick.AddListener(() => { });
    }
}
