/*
 * Turns a refusal into an exception that carries an error code, a message and an HTTP status. The
 * status is settled once, at construction, and does not change afterwards. StatusOf is static, so
 * a status can also be had for a code without building an exception.
 */
namespace Tarmaris.Backend.Service;

/// <summary>A refusal: the request changes nothing and the caller gets the code and message.</summary>
internal sealed class BackendException(BackendErrorCode code, string message, int? status = null) : Exception(message)
{
    public BackendErrorCode Code { get; } = code;

    /// <summary>
    /// A status passed by the thrower wins over the table; with null, InsufficientFunds for example
    /// gives 409.
    /// </summary>
    public int Status { get; } = status ?? StatusOf(code);

    /// <summary>
    /// A code without an arm here falls through to 400, so a new BackendErrorCode compiles unlisted
    /// and is reported as a bad request. The 409 group holds refusals that depend on stored state,
    /// such as a taken name or a spent coupon.
    /// </summary>
    public static int StatusOf(BackendErrorCode code) => code switch
    {
        BackendErrorCode.BodyTooLarge => 413,
        BackendErrorCode.NotLoggedIn or BackendErrorCode.SessionExpired or BackendErrorCode.InvalidCredentials => 401,
        BackendErrorCode.AccountBanned or BackendErrorCode.Forbidden or BackendErrorCode.ItemNotGrantable => 403,
        BackendErrorCode.AccountNotFound or BackendErrorCode.UnknownItem or BackendErrorCode.UnknownPlayer
            or BackendErrorCode.UnknownCoupon or BackendErrorCode.UnknownStatistic or BackendErrorCode.UnknownFunction
            or BackendErrorCode.NotFound => 404,
        BackendErrorCode.EmailTaken or BackendErrorCode.UsernameTaken or BackendErrorCode.AccountAlreadyRegistered
            or BackendErrorCode.DeviceLinkedToOtherAccount or BackendErrorCode.PriceMismatch
            or BackendErrorCode.InsufficientFunds or BackendErrorCode.BalanceOverflow or BackendErrorCode.AlreadyOwned
            or BackendErrorCode.ItemNotOwned or BackendErrorCode.NoUnusedPayment or BackendErrorCode.NoPaidSpin
            or BackendErrorCode.NoOpenOffer or BackendErrorCode.PaymentBelowPrice
            or BackendErrorCode.CouponAlreadyRedeemed or BackendErrorCode.CouponExhausted
            or BackendErrorCode.IdempotencyKeyReused or BackendErrorCode.ReceiverBanned => 409,
        BackendErrorCode.RewardBudgetExhausted or BackendErrorCode.TooManyAttempts => 429,
        BackendErrorCode.InternalError => 500,
        BackendErrorCode.ServiceUnavailable => 503,
        _ => 400,
    };
}
