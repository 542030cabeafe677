using Engine;
using NLua;
using Platform.Sdk.SignIn;

/// <summary>
/// Connects the scripts to Google sign-in: a sign-in completes on the SDK's thread, which only stores the result;
/// the next rendered frame converts it to a table and calls the waiting script callback once, on the main thread.
/// Lives on the persistent object "GoogleSignin" made by <see cref="Init"/>.
/// </summary>
public sealed class LuaGoogleSignin : Component
{
    public const string ObjectName = "GoogleSignin";

    public static LuaGoogleSignin? Instance { get => GameContext.Current.Get<LuaGoogleSignin>(); private set => GameContext.Current.Set(value); }

    /// <summary>The web client id of the game server's registration with the sign-in provider (a setting).</summary>
    public string webClientId = string.Empty;

    private GoogleSignInConfiguration configuration = new(string.Empty, RequestIdToken: true);
    private IScriptFunction? signinCallBack;
    private GoogleSigninResult? signinResult;

    /// <summary>The completion step of the last sign-in started, for tests that wait for the SDK's thread.</summary>
    internal Task? LastCompletion { get; private set; }

    internal bool HasPendingResult => Volatile.Read(ref signinResult) != null;

    /// <summary>Makes the manager once; true.</summary>
    public static bool Init()
    {
        if (!Engine.Object.Alive(Instance))
        {
            var obj = new SceneObject(ObjectName);
            obj.KeepAcrossScenes();
            obj.AddComponent<LuaGoogleSignin>();
        }
        return true;
    }

    protected override void Awake()
    {
        Instance = this;
        webClientId = GameSettings.Current.SignInWebClientId;
        configuration = new GoogleSignInConfiguration(webClientId, RequestIdToken: true);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts the interactive sign-in; its result goes to <paramref name="callback"/>.</summary>
    public void OnSignIn(IScriptFunction? callback)
    {
        signinCallBack = callback;
        BeginSignIn(configuration with { UseGameSignIn = false, RequestIdToken = true }, "Calling GoogleSignin SignIn", silent: false);
    }

    /// <summary>Starts the silent sign-in; the stored callback stays as it is.</summary>
    public void OnSignInSilently() =>
        BeginSignIn(configuration with { UseGameSignIn = false, RequestIdToken = true }, "Calling SignIn Silently", silent: true);

    /// <summary>Starts the game sign-in (no id token).</summary>
    public void OnGamesSignIn() =>
        BeginSignIn(configuration with { UseGameSignIn = true, RequestIdToken = false }, "Calling Games SignIn", silent: false);

    public void OnSignOut()
    {
        Log.Info("Calling GoogleSignin SignOut");
        ServiceSdks.SignIn.SignOut();
    }

    public void OnDisconnect()
    {
        Log.Info("Calling GoogleSignin Disconnect");
        ServiceSdks.SignIn.Disconnect();
    }

    private void BeginSignIn(GoogleSignInConfiguration signInConfiguration, string message, bool silent)
    {
        var sdk = ServiceSdks.SignIn;
        sdk.Configuration = signInConfiguration;
        Log.Info(message);
        Task<GoogleSignInUser> signIn;
        try
        {
            signIn = silent ? sdk.SignInSilently() : sdk.SignIn();
        }
        catch (Exception e)
        {
            signIn = Task.FromException<GoogleSignInUser>(e);
        }
        var host = EngineHost.Current;
        LastCompletion = signIn.ContinueWith(task =>
        {
            using (host?.Enter()) OnAuthenticationFinished(task);
        }, TaskScheduler.Default);
    }

    /// <summary>On the SDK's completion thread: logs the outcome and stores the result, nothing more.</summary>
    private void OnAuthenticationFinished(Task<GoogleSignInUser> task)
    {
        GoogleSigninResult result;
        if (task.IsFaulted)
        {
            var error = task.Exception!;
            if (error.InnerExceptions.Count > 0 && error.InnerExceptions[0] is GoogleSignInException signInError)
                Log.Info("GoogleSignin Error: " + signInError.Status + " " + signInError.Message);
            else
                Log.Info("GoogleSignin Exception:" + error);
            result = GoogleSigninResult.Failure();
        }
        else if (task.IsCanceled)
        {
            Log.Info("GoogleSignin Canceled");
            result = GoogleSigninResult.Failure();
        }
        else
        {
            var user = task.Result;
            Log.Info("GoogleSignin success: " + user.DisplayName);
            result = GoogleSigninResult.Success(user);
        }
        Interlocked.Exchange(ref signinResult, result);
    }

    /// <summary>Delivers a stored result to the stored callback, once.</summary>
    protected override void Update()
    {
        var result = Interlocked.Exchange(ref signinResult, null);
        if (result == null) return;
        // Both are taken before the call, so a failing script cannot get the same result again next frame.
        var callback = signinCallBack;
        signinCallBack = null;
        if (LuaMgr.Instance?.Env is not { IsDisposed: false } env) return;
        using var table = ToTable(env, result);
        callback?.Call(table);
    }

    private static LuaTable ToTable(LuaEnv env, GoogleSigninResult result)
    {
        var table = env.NewTable();
        table["isSuccess"] = result.isSuccess;
        SetText(table, "AuthCode", result.AuthCode);
        SetText(table, "Email", result.Email);
        SetText(table, "IdToken", result.IdToken);
        SetText(table, "DisplayName", result.DisplayName);
        SetText(table, "GivenName", result.GivenName);
        SetText(table, "FamilyName", result.FamilyName);
        SetText(table, "UserId", result.UserId);
        return table;
    }

    private static void SetText(LuaTable table, string key, string? value)
    {
        if (value != null) table[key] = value;
    }

    internal static void ResetForTests()
    {
        if (Engine.Object.Alive(Instance)) Engine.Object.Destroy(Instance.SceneObject);
        Instance = null;
    }
}
