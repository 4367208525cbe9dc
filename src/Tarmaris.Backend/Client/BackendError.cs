namespace Tarmaris.Backend;

/// <summary>Why a request was refused. The service sends the name; the client adds its own for transport faults.</summary>
public enum BackendErrorCode
{
    InvalidRequest,
    BodyTooLarge,
    UnknownTitle,
    NotLoggedIn,
    SessionExpired,
    AccountNotFound,
    AccountBanned,
    InvalidCredentials,
    InvalidEmail,
    InvalidUsername,
    InvalidPassword,
    InvalidDisplayName,
    EmailTaken,
    UsernameTaken,
    AccountAlreadyRegistered,
    DeviceLinkedToOtherAccount,
    InvalidResetToken,
    UnknownCatalogVersion,
    UnknownItem,
    UnknownCurrency,
    NotSoldForCurrency,
    PriceMismatch,
    AmountOutOfRange,
    InsufficientFunds,
    BalanceOverflow,
    AlreadyOwned,
    ItemNotGrantable,
    ItemNotOwned,
    NoUnusedPayment,
    NoOpenOffer,
    PaymentBelowPrice,
    NoPaidSpin,
    UnknownPlayer,
    Forbidden,
    UnknownCoupon,
    CouponAlreadyRedeemed,
    CouponExhausted,
    UnknownStatistic,
    UnknownFunction,
    NotFound,
    ServiceUnavailable,
    Timeout,
    InvalidAnswer,
    InternalError,
}

/// <summary>
/// A failed request, as the game shows it: <see cref="ErrorMessage"/> is the service's reason and
/// <see cref="Report"/> names the operation too. Neither ever holds a ticket, a password or a stack trace.
/// </summary>
public sealed class BackendError
{
    public BackendError(string operation, BackendErrorCode code, string errorMessage, int? httpStatus = null)
    {
        Operation = operation;
        Code = code;
        ErrorMessage = errorMessage;
        HttpStatus = httpStatus;
    }

    /// <summary>The client operation that failed, e.g. "PurchaseItem".</summary>
    public string Operation { get; }

    public BackendErrorCode Code { get; }

    /// <summary>Why it failed, in words a player can read.</summary>
    public string ErrorMessage { get; }

    /// <summary>The HTTP status of the answer; none when the service was not reached.</summary>
    public int? HttpStatus { get; }

    /// <summary>What failed and why, one line: "PurchaseItem failed: Not enough DM ...".</summary>
    public string Report => $"{Operation} failed: {ErrorMessage}";

    public string GenerateErrorReport() => Report;

    public override string ToString() => Report;
}
