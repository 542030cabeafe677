using Platform.Sdk.SignIn;

/// <summary>The outcome of one sign-in as the scripts get it; the texts are set only when it succeeded.</summary>
public sealed class GoogleSigninResult
{
    public bool isSuccess;
    public string? AuthCode;
    public string? Email;
    public string? IdToken;
    public string? DisplayName;
    public string? GivenName;
    public string? FamilyName;
    public string? UserId;

    public static GoogleSigninResult Failure() => new();

    public static GoogleSigninResult Success(GoogleSignInUser user) => new()
    {
        isSuccess = true,
        AuthCode = user.AuthCode,
        Email = user.Email,
        IdToken = user.IdToken,
        DisplayName = user.DisplayName,
        GivenName = user.GivenName,
        FamilyName = user.FamilyName,
        UserId = user.UserId,
    };
}
