using System.Numerics;
using Brisolo.Game.Accounts;
using Brisolo.Game.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

public static partial class StartScene
{
    private const float PanelWidth = 900, FieldWidth = 700, FieldHeight = 80;

    /// <summary>
    /// The panels are siblings under one screen, and later ones lie over earlier ones. A panel that
    /// opens without closing its caller, such as the benefits over the guest panel, must therefore
    /// be built after it.
    /// </summary>
    private static AccountCanvas BuildAccount(GameObject root, NetConnect connect)
    {
        var screen = Ui.Node(root, "AccountCanvas");
        Ui.Panel(screen, "Backdrop", Felt).gameObject.SetActive(false);
        var account = screen.AddComponent<AccountCanvas>();
        account.netConnect = connect;
        account.accountAuthentication = screen.AddComponent<AccountAuthentication>();
        account.accountAuthentication.accountCanvas = account;
        account.GO_PanelGuest = BuildGuestPanel(screen, account);
        account.accountLogin = BuildLoginPanel(screen, account);
        account.accountRegistration = BuildRegistrationPanel(screen, account);
        account.accountOverview = BuildOverview(screen, account);
        account.GO_PanelVorteile = BuildBenefits(screen, account);
        account.accountEdit = BuildEditor(screen, account);
        var login = account.accountLogin!;
        // The two recovery panels go into the login component rather than the account canvas,
        // because the login panel's links open them. They can be filled in this late because those
        // links do nothing until a click.
        login.GO_SectionForgotPassword = BuildRecovery<AccountPasswordRecover>(screen, account, "Passwort vergessen",
            "Wir schicken dir einen Link an die E-Mail-Adresse deines Kontos. Mit ihm setzt du ein neues Passwort (eine Stunde lang gültig).",
            r => r.Send_RecoverPassword());
        login.GO_SectionForgotUsername = BuildRecovery<AccountRecoverUsername>(screen, account, "Name vergessen",
            "Wir schicken dir deinen Spielernamen an die E-Mail-Adresse deines Kontos.", r => r.Send_RecoverUsername());
        account.accountDelete = BuildDelete(screen, account);
        return account;
    }

