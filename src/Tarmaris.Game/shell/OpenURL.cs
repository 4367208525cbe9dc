using Tarmaris.Engine;

namespace Tarmaris.Game.Shell;

/// <summary>The studio's social pages and chat-server invite, opened in the system browser; the addresses are settings.</summary>
public sealed class OpenURL : Component
{
    public string instagramLink = "";
    public string facebookLink = "";
    public string discordLink = "";
    public string tiktokLink = "";

    public void OpenInstagram() => Open(instagramLink);
    public void OpenFacebook() => Open(facebookLink);
    public void OpenDiscord() => Open(discordLink);
    public void OpenTiktok() => Open(tiktokLink);

    private void Open(string link)
    {
        if (string.IsNullOrWhiteSpace(link)) { Log.Warning("This link is not set."); return; }
        App.OpenUrl(link);
    }
}
