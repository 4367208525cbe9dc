/*
 * Carries a coupon GameContent checked; MaxRedemptions is null or above 0.
 */
namespace Tarmaris.Backend;

public sealed record Coupon(string Code, Grants Grants, int? MaxRedemptions);
