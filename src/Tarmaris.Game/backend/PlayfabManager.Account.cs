using Tarmaris.Backend;
using Tarmaris.Engine;

namespace Tarmaris.Game.Backend;

// The e-mail account, the device link and the display name, started from the menu's account panels.
public sealed partial class PlayfabManager
{
    public const string PasswordTooShort = "Password too short, Must be atleast 6 letters/numbers";
    public const string AccountCreated = "Account Successfully Created";
    public const string SuccessfullyLinked = "Successfully linked";
    public const string GuestName = "Guest";
    public const string PasswordChanged = "Your password has been changed; log in with it";

    /// <summary>Shown once a recovery mail was asked for; the same whether or not the address has an account.</summary>
    public const string RecoveryMailSent =
        "If an account has this address, a recovery code is on its way by mail: enter it with a new password";

    /// <summary>The recovery form: the code of the mail and the new password.</summary>
    public InputField? resetCodeInput, resetNewPasswordInput;

    private enum EmailLoginState
    {
        None,
        // Held until the device logins in flight have answered, so theirs cannot land after it.
        Waiting,
        // Sent; ends when the device is linked to the account (or a step failed).
        InFlight,
    }

    private EmailLoginState _emailLogin;
    private (string Email, string Password)? _heldEmailLogin;

    /// <summary>Registers an e-mail address, user name and password on the current (guest) account.</summary>
    public void AddUserPassword()
    {
        var password = TextOf(regPasswordInput);
        if (password.Length <= 5)
        {
            LogInfo("Password Too Short");
            ShowMessage(PasswordTooShort);
            return;
        }
        if (TryClient(out var client))
            client.AddUsernamePassword(TextOf(regUsername), TextOf(regEmailInput), password,
                Answer<AddUsernamePasswordResult>("Registration", OnAddUsernamePasswordSuccess), Failure("Registration"));
    }

    private void OnAddUsernamePasswordSuccess(AddUsernamePasswordResult result)
    {
        ShowMessage(AccountCreated);
        SetShown(userInfo_Registeration, false);
        SetShown(userInfo_Registered, true);
        AynonLogin();
    }

    /// <summary>Logs in with the e-mail login form; the device is then linked to that account.</summary>
    public void LoginButton()
    {
        if (_emailLogin != EmailLoginState.None)
        {
            LogInfo("E-mail login already on its way");
            return;
        }
        _accountEpoch++;
        _heldEmailLogin = (TextOf(logEmail), TextOf(logPassword));
        _emailLogin = EmailLoginState.Waiting;
        SendHeldEmailLogin();
    }

    private void SendHeldEmailLogin()
    {
        if (_emailLogin != EmailLoginState.Waiting || _deviceLoginsInFlight > 0 || _heldEmailLogin is not { } login) return;
        _heldEmailLogin = null;
        if (!TryClient(out var client))
        {
            _emailLogin = EmailLoginState.None;
            return;
        }
        _emailLogin = EmailLoginState.InFlight;
        client.LoginWithEmailAddress(login.Email, login.Password,
            Answer<LoginResult>("E-mail login", OnLogSuccess),
            Failure("E-mail login", settled: () => _emailLogin = EmailLoginState.None));
    }

    private void OnLogSuccess(LoginResult result)
    {
        var info = result.InfoResultPayload;
        var account = info.AccountInfo;
        var name = info.PlayerProfile?.DisplayName;
        ShowAccountTexts(account);
        SetText(displayName_Profile, name ?? "");
        SetText(displayName_Profile_Reg, name ?? "");
        SetText(PlayerNamePhoton, name ?? "");
        DisplayName = name ?? "";
        SetPlayer(result.PlayerId);
        GetVirtualCurrencies();
        ownedCars = Array.Empty<ItemInstance>();
        OwnedItemsAnswered = false;
        GetCars();
        RemoveShownCar();
        Invoke(nameof(ResetCarState), 0.5f);
        SetShown(userInfo_Login, false);
        SetShown(userInfo_Registered, true);
        LinkAndroidID();
        if (!string.IsNullOrEmpty(name))
        {
            SetText(displayName_MainMenu, name);
            SetText(displayName_Profile, name);
            SetText(PlayerNamePhoton, name);
            hasDisplayName = true;
        }
        else
        {
            SetText(displayName_MainMenu, GuestName);
            SetText(displayName_Profile, GuestName);
            hasDisplayName = false;
        }
        ReportHeldTampering();
    }

