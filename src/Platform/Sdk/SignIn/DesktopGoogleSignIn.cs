using Engine;

namespace Platform.Sdk.SignIn;

/// <summary>
/// Google sign-in on the desktop, where there is no sign-in service: every sign-in completes on a worker thread as a
/// failure with status <see cref="GoogleSignInStatus.ApiNotConnected"/> and a plain reason; no token is ever made up.
/// Sign-out and disconnect only log.
/// </summary>
public sealed class DesktopGoogleSignIn : IGoogleSignIn
{
    public const string UnavailableMessage = "Google sign-in is not available on the desktop build";

    public GoogleSignInConfiguration? Configuration { get; set; }

    public Task<GoogleSignInUser> SignIn() => Unavailable();

    public Task<GoogleSignInUser> SignInSilently() => Unavailable();

    public void SignOut() => Log.Info("Google sign-in: no account to sign out on the desktop");

    public void Disconnect() => Log.Info("Google sign-in: no account to disconnect on the desktop");

    static Task<GoogleSignInUser> Unavailable() => Task.Run(Fail);

    static GoogleSignInUser Fail() => throw new GoogleSignInException(GoogleSignInStatus.ApiNotConnected, UnavailableMessage);
}
