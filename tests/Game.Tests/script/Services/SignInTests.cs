/*
 * Drives Google sign-in by two routes: the script call STCore.GoogleSignIn with a Lua callback,
 * and GoogleLoginMgr with its static events. On the script route a result finished on a worker
 * thread is held as pending until an engine frame hands it to the callback, so those tests wait
 * for the completion and then step frames. On the login route the events arrive without a frame,
 * and a small listener collects them. The services keep static state, so a test builds its
 * ServicesFixture, which resets them, before it installs a fake SDK.
 */
using Engine;
using Platform.Sdk.SignIn;

namespace Game.Tests.Script.Services;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others of the "Engine"
/// collection, which use the same statics.
/// </summary>
[Collection("Engine")]
public class SignInTests
{
    /// <summary>
    /// The fields hold different texts, so a swapped or missing one shows in the joined line that
    /// the callback records.
    /// </summary>
    private static readonly GoogleSignInUser User = new("auth-1", "ann@example.com", "id-token-1", "Ann Lee", "Ann", "Lee", "uid-1");

    // Records each callback call as the table's fields in a fixed order.
    private const string RecordingCallback = """
        calls = {}
        function onSignIn(result)
          local keys = { 'isSuccess', 'AuthCode', 'Email', 'IdToken', 'DisplayName', 'GivenName', 'FamilyName', 'UserId' }
          local parts = {}
          for i, key in ipairs(keys) do parts[i] = tostring(result[key]) end
          calls[#calls + 1] = table.concat(parts, ',')
        end
        """;

    /// <summary>
    /// The fixture comes first because its constructor resets ServiceSdks, which would undo a fake
    /// installed earlier. The caller owns the returned fixture and must dispose it, hence the
    /// "using var _" in the tests.
    /// </summary>
    private static (ServicesFixture Services, FakeGoogleSignIn Sdk) WithFakeSdk()
    {
        var services = new ServicesFixture();
        var sdk = new FakeGoogleSignIn();
        ServiceSdks.Use(signIn: sdk);
        services.Lua.Run(RecordingCallback);
        return (services, sdk);
    }

    /// <summary>
    /// Calls are joined with '|' in Lua and split again here. With no calls the joined text is
    /// empty, and dropping empty entries turns it into an empty array instead of one blank call.
    /// </summary>
    private static string[] Calls(ServicesFixture services) =>
        ((string)services.Lua.Value("table.concat(calls, '|')")!).Split('|', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Needs a sign-in to have been started, since Instance and LastCompletion are taken as not
    /// null. It ends when the completion has been handled, not when the callback has run; that
    /// still takes a frame.
    /// </summary>
    private static void WaitForCompletion() => Assert.True(LuaGoogleSignin.Instance!.LastCompletion!.Wait(TimeSpan.FromSeconds(10)));

    [Fact]
    public void OnTheDesktopSignInFailsWithAClearReasonAndTheCallbackRunsOnceInTheNextFrame()
    {
        using var services = new ServicesFixture();
        services.Lua.Run(RecordingCallback);

        services.Lua.Run("STCore.GoogleSignIn(onSignIn)");
        WaitForCompletion();
        // The completion is done but no frame has run, so the callback must not have been called
        // yet.
        Assert.Empty(Calls(services));

        services.Frame();
        // Further frames would show a second delivery if the result or the callback were kept.
        services.Frames(3);

        // A failure table carries only isSuccess; the seven missing fields read as nil through
        // tostring.
        Assert.Equal(["false,nil,nil,nil,nil,nil,nil,nil"], Calls(services));
        Assert.Contains("Calling GoogleSignin SignIn", services.InfoLines());
        Assert.Contains("GoogleSignin Error: ApiNotConnected " + DesktopGoogleSignIn.UnavailableMessage, services.InfoLines());
    }

    [Fact]
    public void ASuccessCompletedOnAWorkerThreadReachesTheCallbackOnceWithEveryField()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        services.Lua.Run("STCore.GoogleSignIn(onSignIn)");
        // A frame before the SDK answers has nothing to deliver and must leave the callback
        // waiting.
        services.Frame();

        sdk.CompleteOnWorker(source => source.SetResult(User));
        WaitForCompletion();
        // The worker only leaves its result as pending; the Lua callback is not run on that
        // thread.
        Assert.True(LuaGoogleSignin.Instance!.HasPendingResult);
        Assert.Empty(Calls(services));
        services.Frames(3);

        Assert.Equal(["true,auth-1,ann@example.com,id-token-1,Ann Lee,Ann,Lee,uid-1"], Calls(services));
        Assert.Contains("GoogleSignin success: Ann Lee", services.InfoLines());
        // The log may name the user, but the ID token and the auth code must stay out of it.
        Assert.DoesNotContain(services.Logs.Entries, entry => entry.Message.Contains("id-token-1") || entry.Message.Contains("auth-1"));
    }

    [Fact]
    public void ACancelledSignInGivesAFailureTable()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        services.Lua.Run("STCore.GoogleSignIn(onSignIn)");

