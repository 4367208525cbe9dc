using Tarmaris.Engine;

namespace Tarmaris.Game.Backend;

/// <summary>
/// Opens and closes the menu's account windows (profile, leaderboard) and moves the profile between its
/// guest, registration, login and registered views. The backend client decides guest or registered.
/// </summary>
public sealed class AccountWindows : Component
{
    public PlayfabManager? manager;
    public GameObject? profileWindow;
    public GameObject? leaderboardWindow;

    /// <summary>The view that takes the code of a recovery mail and a new password.</summary>
    public GameObject? passwordResetView;

    public void OpenProfile()
    {
        Show(profileWindow, true);
        Show(passwordResetView, false);
        manager?.CheckLoginState();
    }

    public void CloseProfile() => Show(profileWindow, false);

    /// <summary>From the guest view to the registration form.</summary>
    public void ShowRegistration() => SwitchTo(manager?.userInfo_Registeration);

    /// <summary>From the guest or registered view to the e-mail login form.</summary>
    public void ShowLogin() => SwitchTo(manager?.userInfo_Login);

    /// <summary>From the login form to the recovery code form.</summary>
    public void ShowPasswordReset() => SwitchTo(passwordResetView);

    public void OpenLeaderboard() => Show(leaderboardWindow, true);

    public void CloseLeaderboard() => Show(leaderboardWindow, false);

    private void SwitchTo(GameObject? view)
    {
        if (manager is null) return;
        Show(manager.userInfo_Guest, false);
        Show(manager.userInfo_Registered, false);
        Show(manager.userInfo_Registeration, view == manager.userInfo_Registeration);
        Show(manager.userInfo_Login, view == manager.userInfo_Login);
        Show(passwordResetView, view == passwordResetView);
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (GameObject.Exists(go)) go!.SetActive(shown);
    }
}
