namespace Ostrelan.Services.Http;

/// <summary>
/// An error record: the service's error code and its name, a message for people, and the HTTP status.
/// The backend answers it as it is; the match-record service in its own form (status 500, "error" and "code").
/// </summary>
public sealed record ServiceError(int Code, string Name, string Message, int Status)
{
    public static ServiceError InvalidParams(string message) => new(1000, "InvalidParams", message, 400);

    public static ServiceError AccountNotFound(string message = "No account is linked to that id.") => new(1001, "AccountNotFound", message, 404);

    public static ServiceError AccountBanned() => new(1002, "AccountBanned", "The account is banned.", 403);

    public static ServiceError AccountAlreadyLinked() => new(1011, "AccountAlreadyLinked", "The account already has another id of that kind linked.", 409);

    public static ServiceError LinkedAccountAlreadyClaimed() => new(1012, "LinkedAccountAlreadyClaimed", "Another account holds that id.", 409);

    /// <summary>A Google sign-in code that was never handed out, is used already or has expired.</summary>
    public static ServiceError InvalidGoogleToken() => new(1008, "InvalidGoogleToken", "The Google sign-in code is not valid: unknown, used or expired.", 401);

    public static ServiceError NotLinked() => new(1013, "AccountNotLinked", "That id is not linked to the account.", 404);

    public static ServiceError NameNotAvailable() => new(1058, "NameNotAvailable", "Another player has that name.", 409);

    public static ServiceError NotAuthenticated(string message) => new(1074, "NotAuthenticated", message, 401);

    public static ServiceError NotAuthorized(string message) => new(1089, "NotAuthorized", message, 403);

    public static ServiceError GameNotFound(string id) => new(1100, "GameNotFound", $"No game \"{id}\" is recorded.", 404);

    public static ServiceError NoGameToSpectate() => new(1101, "NoGameToSpectate", "No game is running.", 404);

    public static ServiceError UnknownOperation(string name) => new(1102, "UnknownOperation", $"No operation \"{name}\".", 404);

    public static ServiceError ItemNotFound(string message) => new(1103, "ItemNotFound", message, 404);

    public static ServiceError InsufficientFunds(string currency) => new(1059, "InsufficientFunds", $"The balance of {currency} is too low for this order.", 400);

    public static ServiceError PurchaseDoesNotExist() => new(1140, "PurchaseDoesNotExist", "The player holds no order of that id.", 404);

    public static ServiceError InvalidPurchaseState(string message) => new(1141, "InvalidPurchaseState", message, 409);

    public static ServiceError InvalidReceipt(string message) => new(1142, "InvalidReceipt", message, 400);

    public static ServiceError ReceiptAlreadyUsed() => new(1143, "ReceiptAlreadyUsed", "Another player's purchase holds this receipt.", 409);

    public static ServiceError InvalidPaymentOption(string message) => new(1144, "InvalidPaymentOption", message, 400);

    /// <summary>The services failed (the database stayed locked, a disk error); the caller may try again.</summary>
    public static ServiceError Unavailable() => new(1123, "ServiceUnavailable", "The services could not answer; try again.", 503);

    public ServiceException ToException() => new(this);
}

/// <summary>Ends a request with its error record.</summary>
public sealed class ServiceException(ServiceError error) : Exception(error.Message)
{
    public ServiceError Error { get; } = error;
}