        sdk.CompleteOnWorker(source => source.SetCanceled());
        WaitForCompletion();
        services.Frame();

        Assert.Equal(["false,nil,nil,nil,nil,nil,nil,nil"], Calls(services));
        Assert.Contains("GoogleSignin Canceled", services.InfoLines());
    }

    [Fact]
    public void AnErrorOfAnotherKindIsLoggedAsAnExceptionAndStillAnswered()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        services.Lua.Run("STCore.GoogleSignIn(onSignIn)");

        // A TimeoutException is not a GoogleSignInException, so it is logged under "GoogleSignin
        // Exception:" with its message, and the script still gets its failure table.
        sdk.CompleteOnWorker(source => source.SetException(new TimeoutException("no answer")));
        WaitForCompletion();
        services.Frame();

        Assert.Equal(["false,nil,nil,nil,nil,nil,nil,nil"], Calls(services));
        Assert.Contains(services.InfoLines(), line => line.StartsWith("GoogleSignin Exception:") && line.Contains("no answer"));
    }

    [Fact]
    public void ALaterCompletionAfterDeliveryIsDroppedForWantOfACallback()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        services.Lua.Run("STCore.GoogleSignIn(onSignIn)");
        sdk.CompleteOnWorker(source => source.SetResult(User));
        WaitForCompletion();
        services.Frame();

        // The first delivery used up the script callback and the silent sign-in brings none, so
        // its result is taken off the pending state without a second call.
        LuaGoogleSignin.Instance!.OnSignInSilently();
        sdk.CompleteOnWorker(source => source.SetResult(User));
        WaitForCompletion();
        services.Frames(2);

        Assert.Single(Calls(services));
        Assert.False(LuaGoogleSignin.Instance.HasPendingResult);
        Assert.Contains("Calling SignIn Silently", services.InfoLines());
    }

    [Fact]
    public void ANewSignInBeforeDeliveryReplacesTheCallbackAndTheFirstResultGoesToIt()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        // Both sign-ins start before any frame, so the second callback replaces the first while
        // two SDK requests are open.
        services.Lua.Run("""
            STCore.GoogleSignIn(function() calls[#calls + 1] = 'first' end)
            STCore.GoogleSignIn(function() calls[#calls + 1] = 'second' end)
            """);

        sdk.CompleteOnWorker(source => source.SetResult(User));
        // Waits for the pending flag, as only one of the two open requests has been completed at
        // this point.
        Assert.True(SpinWait.SpinUntil(() => LuaGoogleSignin.Instance!.HasPendingResult, TimeSpan.FromSeconds(10)));
        services.Frame();
        sdk.CompleteOnWorker(source => source.SetResult(User));
        WaitForCompletion();
        services.Frames(2);

        // Two results give one call: the first result goes to the second callback, and the other
        // finds no callback left.
        Assert.Equal(["second"], Calls(services));
    }

    [Fact]
    public void AFailingScriptCallbackIsNotCalledAgain()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        services.Lua.Run("STCore.GoogleSignIn(function() calls[#calls + 1] = 'called'; error('script broke') end)");
        sdk.CompleteOnWorker(source => source.SetResult(User));
        WaitForCompletion();

        // The callback raises its error in the first of these frames; the other two show that it
        // was let go despite the error.
        services.Frames(3);

        Assert.Equal(["called"], Calls(services));
        Assert.Contains(services.Logs.Entries, entry => entry.Type == LogType.Exception && entry.Message.Contains("script broke"));
    }

    [Fact]
    public void TheSignInsSetTheirConfigurationFromTheWebClientIdSetting()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        // Must follow the fixture, whose constructor installs settings parsed from an empty
        // object.
        GameSettings.UseForTests(GameSettings.Parse("""{ "SignInWebClientId": "12345-abc.apps.example.com" }"""));

        Assert.True(LuaGoogleSignin.Init());
        var signIn = LuaGoogleSignin.Instance!;
        // A repeated Init also returns true and keeps the existing instance.
        Assert.True(LuaGoogleSignin.Init());
        Assert.Same(signIn, LuaGoogleSignin.Instance);
        // A null callback is accepted; the sign-in still starts and sets its configuration.
        signIn.OnSignIn(null);
        signIn.OnGamesSignIn();
        signIn.OnSignInSilently();

        Assert.Equal("12345-abc.apps.example.com", signIn.webClientId);
        // After the client id come RequestIdToken and UseGameSignIn. The plain and the silent
        // sign-in ask for the ID token, and the games sign-in sets the other flag instead.
        Assert.Equal(
            [new GoogleSignInConfiguration("12345-abc.apps.example.com", true, false),
             new GoogleSignInConfiguration("12345-abc.apps.example.com", false, true),
             new GoogleSignInConfiguration("12345-abc.apps.example.com", true, false)],
            sdk.ConfigurationsUsed);
        // Two Init calls must leave a single scene object of this name.
        Assert.Single(SceneObject.FindAllWithTag(SceneObject.Untagged), o => o.Name == LuaGoogleSignin.ObjectName);
        Assert.DoesNotContain(services.Logs.Entries, entry => entry.Message.Contains("12345-abc"));
    }

    [Fact]
    public void SignOutSignsOutAndDisconnects()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;

        services.Lua.Run("STCore.GoogleSignOut()");

        Assert.Equal((1, 1), (sdk.SignOuts, sdk.Disconnects));
        // The log order shows that sign-out is called before disconnect.
        Assert.Equal(["Calling GoogleSignin SignOut", "Calling GoogleSignin Disconnect"],
            services.InfoLines().Where(line => line.StartsWith("Calling")));
    }

    [Fact]
    public void ASignInThatCannotStartIsAnsweredAsAFailure()
    {
        var (services, sdk) = WithFakeSdk();
        using var _ = services;
        // The fake throws while the sign-in is being started, so there is no SDK task to wait for;
        // LastCompletion must be set even then, and the script answered in the next frame.
        sdk.ThrowOnStart = new InvalidOperationException("not ready");

        services.Lua.Run("STCore.GoogleSignIn(onSignIn)");
        WaitForCompletion();
        services.Frame();

        Assert.Equal(["false,nil,nil,nil,nil,nil,nil,nil"], Calls(services));
    }
}

