namespace PlayFab;

/// <summary>The backend's error codes that the game tells apart; any other code keeps its number.</summary>
public enum PlayFabErrorCode
{
    Unknown = 1,

    /// <summary>No answer reached the client (unreachable, refused, timed out).</summary>
    ConnectionError = 2,

    /// <summary>An answer came that is not the backend's JSON.</summary>
    JsonParseError = 3,

    InvalidParams = 1000,
    AccountNotFound = 1001,
    AccountBanned = 1002,
    AccountAlreadyLinked = 1011,
    LinkedAccountAlreadyClaimed = 1012,
    AccountNotLinked = 1013,
    NameNotAvailable = 1058,
    InsufficientFunds = 1059,
    NotAuthenticated = 1074,
    NotAuthorized = 1089,
    ServiceUnavailable = 1123,
    PurchaseDoesNotExist = 1140,
    InvalidPurchaseState = 1141,
    InvalidReceipt = 1142,
    ReceiptAlreadyUsed = 1143,
    InvalidPaymentOption = 1144,
}
