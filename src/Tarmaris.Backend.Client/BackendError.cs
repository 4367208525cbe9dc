namespace Tarmaris.Backend;

/// <summary>
/// A failed request. <see cref="ErrorMessage"/> says what happened in the player's words and is what the game
/// shows; <see cref="Report"/> adds the operation and any technical detail, for the log. Neither ever holds a
/// ticket, a password or a stack trace.
/// </summary>
public sealed class BackendError
{
    public BackendError(string operation, BackendErrorCode code, string errorMessage, int? httpStatus = null, string? detail = null)
    {
        Operation = operation;
        Code = code;
        ErrorMessage = errorMessage;
        HttpStatus = httpStatus;
        Detail = detail;
    }

    /// <summary>What the log needs besides the message: the address asked, the fault; none for a refusal.</summary>
    public string? Detail { get; }

    /// <summary>The client operation that failed, e.g. "PurchaseItem".</summary>
    public string Operation { get; }

    public BackendErrorCode Code { get; }

    /// <summary>What happened, in words a player reads: "Not enough diamonds: you have 50, this costs 1,000".</summary>
    public string ErrorMessage { get; }

    /// <summary>The HTTP status of the answer; none when the service was not reached.</summary>
    public int? HttpStatus { get; }

    /// <summary>For the log, one line: "PurchaseItem failed: Not enough diamonds ..." and the detail, if any.</summary>
    public string Report => $"{Operation} failed: {ErrorMessage}" + (Detail is null ? "" : $" [{Detail}]");

    public string GenerateErrorReport() => Report;

    public override string ToString() => Report;
}
