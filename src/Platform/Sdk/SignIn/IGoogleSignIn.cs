namespace Platform.Sdk.SignIn;

/// <summary>The sign-in SDK for Google accounts. Sign-ins complete on one of the SDK's own threads: a faulted task
/// carries a <see cref="GoogleSignInException"/> as its first inner error.</summary>
public interface IGoogleSignIn
{
    GoogleSignInConfiguration? Configuration { get; set; }

    Task<GoogleSignInUser> SignIn();

    Task<GoogleSignInUser> SignInSilently();

    void SignOut();

    void Disconnect();
}
