/*
 * Holds the paths as constants, so that a path is spelled in one place. Each starts with a slash,
 * and BackendSettings in the client trims that slash off Health and Time before joining them to
 * the service address.
 */
namespace Tarmaris.Backend;

/// <summary>The request paths and the JSON settings that both ends of the wire use.</summary>
public static class BackendRoutes
{
    public const string Health = "/health";
    public const string Time = "/time";
    public const string LoginDevice = "/auth/device";
    public const string LoginEmail = "/auth/email";
    public const string RecoveryEmail = "/auth/recovery-email";
    public const string ResetPassword = "/auth/reset-password";
    public const string AddUsernamePassword = "/account/add-username-password";
    public const string LinkDevice = "/account/link-device";
    public const string DisplayName = "/account/display-name";
    public const string ReportTamper = "/account/report-tamper";
    public const string Inventory = "/economy/inventory";
    public const string Purchase = "/economy/purchase";
    public const string SubtractCurrency = "/economy/subtract-currency";
    public const string RedeemCoupon = "/economy/redeem-coupon";
    public const string Catalog = "/economy/catalog";
    public const string TitleData = "/title/data";
    public const string UpdateStatistics = "/stats/update";
    public const string Leaderboard = "/stats/leaderboard";
    public const string LeaderboardAround = "/stats/leaderboard-around";
    public const string CloudFunction = "/cloud/execute";
}
