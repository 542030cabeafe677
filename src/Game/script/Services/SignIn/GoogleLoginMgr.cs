using Platform.Sdk.SignIn;

/// <summary>
/// Google sign-in for compiled code, with process-wide events raised on the SDK's completion thread. Adding and
/// removing handlers is safe from any thread. The scripts use <see cref="LuaGoogleSignin"/> instead.
/// </summary>
public static class GoogleLoginMgr
{
    public static GoogleSignInConfiguration? configuration { get; private set; }

    public static event Action<GoogleSignInUser>? OnLoginSuccess;

    public static event Action<string>? OnFailed;

    public static event Action<Exception>? OnException;

    public static void GoogleLoginInfoInit(string webClientId, bool requestIDToken) =>
        configuration = new GoogleSignInConfiguration(webClientId ?? string.Empty, requestIDToken);

    /// <summary>Starts the interactive sign-in; the outcome comes back through the events.</summary>
    public static void Login()
    {
        var sdk = ServiceSdks.SignIn;
        try
        {
            var baseConfiguration = configuration ?? new GoogleSignInConfiguration(string.Empty, RequestIdToken: true);
            sdk.Configuration = baseConfiguration with { UseGameSignIn = false, RequestIdToken = true };
            // The completion runs on a worker thread, inside the host that asked.
            var host = Engine.EngineHost.Current;
            sdk.SignIn().ContinueWith(task =>
            {
                using (host?.Enter()) OnAuthenticationFinished(task);
            }, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            OnFailed?.Invoke(string.Format("OnBtnGoogleLoginClickFailed:{0}", e));
        }
    }

    public static void Signout() => ServiceSdks.SignIn.SignOut();

    public static void DisConnect() => ServiceSdks.SignIn.Disconnect();

    private static void OnAuthenticationFinished(Task<GoogleSignInUser> task)
    {
        try
        {
            if (task.IsFaulted)
            {
                var error = task.Exception!;
                if (error.InnerExceptions.Count == 0)
                    OnFailed?.Invoke("Got Unexpected Exception?!?" + error);
                else if (error.InnerExceptions[0] is GoogleSignInException signInError)
                    OnFailed?.Invoke("Got Error: " + signInError.Status + " " + signInError.Message);
                else
                    OnException?.Invoke(error.InnerExceptions[0]);
            }
            else if (task.IsCanceled)
            {
                OnFailed?.Invoke("Canceled");
            }
            else
            {
                OnLoginSuccess?.Invoke(task.Result);
            }
        }
        catch (Exception e)
        {
            // A failing handler is the caller's error; it must not be lost on the SDK's thread.
            OnException?.Invoke(e);
        }
    }

    internal static void ResetForTests()
    {
        configuration = null;
        OnLoginSuccess = null;
        OnFailed = null;
        OnException = null;
    }
}
