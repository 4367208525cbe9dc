/*
 * Builds the menu's account interface in code and hands its controls to the PlayfabManager that
 * reads and fills them. Build creates the manager first and AccountWindows second, because the
 * later builders store references on them and bind clicks to their methods by name. The menu
 * buttons go on the main canvas, while the profile, leaderboard and name windows go on a separate
 * modal canvas and are left inactive until something shows them. Small helpers place rows, fields
 * and buttons by fixed offsets from a parent's edge, so neighbouring numbers have to change
 * together.
 */
using System.Numerics;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;
using Tarmaris.Game.Scenes.Common;

namespace Tarmaris.Game.Scenes.Garage;

/// <summary>
/// The menu's account screens: the backend client, the wallet bar, the profile and leaderboard buttons on the
/// left with the social promo, the profile window (guest, registration, login and registered views, display
/// name, coupon), the weekly drift leaderboard, the first-name popup, the update prompt and the shared error
/// panel. Built early so later pieces can add their menu buttons to the display-name gate
/// (<c>ctx.Get(SceneKeys.PlayfabManager).buttonsToControll</c>).
/// </summary>
public sealed class AccountScreens : IScenePiece
{
    /// <summary>
    /// Key under which the row builder is registered and which the manager receives as its
    /// rowPrefab; both uses must go through this constant, or the rows cannot be found.
    /// </summary>
    public const string LeaderboardRowTemplate = "UI/Account/LeaderboardRow";

    public void Build(SceneContext ctx)
    {
        var canvas = ctx.Get(SceneKeys.MainCanvas);
        var manager = AccountUi.CreateManager(ctx);
        // The manager is handed over inside the creation callback, so the windows component has it
        // before any button is bound to it.
        var windows = manager.GameObject.AddComponent<AccountWindows>(w => w.manager = manager);

        AccountUi.WalletBar(canvas, manager, spins: true, new Vector2(40, 20));
        // Under the banner's place and clear of the car panel on the right.
        AccountUi.UpdatePrompt(canvas, manager, new Vector2(-45, 164));
        MenuButtons(canvas, manager, windows);

        var modal = AccountUi.ModalCanvas(ctx);
        ProfileWindow(modal, manager, windows);
        LeaderboardWindow(ctx, modal, manager, windows);
        NamePopup(modal, manager);
        AccountUi.ErrorPanel(modal, manager);
    }

    // ---- the left column ----

    private static void MenuButtons(Canvas canvas, PlayfabManager manager, AccountWindows windows)
    {
        // The layout group stacks the buttons in creation order, so the order of the blocks below
        // is the order on screen and no button needs an offset of its own.
        var column = UiFactory.Group(canvas, "AccountButtons");
        column.Place(UiFactory.TopLeft, new Vector2(250, 220), new Vector2(24, 96));
        column.GameObject.AddComponent<VerticalLayoutGroup>(l => l.Spacing = Style.Gap);

        var profile = MenuButton(column, "ProfileButton", "Guest", "icon:user", UiFactory.ButtonKind.Secondary);
        // The profile button's own caption doubles as the display-name text: "Guest" is only what
        // it says until the manager writes a name there.
        manager.displayName_MainMenu = profile.GetComponentInChildren<Text>();
        Bind.Click(profile, windows, nameof(AccountWindows.OpenProfile));

        var leaderboard = MenuButton(column, "LeaderboardButton", "Leaderboard", "icon:trophy", UiFactory.ButtonKind.Secondary);
        // One click has three listeners: the first opens the window, the other two ask the manager
        // for the weekly table and for the player's own weekly entry.
        Bind.Click(leaderboard, windows, nameof(AccountWindows.OpenLeaderboard));
        Bind.Click(leaderboard, manager, nameof(PlayfabManager.GetLeaderboardWeekly));
        Bind.Click(leaderboard, manager, nameof(PlayfabManager.GetLeaderboardSelfWeekly));

        var promo = MenuButton(column, "InstagramPromoButton", "Follow us", "icon:gift", UiFactory.ButtonKind.Secondary);
        Bind.Click(promo, manager, nameof(PlayfabManager.MainMenuInstagramPromo));
        // This is a second text on the button, laid over the caption and aligned right with a 16
        // unit inset. MenuButton has already looked up its caption by then, so the badge cannot be
        // mistaken for it.
        var badge = UiFactory.Label(promo, "InstagramPromoText", "+100", Style.Caption, Style.Diamond, TextAnchor.MiddleRight, bold: true);
        UiFactory.RectOf(badge).Stretch(0, 0, 16, 0);
        manager.menuInstaPromoText = badge;
        manager.menuInstaPromoButton = promo;

        // The profile button is left out of the gated list, so the gate never acts on it through
        // this list; the leaderboard and promo buttons are in it.
        manager.buttonsToControll.Add(leaderboard);
        manager.buttonsToControll.Add(promo);
    }

