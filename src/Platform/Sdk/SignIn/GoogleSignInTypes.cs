namespace Platform.Sdk.SignIn;

/// <summary>How a sign-in asks: the server's web client id, whether an id token is wanted, and game sign-in.</summary>
public sealed record GoogleSignInConfiguration(string WebClientId, bool RequestIdToken, bool UseGameSignIn = false);

/// <summary>The signed-in account as the provider gives it.</summary>
public sealed record GoogleSignInUser(
    string? AuthCode,
    string? Email,
    string? IdToken,
    string? DisplayName,
    string? GivenName,
    string? FamilyName,
    string? UserId);

/// <summary>Why a sign-in failed.</summary>
public enum GoogleSignInStatus
{
    Error,
    Canceled,
    ApiNotConnected,
    NetworkError,
    DeveloperError,
    InvalidAccount,
    Timeout,
}

/// <summary>A sign-in error of the provider, with its status.</summary>
public sealed class GoogleSignInException : Exception
{
    public GoogleSignInException(GoogleSignInStatus status, string message) : base(message)
    {
        Status = status;
    }

    public GoogleSignInStatus Status { get; }
}