    private static GameObject AccountPanel(GameObject screen, string name, string title, float height)
    {
        var panel = Box(screen, name, Placement.Center(new Vector2(PanelWidth, height))).gameObject;
        Line(panel, "Title", title, 56, Centered(0, 30, PanelWidth - 80, 70), color: Accent);
        // Hidden from the start, so building a panel does not show it. Callers put their content
        // below the title, which ends at 30 + 70 = 100.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>An input with its error text as the second child of their common parent.</summary>
    private static InputField Field(GameObject panel, string name, string placeholder, float y, InputContentType type = InputContentType.Standard, int limit = 40)
    {
        // Tall enough for input and error: 80 + 38 = 118 of 120. Fields stacked in steps of at
        // least 120, as in the registration form, therefore do not cover each other's errors.
        var group = Ui.Node(panel, name + "Group", Centered(0, y, FieldWidth, FieldHeight + 40));
        var input = Ui.Input(group, name, placeholder, At(0, 0, FieldWidth, FieldHeight), type, limit);
        ErrorLabel(group, "Error", At(0, FieldHeight, FieldWidth, 38));
        return input;
    }

    /// <summary>A submit button whose busy mark (child 0) replaces its label (child 1) while it waits.</summary>
    private static Button Submit(GameObject panel, string name, string label, System.Action onClick, float y, Rgba? color = null)
    {
        var button = Action(panel, name, label, onClick, Centered(0, y, FieldWidth, 90), color ?? ConfirmColor);
        BusyMark(button.gameObject);
        button.gameObject.FindChild("Busy")!.SiblingIndex = 0;
        return button;
    }

    private static GameObject BuildGuestPanel(GameObject screen, AccountCanvas account)
    {
        var panel = AccountPanel(screen, "PanelGuest", "Willkommen bei Brisolo", 720);
        Line(panel, "Hint", "Wähle deinen Spielernamen:", 36, Centered(0, 130, FieldWidth, 50), color: Dim);
        account.INPT_GuestPlayerName = Field(panel, "InputGuestName", "Spielername", 200, limit: AccountRegistration.MaxUsernameLength);
        // Runs the check when the text changes, so the panel can follow the typing without waiting
        // for a submit.
        account.INPT_GuestPlayerName.onValueChanged += _ => account.UpdateValidateInputsUI();
        // Label first, busy mark second: the guest button swaps them the other way round from the submit buttons.
        var go = Action(panel, "ButtonGuestLogin", "Als Gast spielen", account.OnClick_SetPlayerName, Centered(0, 340, FieldWidth, 90), ConfirmColor);
        BusyMark(go.gameObject);
        account.GO_ButtonGuestLogin = go.gameObject;
        // The guest panel is closed before the other opens, so the two do not lie over each other.
        // Centres at -180 and 180 with a width of 340 leave a gap of 20 and fill FieldWidth
        // exactly: 340 + 20 + 340 = 700.
        Action(panel, "ButtonLogin", "Anmelden", () => { account.SetPanelGuestActive(false); account.SetPanelLoginActive(true); }, Centered(-180, 460, 340, 80));
        Action(panel, "ButtonRegister", "Registrieren", () => { account.SetPanelGuestActive(false); account.SetPanelRegistrationActive(true); }, Centered(180, 460, 340, 80));
        Action(panel, "ButtonBenefits", "Vorteile eines Kontos", () => account.SetPanelVorteileActive(true), Centered(0, 570, FieldWidth, 80));
        return panel;
    }

    private static AccountLogin BuildLoginPanel(GameObject screen, AccountCanvas account)
    {
        var panel = AccountPanel(screen, "PanelLogin", "Anmelden", 720);
        var login = panel.AddComponent<AccountLogin>();
        login.accountCanvas = account;
        login.IF_Username = Field(panel, "InputUsername", "Spielername", 130);
        login.IF_Pass = Field(panel, "InputPass", "Passwort", 260, InputContentType.Password);
        // Begins where the password field's own error ends, 260 + 80 + 38 = 378, and at 40 high
        // stays clear of the submit button at 420.
        login.TXT_ErrorMessage = Line(panel, "Txt_Message", "", 30, Centered(0, 378, FieldWidth, 40), color: ErrorColor);
        login.BTN_Submit = Submit(panel, "ButtonSubmit", "Anmelden", login.OnClick_Login, 420);
        Action(panel, "ButtonForgotPass", "Passwort vergessen?", () => login.SetPanelForgotPassActive(true), Centered(-180, 626, 340, 56));
        Action(panel, "ButtonForgotName", "Name vergessen?", () => login.SetPanelForgotUsernameActive(true), Centered(180, 626, 340, 56));
        Action(panel, "ButtonBack", "Zurück", () => account.GoBack(), Centered(0, 530, 340, 70));
        return login;
    }

    private static AccountRegistration BuildRegistrationPanel(GameObject screen, AccountCanvas account)
    {
        var panel = AccountPanel(screen, "PanelRegistration", "Registrieren", 1000);
        var registration = panel.AddComponent<AccountRegistration>();
        registration.accountCanvas = account;
        // Keeps the form apart from the panel's title, so hiding this section leaves the title in
        // place above the invite section.
        var section = registration.GO_SectionRegistration = Ui.Node(panel, "SectionRegistration");
        registration.IF_Username = Field(section, "InputUsername", "Spielername (Buchstaben und Ziffern)", 120, limit: AccountRegistration.MaxUsernameLength);
        registration.IF_Email = Field(section, "InputEmail", "E-Mail-Adresse", 240, limit: Validations.MaxEmailLength);
        // The password fields keep Field's default limit of 40 here and in the login form; with a
        // higher limit here alone, a longer password could be set but not typed at login.
        registration.IF_Pass = Field(section, "InputPass", "Passwort (mindestens 5 Zeichen)", 360, InputContentType.Password);
        registration.IF_Pass2 = Field(section, "InputPass2", "Passwort wiederholen", 480, InputContentType.Password);
        registration.T_Newsletter = Ui.Toggle(section, "ToggleNewsletter", "Neuigkeiten per E-Mail", place: Centered(0, 600, FieldWidth, 50));
        registration.TXT_ErrorMessage = Line(section, "Txt_Message", "", 32, Centered(0, 670, FieldWidth, 50), color: ErrorColor);
        registration.BTN_Submit = Submit(section, "ButtonSubmit", "Registrieren", registration.OnClick_Register, 730);
        Action(section, "ButtonBack", "Zurück", () => account.GoBack(), Centered(0, 860, 340, 80));
        registration.GO_SectionInvite = Ui.Node(panel, "SectionInvite");
        registration.GO_SectionInvite.SetActive(false);
        return registration;
    }

    private static AccountOverview BuildOverview(GameObject screen, AccountCanvas account)
    {
        var panel = AccountPanel(screen, "PanelOverview", "Dein Konto", 720);
        var overview = panel.AddComponent<AccountOverview>();
        var profile = overview.GO_CurrProfile = Ui.Node(panel, "CurrProfile", Centered(0, 130, FieldWidth, 70));
        Line(profile, "Label", "Spielername:", 32, At(0, 0, 260, 70), TextAlign.Left, Dim);
        Line(profile, "Txt_Name", "", 40, At(260, 0, FieldWidth - 260, 70), TextAlign.Left);
        overview.GO_ButtonLogin = Action(panel, "ButtonLogin", "Anmelden", () => { account.SetPanelOverviewAccActive(false); account.SetPanelLoginActive(true); }, Centered(-180, 240, 340, 80)).gameObject;
        overview.GO_ButtonRegister = Action(panel, "ButtonRegister", "Registrieren", () => { account.SetPanelOverviewAccActive(false); account.SetPanelRegistrationActive(true); }, Centered(180, 240, 340, 80)).gameObject;
        overview.GO_ButtonProfileEdit = Action(panel, "ButtonProfileEdit", "Profil bearbeiten", () => account.SetPanelEditAccActive(true), Centered(0, 240, FieldWidth, 80)).gameObject;
        overview.GO_ButtonProfileEdit.SetActive(false);
        var group = overview.GO_GroupLogoutDelete = Ui.Node(panel, "GroupLogoutDelete", Centered(0, 350, FieldWidth, 80));
        var logout = Action(group, "ButtonLogout", "Abmelden", account.LogOut, At(0, 0, FieldWidth / 2 - 10, 80));
        Action(group, "ButtonDelete", "Konto löschen", () => account.SetPanelDeleteAccActive(true), At(FieldWidth / 2 + 10, 0, FieldWidth / 2 - 10, 80), DestructiveColor);
        BusyMark(logout.gameObject);
        overview.GO_ButtonLogout = logout.gameObject;
        Action(panel, "ButtonContinue", "Weiter", account.Hide, Centered(0, 580, FieldWidth, 90), ConfirmColor);
        return overview;
    }

    /// <summary>
    /// Needs no component of its own: the text is fixed, and closing goes through the account
    /// canvas. The guest panel's button opens it without closing that panel.
    /// </summary>
    private static GameObject BuildBenefits(GameObject screen, AccountCanvas account)
    {
        var panel = AccountPanel(screen, "PanelVorteile", "Vorteile eines Kontos", 720);
        Line(panel, "Text", "• Dein Spielername gehört nur dir.\n• Dein Avatar und deine Region sind überall dabei.\n"
            + "• Gewonnene Avatare bleiben dir auf jedem Gerät.\n• Melde dich auf jedem Rechner mit deinem Konto an.",
            36, Centered(0, 130, PanelWidth - 120, 380), TextAlign.TopLeft);
        Action(panel, "ButtonClose", "Schließen", () => account.SetPanelVorteileActive(false), Centered(0, 580, 340, 80), ConfirmColor);
        return panel;
    }

    private const float AvatarCell = 150;

    private static AccountEdit BuildEditor(GameObject screen, AccountCanvas account)
    {
        var panel = AccountPanel(screen, AccountEdit.ObjectName, "Profil bearbeiten", 900);
        var editor = panel.AddComponent<AccountEdit>();
        editor.accountCanvas = account;
        editor.imageAvatar = Ui.Panel(panel, "Avatar", Rgba.White, Centered(-250, 120, 180, 180));
        editor.imageAvatar.fit = ImageFit.PreserveAspect;
        editor.imageAvatar.raycastTarget = false;
        editor.BTN_EditAvatar = Action(panel, "ButtonEditAvatar", "Avatar wählen", () => editor.SetSectionAccountAvatarActive(true), Centered(130, 170, 400, 80));
        editor.UIF_Username = Field(panel, "InputUsername", "Spielername", 330, limit: AccountRegistration.MaxUsernameLength);
        editor.UIF_Email = Field(panel, "InputEmail", "E-Mail-Adresse", 450, limit: Validations.MaxEmailLength);
        // The region is stepped through, not typed: the arrows pass -1 and 1 to the component. The
        // text between them runs from 100 to 600, which leaves 10 units to either arrow.
        var region = Ui.Node(panel, "Region", Centered(0, 570, FieldWidth, 80));
        Action(region, "ButtonPrevious", "<", () => editor.OnClick_Region(-1), At(0, 0, 90, 80));
        editor.UIF_Location = Line(region, "Txt_Region", "Keine Region", 36, At(100, 0, FieldWidth - 200, 80));
        Action(region, "ButtonNext", ">", () => editor.OnClick_Region(1), At(FieldWidth - 90, 0, 90, 80));
        editor.TXT_ErrorMessage = Line(panel, "Txt_Message", "", 30, Centered(0, 660, FieldWidth, 60), color: ErrorColor);
        editor.BTN_Submit = Submit(panel, "ButtonSubmit", "Speichern", editor.OnClick_SaveFields, 720);
        Action(panel, "ButtonClose", "X", () => account.SetPanelEditAccActive(false), At(PanelWidth - 100, 20, 80, 70));
        // The avatar chooser is a child of the editor, so it disappears with it, and it is added
        // after the form in order to cover it. The won-avatar panel is a child of the screen and
        // can show without the editor.
        editor.accountAvatarSelect = BuildAvatarSelect(panel, editor);
        editor.accountItemWon = BuildItemWon(screen, editor);
        return editor;
    }

    private static AccountAvatarSelect BuildAvatarSelect(GameObject editorPanel, AccountEdit editor)
    {
        // The 100 units kept free at the top leave the editor's title and close button uncovered.
        var section = Box(editorPanel, "SectionAvatar", Placement.Fill(20, 100, 20, 20), new Rgba(0.12f, 0.14f, 0.17f)).gameObject;
        var select = section.AddComponent<AccountAvatarSelect>();
        select.accountEdit = editor;
        // Room for four columns and four rows: 4 * 150 + 3 * 20 = 660. Picture 5 goes to column 1,
        // row 1, at (170, 170). A seventeenth picture would start a fifth row at 680, below this
        // area and on top of the close button.
        var content = select.gameobjectContent = Ui.Node(section, "Content", Centered(0, 30, 4 * AvatarCell + 3 * 20, 4 * AvatarCell + 3 * 20));
        int count = editor.Device.Resources.LoadAll<Sprite>(GameResources.AvatarPictures).Length;
        for (int i = 0; i < count; i++)
        {
            // A copy for the click handler: i itself would equal count, one past the last picture,
            // by the time of a click.
            int index = i;
            // The clear panel gives the button its area to click, as the picture and the selection
            // mark let clicks pass.
            var entry = Ui.Panel(content, "Entry" + i, Rgba.Clear, At(i % 4 * (AvatarCell + 20), i / 4 * (AvatarCell + 20), AvatarCell, AvatarCell)).gameObject;
            entry.AddComponent<Button>().onClick += () => select.OnClick_Entry(index);
            var picture = Ui.Panel(entry, "Picture", Rgba.White, Placement.Fill(8, 8, 8, 8));
            picture.fit = ImageFit.PreserveAspect;
            picture.raycastTarget = false;
            Line(entry, "Lock", "gesperrt", 28, Placement.Fill(), color: Dim).gameObject.SetActive(false);
            var mark = Ui.Panel(entry, "Selected", Accent, Placement.At(Anchor.Bottom, Vector2.Zero, new Vector2(AvatarCell - 20, 10), Anchor.Bottom));
            mark.raycastTarget = false;
            mark.gameObject.SetActive(false);
        }
        Action(section, "ButtonClose", "Fertig", () => editor.SetSectionAccountAvatarActive(false), Centered(0, 4 * AvatarCell + 3 * 20 + 50, 340, 70), ConfirmColor);
        section.SetActive(false);
        return select;
    }

    private static AccountItemWon BuildItemWon(GameObject screen, AccountEdit editor)
    {
        var panel = AccountPanel(screen, "PanelItemWon", "Neuer Avatar gewonnen!", 900);
        var won = panel.AddComponent<AccountItemWon>();
        won.accountEdit = editor;
        won.imageItemWon = Ui.Panel(panel, "Avatar", Rgba.White, Centered(0, 220, 300, 300));
        won.imageItemWon.fit = ImageFit.PreserveAspect;
        won.imageItemWon.raycastTarget = false;
        // Closes through the editor, which also stores this component, rather than through the
        // account canvas.
        Action(panel, "ButtonClose", "Super!", editor.HideAccountItemWon, Centered(0, 620, 340, 80), ConfirmColor);
        return won;
    }

    /// <summary>
    /// Shared by both recoveries: T picks the component and, through its type name, the name of the
    /// panel's object, while send carries the call that differs between them.
    /// </summary>
    private static GameObject BuildRecovery<T>(GameObject screen, AccountCanvas account, string title, string hint, System.Action<T> send)
        where T : AccountRecovery, new()
    {
        var panel = AccountPanel(screen, "Panel" + typeof(T).Name, title, 720);
        var recovery = panel.AddComponent<T>();
        recovery.accountCanvas = account;
        Line(panel, "Hint", hint, 30, Centered(0, 120, FieldWidth, 100), color: Dim);
        // Takes a name or an e-mail address, so the limit is the one for e-mail addresses and not
        // the one for names.
        recovery.INPUT_Username = Field(panel, "InputUsername", "Spielername oder E-Mail-Adresse", 240, limit: Validations.MaxEmailLength);
        recovery.TXT_ErrorMessage = Line(panel, "Txt_Message", "", 30, Centered(0, 360, FieldWidth, 50), color: ErrorColor);
        recovery.TXT_MessageSuccess = Line(panel, "Txt_Success", "Gesendet! Schau in dein Postfach.", 32, Centered(0, 360, FieldWidth, 50), color: Accent);
        // Lies at the very place of the error text, so it starts hidden, and the two must not show
        // text at the same time.
        recovery.TXT_MessageSuccess.gameObject.SetActive(false);
        recovery.BTN_Submit = Submit(panel, "ButtonSubmit", "Senden", () => send(recovery), 420);
        // Closes this panel directly, without going through the account canvas's GoBack.
        Action(panel, "ButtonBack", "Zurück", () => panel.SetActive(false), Centered(0, 530, 340, 70));
        return panel;
    }

    private static AccountDelete BuildDelete(GameObject screen, AccountCanvas account)
    {
        var panel = AccountPanel(screen, "PanelDelete", "Konto löschen", 720);
        var delete = panel.AddComponent<AccountDelete>();
        delete.accountCanvas = account;
        var ask = delete.GO_Section_Delete = Ui.Node(panel, "SectionDelete");
        Line(ask, "Question", "Willst du dein Konto wirklich löschen? Dein Name, dein Profil und deine Avatare gehen verloren.",
            32, Centered(0, 120, FieldWidth, 140));
        delete.TXT_ErrorMessage = Line(ask, "Txt_Message", "", 30, Centered(0, 280, FieldWidth, 50), color: ErrorColor);
        delete.BTN_Submit = Submit(ask, "ButtonSubmit", "Ja, Konto löschen", delete.OnClicks_SendDeleteAccount, 340, DestructiveColor);
        Action(ask, "ButtonBack", "Abbrechen", () => account.SetPanelDeleteAccActive(false), Centered(0, 460, 340, 70));
        var mail = delete.GO_Section_Email = Ui.Node(panel, "SectionEmail");
        Line(mail, "Text", "Wir haben dir eine E-Mail geschickt. Bestätige dort das Löschen – der Link gilt 24 Stunden. "
            + "Auf diesem Gerät bist du schon abgemeldet.", 32, Centered(0, 120, FieldWidth, 220));
        Action(mail, "ButtonClose", "Schließen", () => account.SetPanelDeleteAccActive(false), Centered(0, 460, 340, 70), ConfirmColor);
        mail.SetActive(false);
        return delete;
    }
}