    /// <summary>
    /// Turns a plain factory button into a left-aligned row with an icon. The icon spans 16 to 46
    /// from the left and the caption starts at 58, which leaves a gap of 12; a larger icon needs a
    /// larger left inset.
    /// </summary>
    private static Button MenuButton(Component parent, string name, string caption, string icon, UiFactory.ButtonKind kind)
    {
        var button = UiFactory.Button(parent, name, caption, kind);
        UiFactory.RectOf(button).SizeDelta = new Vector2(250, 56);
        // The lookup relies on the factory putting a caption text under the button. It runs before
        // any further text is added, so the one it finds is the caption.
        var label = button.GetComponentInChildren<Text>()!;
        label.Alignment = TextAnchor.MiddleLeft;
        UiFactory.RectOf(label).Stretch(58, 4, 12, 4);
        var img = UiFactory.Panel(button, "Icon", Style.Accent, 0f);
        img.Sprite = icon;
        // The icon lies on top of the button, so it must not take pointer hits meant for the
        // button.
        img.RaycastTarget = false;
        UiFactory.RectOf(img).Place(UiFactory.MiddleLeft, new Vector2(30, 30), new Vector2(16, 0));
        return button;
    }

    // ---- the profile ----

    private static readonly Vector2 ProfileSize = new(840, 600);

    /// <summary>
    /// Lays out the window from the top down: name row at 84, online name at 140, the 300 high view
    /// area from 196 to 496, and the gift code row at 516. Moving one block means checking the next
    /// one's offset. The account views share the one area and are switched by their active state.
    /// </summary>
    private static void ProfileWindow(Canvas modal, PlayfabManager manager, AccountWindows windows)
    {
        var root = UiFactory.Backdrop(modal, "ProfileWindow");
        var window = UiFactory.Window(root, "Profile", "Profile", ProfileSize, out var close);
        Bind.Click(close, windows, nameof(AccountWindows.CloseProfile));
        windows.profileWindow = root.GameObject;

        // The name field shows the current name and takes the new one.
        var name = UiFactory.Input(window, "DisplayNameInput", "Display name", InputContentType.Name, 24);
        Row(window, "DisplayNameRow", "Display name", name, 84, 360);
        // Besides being clickable, the button becomes the field's submit target, so pressing Enter
        // saves the name. It starts at 620, past the field's right edge at 32 + 170 + 360 = 562.
        name.SubmitButton = Action(window, "SubmitNameButton", "Save name", UiFactory.TopLeft, new Vector2(170, 48),
            new Vector2(620, 84), manager, nameof(PlayfabManager.SubmitNameButton));
        manager.nameInput = name;
        // Both manager references point at the same field, so a name written through
        // displayName_Profile replaces the text that nameInput reads.
        manager.displayName_Profile = name;

        var online = UiFactory.Label(window, "PlayerNamePhoton", "", Style.Body, Style.TextSecondary, TextAnchor.MiddleLeft);
        Row(window, "OnlineNameRow", "Online name", online, 140, 520);
        manager.PlayerNamePhoton = online;

        var area = UiFactory.Panel(window, "AccountViews", Style.PanelLight);
        UiFactory.RectOf(area).Place(UiFactory.TopCenter, new Vector2(ProfileSize.X - 64, 300), new Vector2(0, 196));
        // Each view builder also fills the manager's references to the controls inside its view,
        // so skipping a builder leaves those references unset as well as the view.
        manager.userInfo_Guest = GuestView(area, manager, windows);
        manager.userInfo_Registeration = RegistrationView(area, manager);
        manager.userInfo_Login = LoginView(area, manager, windows);
        manager.userInfo_Registered = RegisteredView(area, manager, windows);
        // This view is held by AccountWindows and not by the manager, so manager code that
        // switches its own four views has no reference here to hide it with.
        windows.passwordResetView = PasswordResetView(area, manager, windows);
        // With these four calls the guest view is the one left active, so the window has a single
        // visible view when it is first opened.
        windows.passwordResetView.SetActive(false);
        manager.userInfo_Registeration.SetActive(false);
        manager.userInfo_Login.SetActive(false);
        manager.userInfo_Registered.SetActive(false);

        var coupon = UiFactory.Input(window, "CouponCode", "Gift code", InputContentType.Standard, 40);
        Row(window, "CouponRow", "Gift code", coupon, 516, 360);
        var redeem = Action(window, "UseCouponButton", "Redeem", UiFactory.TopLeft, new Vector2(170, 48),
            new Vector2(620, 516), manager, nameof(PlayfabManager.UseCoupon));
        manager.couponCode = coupon;
        coupon.SubmitButton = redeem;
        // The redeem button joins the same gated list as the menu buttons, although it sits inside
        // the profile window.
        manager.buttonsToControll.Add(redeem);

        // Hidden last, on the backdrop root, so that showing that one object brings back the
        // window with whatever view was active inside it.
        root.GameObject.SetActive(false);
    }