    private IShowroom? LiveShowroom() => BackendSeams.Of(Host).Showroom is { IsAlive: true } showroom ? showroom : null;

    private void RemoveShownCar()
    {
        if (LiveShowroom()?.CarHolder is { ChildCount: > 0 } holder) Destroy(holder.GetChild(0).GameObject);
        else LogInfo("No showroom car to remove after the e-mail login");
    }

    /// <summary>Shows the free car and selects it (0.5 s after an e-mail login).</summary>
    public void ResetCarState()
    {
        if (LiveShowroom() is { } showroom) showroom.ShowFreeCar();
    }

    /// <summary>Asks for a password-reset mail to the address of the login form.</summary>
    public void ResetPasswordButton()
    {
        if (TryClient(out var client))
            client.SendAccountRecoveryEmail(TextOf(logEmail),
                Answer<EmptyResult>("Password reset", _ =>
                {
                    LogInfo("Password reset successfully send");
                    ShowMessage(RecoveryMailSent);
                }), Failure("Password reset"));
    }

    /// <summary>Sets a new password with the code of the recovery mail.</summary>
    public void ResetPasswordWithCode()
    {
        var password = TextOf(resetNewPasswordInput);
        if (password.Length <= 5)
        {
            ShowMessage(PasswordTooShort);
            return;
        }
        if (TryClient(out var client))
            client.ResetPassword(TextOf(resetCodeInput).Trim(), password,
                Answer<EmptyResult>("New password", _ => ShowMessage(PasswordChanged)), Failure("New password"));
    }

    /// <summary>Moves this device's id to the logged-in account, also from another account.</summary>
    public void LinkAndroidID() => LinkDevice(DeviceKind.Android, endsEmailLogin: true);

    public void LinkIOSID() => LinkDevice(DeviceKind.IOS, endsEmailLogin: false);

    // The e-mail login is over once its Android link has answered: device logins then reach its account.
    private void LinkDevice(DeviceKind kind, bool endsEmailLogin)
    {
        void Settled()
        {
            if (endsEmailLogin) _emailLogin = EmailLoginState.None;
        }
        if (!TryClient(out var client))
        {
            Settled();
            return;
        }
        client.LinkDeviceId(kind, App.DeviceId, forceLink: true,
            Answer<EmptyResult>("Device link", _ => SetText(universalErrorMessage, SuccessfullyLinked), Settled),
            Failure("Device link", settled: Settled));
    }

    /// <summary>Sets the display name typed in the profile.</summary>
    public void SubmitNameButton() => UpdateDisplayName(nameInput, OnDisplayNameUpdate);

    /// <summary>Sets the display name typed in the first-name popup.</summary>
    public void SubmitNameButtonMainMenu() => UpdateDisplayName(nameMainMenuInput, SubmitNameButtonMainMenuUpdate);

    private void UpdateDisplayName(InputField? input, Action<DisplayNameResult> onSuccess)
    {
        if (TryClient(out var client))
            client.UpdateUserTitleDisplayName(TextOf(input), Answer("Display name", onSuccess), Failure("Display name"));
    }

    private void OnDisplayNameUpdate(DisplayNameResult result)
    {
        LogInfo("Name changed successfully");
        SetText(displayName_MainMenu, result.DisplayName);
        SetText(displayName_Profile, result.DisplayName);
        SetText(PlayerNamePhoton, result.DisplayName);
        hasDisplayName = true;
        DisplayName = result.DisplayName;
    }

    private void SubmitNameButtonMainMenuUpdate(DisplayNameResult result)
    {
        LogInfo("Name changed successfully");
        SetText(displayName_MainMenu, result.DisplayName);
        SetText(displayName_Profile, result.DisplayName);
        hasDisplayName = true;
        DisplayName = result.DisplayName;
        SetShown(displayNamePopup, false);
        ActivateButtons();
    }

    /// <summary>Shows the guest or the registered panel, as the last device login found the account.</summary>
    public void CheckLoginState()
    {
        SetShown(userInfo_Login, false);
        SetShown(userInfo_Guest, !hasAccount);
        SetShown(userInfo_Registered, hasAccount);
    }
}
