namespace Tessel.Leaderboard.Wire;

/// <summary>The <c>code</c> values the service answers with.</summary>
internal enum ResultCode
{
    Ok = 0,
    InvalidField = 1,
    BodyTooLarge = 2,
    WrongContentType = 3,
    TooManyRequests = 4,
    StoreUnavailable = 5,
}
