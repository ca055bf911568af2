/*
 * Registers each overlay's builder method under its logical path when the module initializer runs,
 * so no scene has to call Register first.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game.Scenes.Overlays;

/// <summary>Registers the overlays' templates under their logical paths.</summary>
internal static class OverlayTemplates
{
#pragma warning disable CA2255
    /// <summary>
    /// The attribute demands a static, parameterless, void method that the module can reach, so
    /// Register cannot become private.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Templates.Register(QX_HUD.TemplatePath, HudTemplate.Build);
        Templates.Register(QX_Popup.CustomPopupPath, PopupTemplates.BuildCustomPopup);
        Templates.Register(QX_Popup.ExitPopupPath, PopupTemplates.BuildExitPopup);
        Templates.Register(DataPrivacy.TemplatePath, DataPrivacyTemplate.Build);
        Templates.Register(ScreenTransition.TemplatePath, TransitionTemplate.Build);
    }
}