[Collection("Engine")]
public class GoogleLoginMgrTests
{
    /// <summary>
    /// Turns the three GoogleLoginMgr events into text lines, so a test can check which event was
    /// raised and with what.
    /// </summary>
    private sealed class Outcomes
    {
        public readonly List<string> Lines = [];
        public readonly ManualResetEventSlim Done = new();

        /// <summary>
        /// The handlers go onto static events, so call this once in a test, and only after the
        /// fixture has done its resets.
        /// </summary>
        public void Listen()
        {
            GoogleLoginMgr.OnLoginSuccess += user => Add("success " + user.DisplayName);
            GoogleLoginMgr.OnFailed += text => Add("failed " + text);
            GoogleLoginMgr.OnException += error => Add("exception " + error.Message);
        }

        private void Add(string line)
        {
            // The handler may run on a worker thread. The line is added before Done is set, so a
            // test woken by Done finds it in the list.
            lock (Lines) Lines.Add(line);
            Done.Set();
        }
    }

    /// <summary>
    /// Pairs a completion key, read by the switch in the test, with the line its event should
    /// leave.
    /// </summary>
    public static TheoryData<string, string> Completions => new()
    {
        { "success", "success Ann" },
        { "cancel", "failed Canceled" },
        { "signin-error", "failed Got Error: NetworkError offline" },
        { "other-error", "exception disk full" },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void EachCompletionRaisesItsEvent(string completion, string expected)
    {
        using var services = new ServicesFixture();
        var sdk = new FakeGoogleSignIn();
        ServiceSdks.Use(signIn: sdk);
        var outcomes = new Outcomes();
        outcomes.Listen();
        GoogleLoginMgr.GoogleLoginInfoInit("web-client", requestIDToken: false);

        GoogleLoginMgr.Login();
        // The fake finishes the login on a worker, so the test must wait for Done before it reads
        // the lines.
        sdk.CompleteOnWorker(source =>
        {
            switch (completion)
            {
                case "success": source.SetResult(new GoogleSignInUser(null, null, null, "Ann", null, null, null)); break;
                case "cancel": source.SetCanceled(); break;
                case "signin-error": source.SetException(new GoogleSignInException(GoogleSignInStatus.NetworkError, "offline")); break;
                default: source.SetException(new IOException("disk full")); break;
            }
        });

        Assert.True(outcomes.Done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal([expected], outcomes.Lines);
        // Login's configuration asks for the ID token although GoogleLoginInfoInit was given
        // requestIDToken: false.
        Assert.Equal(new GoogleSignInConfiguration("web-client", RequestIdToken: true, UseGameSignIn: false), sdk.ConfigurationsUsed[0]);
    }

    [Fact]
    public void ASignInThatCannotStartIsReportedAsFailed()
    {
        using var services = new ServicesFixture();
        var sdk = new FakeGoogleSignIn { ThrowOnStart = new InvalidOperationException("no activity") };
        ServiceSdks.Use(signIn: sdk);
        var outcomes = new Outcomes();
        outcomes.Listen();

        GoogleLoginMgr.Login();

        // No wait is needed, as a failed start is reported before Login returns. Only the
        // beginning is compared because the text goes on after the exception's message.
        var line = Assert.Single(outcomes.Lines);
        Assert.StartsWith("failed OnBtnGoogleLoginClickFailed:System.InvalidOperationException: no activity", line);
    }

    [Fact]
    public void OnTheDesktopTheLoginFailsWithTheStandInsReason()
    {
        using var services = new ServicesFixture();
        var outcomes = new Outcomes();
        outcomes.Listen();

        // No fake is installed here, so the desktop sign-in answers with ApiNotConnected.
        GoogleLoginMgr.Login();

        Assert.True(outcomes.Done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(["failed Got Error: ApiNotConnected " + DesktopGoogleSignIn.UnavailableMessage], outcomes.Lines);
    }
}
