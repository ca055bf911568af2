/*
 * Builds three account screens and one popup in code under a root supplied by the caller. A
 * builder adds the screen's component to the root, creates the widgets with the AccountWidgets
 * helpers, stores the input fields in the component and connects the buttons to its methods. It
 * ends with Form, which ties the keyboard submit to the same handler as the main button. The
 * builders share no state beyond the constant sizes, and the returned component is already wired.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.Scenes.Accounts.AccountWidgets;

namespace LetterTrail.Game.Scenes.Accounts;

/// <summary>Builds the sign-in, registration and password-reset screens and the re-authentication popup.</summary>
public static class AccountScreens
{
    /// <summary>
    /// AccountWidgets.Button raises heights below 96 to 96; both sizes here are above that, so they
    /// are used as given.
    /// </summary>
    private static readonly Vector2 WideButton = new(620, 130);
    private static readonly Vector2 LinkButton = new(560, 100);

    public static SignInUI BuildLogin(RectTransform root)
    {
        Background(root);
        var screen = root.gameObject.AddComponent<SignInUI>();
        Title(root, "Accounts.SignIn.Title", -60);
        // Positions are offsets from the root's centre. Field puts its caption 90 above the
        // position given, so this caption sits at y = 290, and rows need room for both the field
        // and the next caption.
        screen.emailInput = Field(root, "EmailInput", "Accounts.Email", InputField.ContentType.EmailAddress, new Vector2(0, 200));
        screen.passwordInput = Field(root, "PasswordInput", "Accounts.Password", InputField.ContentType.Password, new Vector2(0, 10));

        var signIn = CentreButton(root, "SignInButton", "Accounts.SignIn.Button", UiPalette.Green, new Vector2(0, -160), WideButton);
        // The handler receives the screen as its argument and calls the method on that, not on the
        // captured local.
        signIn.onClick.AddPersistentListener(screen, s => s.OnSignInClicked());
        // Centred at -300 and 300 with a width of 560, the two link buttons span -580 to -20 and
        // 20 to 580, which leaves a gap of 40.
        var register = CentreButton(root, "RegisterButton", "Accounts.SignIn.Register", UiPalette.Blue, new Vector2(-300, -330), LinkButton);
        register.onClick.AddPersistentListener(screen, s => s.Btn_GotoRegister());
        var forgot = CentreButton(root, "ForgotPasswordButton", "Accounts.SignIn.Forgot", UiPalette.Purple, new Vector2(300, -330), LinkButton);
        forgot.onClick.AddPersistentListener(screen, s => s.Btn_GotoForgotPassword());

        // The input fields must exist by now, because their references are copied into the form's
        // list here.
        Form(root.gameObject, screen.OnSignInClicked, screen.emailInput, screen.passwordInput);
        return screen;
    }

    public static RegisterUI BuildRegister(RectTransform root)
    {
        Background(root);
        var screen = root.gameObject.AddComponent<RegisterUI>();
        Title(root, "Accounts.Register.Title", -50, 1280);
        // Two columns: fields 760 wide centred at -420 and 420 leave 80 between them. A wider
        // FieldSize would close that gap.
        screen.nameInput = Field(root, "NameInput", "Accounts.Name", InputField.ContentType.Standard, new Vector2(-420, 220));
        screen.emailInput = Field(root, "EmailInput", "Accounts.Email", InputField.ContentType.EmailAddress, new Vector2(-420, 20));
        screen.passwordInput = Field(root, "PasswordInput", "Accounts.Password", InputField.ContentType.Password, new Vector2(420, 220));
        screen.confirmPasswordInput = Field(root, "ConfirmPasswordInput", "Accounts.ConfirmPassword", InputField.ContentType.Password, new Vector2(420, 20));

        // This row shares the width with two buttons: the toggle spans -810 to 50, the terms
        // button 105 to 495 and the privacy button 525 to 915.
        screen.termsToggle = UiFactory.CreateToggle("TermsToggle", root, "Accounts.Register.Terms", null, UiPalette.Purple);
        ((RectTransform)screen.termsToggle.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(-380, -125), new Vector2(860, 110));
        // The caption is looked up by the child name "Label"; if the toggle has no such child,
        // building the screen fails here.
        var accept = screen.termsToggle.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        Localize(accept, "Accounts.Register.Terms");
        accept.resizeTextForBestFit = true;
        accept.resizeTextMinSize = 28;
        // The created font size is the upper limit, so a long translation shrinks towards 28 but a
        // short one does not grow.
        accept.resizeTextMaxSize = accept.fontSize;
        // What the parent accepts can be read before accepting it.
        var terms = Button(root, "ReadTermsButton", "Accounts.Register.ReadTerms", UiPalette.Blue, Centre, new Vector2(300, -125), new Vector2(390, 100));
        // The language is read when the button is pressed, not when the screen is built, so a
        // later change of language is respected.
        terms.onClick.AddPersistentListener(screen, _ => PolicyPages.Open(PolicyPages.Terms));
        var privacy = Button(root, "ReadPrivacyButton", "Accounts.Register.ReadPrivacy", UiPalette.Blue, Centre, new Vector2(720, -125), new Vector2(390, 100));
        // Takes the address as the constant gives it, without the language lookup that Open makes.
        privacy.onClick.AddPersistentListener(screen, _ => PolicyPages.OpenAddress(Constants.PrivacyPolicyUrl));

        var register = CentreButton(root, "RegisterButton", "Accounts.Register.Button", UiPalette.Green, new Vector2(0, -270), WideButton);
        register.onClick.AddPersistentListener(screen, s => s.OnRegisterClicked());
        // Below the form rather than in the corner: a long caption there crowded the title.
        var back = Button(root, "BackButton", "Accounts.Register.ToSignIn", UiPalette.Orange, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(560, 110));
        back.onClick.AddPersistentListener(screen, s => s.Btn_GotoLogin());

        // The fields go in down the left column and then down the right: name, e-mail, password,
        // confirmation.
        Form(root.gameObject, screen.OnRegisterClicked, screen.nameInput, screen.emailInput, screen.passwordInput, screen.confirmPasswordInput);
        return screen;
    }

    public static ForgotPasswordUI BuildForgotPassword(RectTransform root)
    {
        Background(root);
        var screen = root.gameObject.AddComponent<ForgotPasswordUI>();
        Title(root, "Accounts.Forgot.Title", -60, 1280);
        Caption(root, "Accounts.Forgot.Hint", new Vector2(0, 250), new Vector2(1300, 100));
        screen.emailInput = Field(root, "EmailInput", "Accounts.Email", InputField.ContentType.EmailAddress, new Vector2(0, 60));

        var reset = CentreButton(root, "ResetButton", "Accounts.Forgot.Button", UiPalette.Green, new Vector2(0, -120), WideButton);
        reset.onClick.AddPersistentListener(screen, s => s.OnResetPasswordClicked());
        // Anchored to the top left corner, so a positive X and a negative Y move the button
        // inwards.
        var back = Button(root, "BackButton", "Accounts.Back", UiPalette.Orange, new Vector2(0, 1), new Vector2(40, -40), new Vector2(260, 110));
        back.onClick.AddPersistentListener(screen, s => s.Btn_GotoLogin());

        Form(root.gameObject, screen.OnResetPasswordClicked, screen.emailInput);
        return screen;
    }

    public static ReAuthParentAccount BuildReauth(RectTransform root)
    {
        // The component sits on the root, while the widgets below are children of the panel, so
        // their offsets count from the panel and not from the screen.
        var popup = root.gameObject.AddComponent<ReAuthParentAccount>();
        var panel = PopupPanel(root, new Vector2(1400, 760));
        // Between the close button and its mirror.
        // Narrow enough to keep clear of the close button in the corner; longer titles shrink.
        Title(panel, "Accounts.Reauth.Title", -40, 760);
        Caption(panel, "Accounts.Reauth.Hint", new Vector2(0, 170), new Vector2(1040, 100), 40);
        popup.passwordInput = Field(panel, "PasswordInput", "Accounts.Password", InputField.ContentType.Password, new Vector2(0, -10));

        var validate = CentreButton(panel, "ValidateButton", "Accounts.Reauth.Button", UiPalette.Pink, new Vector2(0, -200), WideButton);
        validate.onClick.AddPersistentListener(popup, p => p.OnValidateButtonClicked());
        var close = Button(panel, "CloseButton", "Accounts.Close", UiPalette.Orange, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(220, 100));
        // Closing goes through the host's popup handling; the popup passed to the handler is not
        // used.
        close.onClick.AddPersistentListener(popup, _ => ProfileScreenHost.Current.DisableLastPopup());

        Form(root.gameObject, popup.OnValidateButtonClicked, popup.passwordInput);
        return popup;
    }
}