    /// <summary>
    /// Creates the shell shared by the account views: a group filling the area, with a heading from
    /// 14 to 54. Content in the views therefore starts at 60 or lower. It returns the GameObject
    /// because the owners switch views through SetActive.
    /// </summary>
    private static GameObject View(Component area, string name, string heading)
    {
        var view = UiFactory.Group(area, name);
        view.Stretch();
        var title = UiFactory.Label(view, "Heading", heading, Style.Heading, Style.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        UiFactory.RectOf(title).Place(UiFactory.TopLeft, new Vector2(500, 40), new Vector2(24, 14));
        return view.GameObject;
    }

    /// <summary>
    /// The view for a player without credentials. It shows the player ID and leads to the
    /// registration and login views through AccountWindows; the two buttons span 24 to 264 and 280
    /// to 480, 16 apart.
    /// </summary>
    private static GameObject GuestView(Component area, PlayfabManager manager, AccountWindows windows)
    {
        var view = View(area, "UserInfoGuest", "Guest account");
        var parent = view.GetComponent<RectTransform>()!;
        manager.playerIDDiisplay = InfoRow(parent, "PlayerId", "Player ID", 70);
        var hint = UiFactory.Label(parent, "GuestHint", "Create an account to keep your cars and coins on every device.",
            Style.Body, Style.TextSecondary, TextAnchor.MiddleLeft);
        UiFactory.RectOf(hint).Place(UiFactory.TopLeft, new Vector2(720, 60), new Vector2(24, 120));
        Action(parent, "ShowRegistrationButton", "Create account", UiFactory.BottomLeft, new Vector2(240, Style.ButtonHeight),
            new Vector2(24, -24), windows, nameof(AccountWindows.ShowRegistration));
        Action(parent, "ShowLoginButton", "Log in", UiFactory.BottomLeft, new Vector2(200, Style.ButtonHeight),
            new Vector2(280, -24), windows, nameof(AccountWindows.ShowLogin), UiFactory.ButtonKind.Secondary);
        return view;
    }

    /// <summary>
    /// Three fields at 64, 118 and 172, each 46 high, give a step of 54 and end at 218. The area is
    /// 300 high and the button sits 20 above its bottom, so a fourth field at 226 would run into
    /// the button row.
    /// </summary>
    private static GameObject RegistrationView(Component area, PlayfabManager manager)
    {
        var view = View(area, "UserInfoRegistration", "Create account");
        var parent = view.GetComponent<RectTransform>()!;
        manager.regEmailInput = FormInput(parent, "RegEmailInput", "E-mail", InputContentType.Email, 64);
        manager.regUsername = FormInput(parent, "RegUsernameInput", "User name", InputContentType.Name, 118);
        manager.regPasswordInput = FormInput(parent, "RegPasswordInput", "Password (6 or more)", InputContentType.Password, 172);
        var create = Action(parent, "AddUserPasswordButton", "Create account", UiFactory.BottomLeft, new Vector2(240, Style.ButtonHeight),
            new Vector2(24, -20), manager, nameof(PlayfabManager.AddUserPassword));
        // Called after the button and all three fields exist, since it stores the button on each
        // field.
        Submits(create, manager.regEmailInput, manager.regUsername, manager.regPasswordInput);
        BackButton(parent, manager);
        return view;
    }

    /// <summary>
    /// Offers three ways on: logging in, asking for a recovery mail through the manager, or
    /// switching to the reset view for a player who already holds a code.
    /// </summary>
    private static GameObject LoginView(Component area, PlayfabManager manager, AccountWindows windows)
    {
        var view = View(area, "UserInfoLogin", "Log in");
        var parent = view.GetComponent<RectTransform>()!;
        manager.logEmail = FormInput(parent, "LogEmailInput", "E-mail", InputContentType.Email, 64);
        manager.logPassword = FormInput(parent, "LogPasswordInput", "Password", InputContentType.Password, 118);
        var login = Action(parent, "LoginButton", "Log in", UiFactory.BottomLeft, new Vector2(200, Style.ButtonHeight),
            new Vector2(24, -20), manager, nameof(PlayfabManager.LoginButton));
        Submits(login, manager.logEmail, manager.logPassword);
        // It uses the same manager as the login button and sits right of it: login ends at 224 and
        // this one starts at 240.
        Action(parent, "ResetPasswordButton", "Forgot password?", UiFactory.BottomLeft, new Vector2(230, Style.ButtonHeight),
            new Vector2(240, -20), manager, nameof(PlayfabManager.ResetPasswordButton), UiFactory.ButtonKind.Ghost);
        // Placed beside the e-mail field: in the 776 wide area it covers 552 to 752, clear of the
        // fields, which end at 504.
        Action(parent, "HaveCodeButton", "I have a code", UiFactory.TopRight, new Vector2(200, 46),
            new Vector2(-24, 64), windows, nameof(AccountWindows.ShowPasswordReset), UiFactory.ButtonKind.Secondary);
        BackButton(parent, manager);
        return view;
    }

    /// <summary>
    /// Takes the recovery code and a new password and passes them on through the manager's
    /// ResetPasswordWithCode. The manager owns the two inputs even though AccountWindows owns the
    /// view.
    /// </summary>
    private static GameObject PasswordResetView(Component area, PlayfabManager manager, AccountWindows windows)
    {
        var view = View(area, "PasswordReset", "New password");
        var parent = view.GetComponent<RectTransform>()!;
        manager.resetCodeInput = FormInput(parent, "ResetCodeInput", "Code from the recovery mail", InputContentType.Standard, 64);
        manager.resetNewPasswordInput = FormInput(parent, "ResetNewPasswordInput", "New password (6 or more)", InputContentType.Password, 118);
        var reset = Action(parent, "ResetWithCodeButton", "Set password", UiFactory.BottomLeft, new Vector2(220, Style.ButtonHeight),
            new Vector2(24, -20), manager, nameof(PlayfabManager.ResetPasswordWithCode));
        Submits(reset, manager.resetCodeInput, manager.resetNewPasswordInput);
        // Back goes to the login view, from which this view is reached, and so it binds to
        // AccountWindows instead of using the shared BackButton helper.
        Action(parent, "ResetBackButton", "Back", UiFactory.BottomRight, new Vector2(140, Style.ButtonHeight),
            new Vector2(-24, -20), windows, nameof(AccountWindows.ShowLogin), UiFactory.ButtonKind.Secondary);
        return view;
    }

    /// <summary>
    /// Read-only details of a registered account. The info rows are 34 high with a step of 36, from
    /// 60 to 202, and the display name follows at 204.
    /// </summary>
    private static GameObject RegisteredView(Component area, PlayfabManager manager, AccountWindows windows)
    {
        var view = View(area, "UserInfoRegistered", "Registered account");
        var parent = view.GetComponent<RectTransform>()!;
        manager.email_registered = InfoRow(parent, "Email", "E-mail", 60);
        manager.username_registered = InfoRow(parent, "Username", "User name", 96);
        manager.dateCreated_registered = InfoRow(parent, "Created", "Created", 132);
        manager.playerIDDiisplay_registered = InfoRow(parent, "PlayerIdRegistered", "Player ID", 168);
        var name = UiFactory.Input(parent, "DisplayNameRegistered", "", InputContentType.Name);
        // The field only displays the name here; editing happens in the name field at the top of
        // the window.
        name.Interactable = false;
        // Narrow enough to leave room for the device-link button at the right.
        Row(parent, "DisplayNameRegisteredRow", "Display name", name, 204, 300, captionWidth: 150, left: 24);
        manager.displayName_Profile_Reg = name;
        // In the 776 wide area this button starts at 532 and the name field ends at 24 + 150 + 300
        // = 474, so they stay apart although their heights overlap.
        Action(parent, "LinkIOSButton", "Link iOS device", UiFactory.BottomRight, new Vector2(220, 44),
            new Vector2(-24, -66), manager, nameof(PlayfabManager.LinkIOSID), UiFactory.ButtonKind.Secondary);
        // Leads straight to the login view without binding any logout call, so opening it does not
        // by itself end the current session.
        Action(parent, "OtherAccountButton", "Log in to another account", UiFactory.BottomRight, new Vector2(260, 40),
            new Vector2(-24, -16), windows, nameof(AccountWindows.ShowLogin), UiFactory.ButtonKind.Ghost, Style.Caption);
        return view;
    }

    /// <summary>Enter in any of the form's fields presses its button.</summary>
    private static void Submits(Button button, params InputField?[] fields)
    {
        // Null entries are skipped, because the manager's field references are declared as
        // possibly null.
        foreach (var f in fields)
            if (f is not null) f.SubmitButton = button;
    }

    /// <summary>A button placed at an anchor of its parent and bound to an operation by name.</summary>
    private static Button Action(Component parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset,
        Component target, string method, UiFactory.ButtonKind kind = UiFactory.ButtonKind.Primary, float fontSize = Style.Body)
    {
        var button = UiFactory.Button(parent, name, caption, kind, fontSize);
        UiFactory.RectOf(button).Place(anchor, size, offset);
        // The compiler does not check that the method belongs to the target, so callers must pass
        // the object whose type they used in nameof: the manager for PlayfabManager, windows for
        // AccountWindows.
        Bind.Click(button, target, method);
        return button;
    }

    /// <summary>
    /// Binds to the manager's CheckLoginState instead of naming a view, so the choice of what to
    /// show next is left to the manager and is not fixed here.
    /// </summary>
    private static void BackButton(RectTransform parent, PlayfabManager manager)
    {
        Action(parent, "BackButton", "Back", UiFactory.BottomRight, new Vector2(140, Style.ButtonHeight),
            new Vector2(-24, -20), manager, nameof(PlayfabManager.CheckLoginState), UiFactory.ButtonKind.Secondary);
    }

    /// <summary>
    /// A form field has no caption beside it; the placeholder is what tells the player what to
    /// type. Its left edge of 24 lines up with the view's heading, and input is limited to 100
    /// characters.
    /// </summary>
    private static InputField FormInput(RectTransform parent, string name, string placeholder, InputContentType type, float y)
    {
        var field = UiFactory.Input(parent, name, placeholder, type, 100);
        UiFactory.RectOf(field).Place(UiFactory.TopLeft, new Vector2(480, 46), new Vector2(24, y));
        return field;
    }

    /// <summary>
    /// Creates a caption with an empty value text beside it and returns the value, so the caller
    /// can store it for the manager to fill. The caption takes the name with "Row" added, which
    /// keeps the two objects distinct.
    /// </summary>
    private static Text InfoRow(RectTransform parent, string name, string caption, float y)
    {
        var value = UiFactory.Label(parent, name, "", Style.Body, Style.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        Row(parent, name + "Row", caption, value, y, 560, captionWidth: 150, left: 24, height: 34);
        return value;
    }

    /// <summary>A caption on the left and a control beside it, at a height from the top of the parent.</summary>
    private static void Row(Component parent, string name, string caption, Component control, float y, float width,
        float captionWidth = 170, float left = 32, float height = 48)
    {
        var label = UiFactory.Label(parent, name, caption, Style.Body, Style.TextSecondary, TextAnchor.MiddleLeft);
        // The caption is made 10 narrower than its column to keep a gap. With the defaults it
        // spans 32 to 192 and the control starts at 202.
        UiFactory.RectOf(label).Place(UiFactory.TopLeft, new Vector2(captionWidth - 10, height), new Vector2(left, y));
        UiFactory.RectOf(control).Place(UiFactory.TopLeft, new Vector2(width, height), new Vector2(left + captionWidth, y));
    }

    // ---- the leaderboard ----

    private static void LeaderboardWindow(SceneContext ctx, Canvas modal, PlayfabManager manager, AccountWindows windows)
    {
        // The manager creates rows by template key, so the builder must be registered before the
        // first leaderboard answer is shown. The row size is fixed here since a new row has no
        // layout of its own yet.
        ctx.Host.Templates.Register(LeaderboardRowTemplate, root => LeaderboardRow(root, Style.PanelLight, new Vector2(600, 42)));

        var root = UiFactory.Backdrop(modal, "LeaderboardWindow");
        var size = new Vector2(680, 620);
        var window = UiFactory.Window(root, "Leaderboard", "Weekly Drift Leaderboard", size, out var close);
        Bind.Click(close, windows, nameof(AccountWindows.CloseLeaderboard));
        windows.leaderboardWindow = root.GameObject;

        // The window's parts are stacked in 620 units of height: header 74 to 104, list 108 to
        // 498, own-rank caption 514 to 538 and own row 544 to 592. The last two are measured from
        // the bottom edge.
        var header = UiFactory.Group(window, "Header");
        header.Place(UiFactory.TopCenter, new Vector2(size.X - 64, 30), new Vector2(0, 74));
        // The header uses the same column builder as the rows, so a changed column split applies
        // to both.
        Columns(header, "Rank", "Driver", "Drift score", Style.Caption, Style.TextMuted);

        var list = UiFactory.ScrollList(window, "Rows", out _);
        // ScrollList returns the content that rows are added to. Its parent is the object to size
        // and place, so the content is left for the list to manage.
        list.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.Place(UiFactory.TopCenter, new Vector2(size.X - 64, 390), new Vector2(0, 108));
        manager.rowsParentWeekly = list.Transform;
        manager.rowPrefab = LeaderboardRowTemplate;

        var caption = UiFactory.Label(window, "OwnRankCaption", "Your rank this week", Style.Caption, Style.TextSecondary, TextAnchor.MiddleLeft);
        UiFactory.RectOf(caption).Place(UiFactory.BottomLeft, new Vector2(300, 24), new Vector2(32, -82));
        var own = UiFactory.Group(window, "WeeklyPlayerRank");
        own.Place(UiFactory.BottomCenter, new Vector2(size.X - 64, 48), new Vector2(0, -28));
        // The player's own row is a permanent object and not a template instance. Its size was set
        // by Place above, so null is passed to keep it.
        LeaderboardRow(own.GameObject, Style.AccentDark, null);
        manager.weeklyPlayerRankPrefab = own.GameObject;

        root.GameObject.SetActive(false);
    }

    // One row: rank, name and value texts, in this order in the hierarchy.
    private static void LeaderboardRow(GameObject root, Color color, Vector2? size)
    {
        // Template roots may come without a rectangle, while the own-rank group already has one;
        // the fallback serves both without adding a second.
        var rect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        if (size is { } s) rect.SizeDelta = s;
        var bg = root.AddComponent<Image>(i => { i.Color = color; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 10f; });
        bg.RaycastTarget = false;
        // The dash, empty name and zero are what a row shows until real values are written into
        // its three texts.
        Columns(rect, "-", "", "0", Style.Body, Style.TextPrimary);
    }

    /// <summary>
    /// Splits the parent by anchor fractions, so the columns follow its width. At 600 wide, the
    /// rank covers 0 to 90, the name 102 to 432 and the value 432 to 582. The labels are created in
    /// the order rank, name, value, which the rows depend on.
    /// </summary>
    private static void Columns(RectTransform parent, string rank, string name, string value, float size, Color color)
    {
        var r = UiFactory.Label(parent, "Rank", rank, size, color, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(r).AnchorMin = new Vector2(0, 0);
        UiFactory.RectOf(r).AnchorMax = new Vector2(0.15f, 1);
        // With the anchors apart, a zero SizeDelta makes the label fill exactly the span between
        // them; any other value would widen or narrow the column.
        UiFactory.RectOf(r).SizeDelta = Vector2.Zero;
        var n = UiFactory.Label(parent, "Name", name, size, color, TextAnchor.MiddleLeft);
        UiFactory.RectOf(n).AnchorMin = new Vector2(0.17f, 0);
        UiFactory.RectOf(n).AnchorMax = new Vector2(0.72f, 1);
        UiFactory.RectOf(n).SizeDelta = Vector2.Zero;
        var v = UiFactory.Label(parent, "Value", value, size, color, TextAnchor.MiddleRight, bold: true);
        UiFactory.RectOf(v).AnchorMin = new Vector2(0.72f, 0);
        UiFactory.RectOf(v).AnchorMax = new Vector2(0.97f, 1);
        UiFactory.RectOf(v).SizeDelta = Vector2.Zero;
    }

    // ---- the first-name popup ----

    private static void NamePopup(Canvas modal, PlayfabManager manager)
    {
        // Built from a plain panel and not from the Window helper, so it has no close button and
        // the Continue button is its one control besides the field.
        var root = UiFactory.Backdrop(modal, "DisplayNamePopup");
        var window = UiFactory.Panel(root, "NameWindow", Style.Panel);
        UiFactory.RectOf(window).Place(UiFactory.Center, new Vector2(540, 320));
        var title = UiFactory.Label(window, "Title", "Choose your name", Style.Title, Style.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        UiFactory.RectOf(title).Place(UiFactory.TopCenter, new Vector2(480, 56), new Vector2(0, 18));
        var hint = UiFactory.Label(window, "Hint", "This is the name other drivers see in the city.", Style.Body, Style.TextSecondary);
        UiFactory.RectOf(hint).Place(UiFactory.TopCenter, new Vector2(480, 40), new Vector2(0, 80));
        var input = UiFactory.Input(window, "NameMainMenuInput", "Your name", InputContentType.Name, 24);
        UiFactory.RectOf(input).Place(UiFactory.TopCenter, new Vector2(400, 50), new Vector2(0, 140));
        // Enter in the field and a click both run SubmitNameButtonMainMenu, which is separate from
        // the profile window's submit method and has its own input. The limit of 24 matches the
        // profile's name field.
        input.SubmitButton = Action(window, "SubmitNameMainMenuButton", "Continue", UiFactory.BottomCenter, new Vector2(220, Style.ButtonHeight),
            new Vector2(0, -28), manager, nameof(PlayfabManager.SubmitNameButtonMainMenu));
        manager.nameMainMenuInput = input;
        // The manager gets the backdrop root, so toggling it shows or hides the dimmed background
        // and the panel together.
        manager.displayNamePopup = root.GameObject;
        root.GameObject.SetActive(false);
    }
}
