using NLua;

/// <summary>Rewarded ads, Google sign-in and reminders for the scripts.</summary>
public static partial class STCore
{
    /// <summary>Pre-loads a rewarded video; false while another request is active or without an ads manager.</summary>
    public static bool CacheRewardAds(string adUnitId) => AdsMgr.Instance?.CacheVideAd(adUnitId) ?? false;

    /// <summary>Plays a rewarded video; the callback gets (ad unit, custom data, result as an integer) for this ad unit
    /// only. False while another request is active or without an ads manager. The custom data stays here.</summary>
    public static bool PlayRewardAds(string adUnitId, string sceneId, string customData, LuaFunction? callback)
    {
        if (AdsMgr.Instance is not { } ads) return false;
        adUnitId ??= string.Empty;
        var function = ScriptFunction(callback);
        return ads.PlayRewardVideoAd(adUnitId, sceneId, (unit, result) =>
        {
            if (unit == adUnitId) function?.Call(unit, customData, (int)result);
        });
    }

    /// <summary>Starts the interactive Google sign-in; the callback gets the result table in a later frame.</summary>
    public static void GoogleSignIn(LuaFunction? callback)
    {
        LuaGoogleSignin.Init();
        LuaGoogleSignin.Instance!.OnSignIn(ScriptFunction(callback));
    }

    public static void GoogleSignOut()
    {
        LuaGoogleSignin.Init();
        var signIn = LuaGoogleSignin.Instance!;
        signIn.OnSignOut();
        signIn.OnDisconnect();
    }

    /// <summary>Queues a reminder without identifier, shown when the game is in the background.</summary>
    public static void AddBackgroundNotification(string title, string content, float delaySeconds) =>
        MobileNotificationsMgr.Instance.AddBackgroundNotification(title, content, delaySeconds);

    /// <summary>Queues a reminder that replaces a pending one of the same identifier.</summary>
    public static void AddBackgroundNotification(string identifier, string title, string content, float delaySeconds) =>
        MobileNotificationsMgr.Instance.AddBackgroundNotification(identifier, title, content, delaySeconds);

    public static void RemoveBackgroundNotification(string identifier) =>
        MobileNotificationsMgr.Instance.RemoveBackgroundNotification(identifier);

    private static LuaScriptFunction? ScriptFunction(LuaFunction? callback) =>
        LuaMgr.Instance?.Env is { IsDisposed: false } env ? LuaScriptFunction.From(env, callback) : null;
}
