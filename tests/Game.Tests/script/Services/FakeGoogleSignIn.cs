using Platform.Sdk.SignIn;

namespace Game.Tests.Script.Services;

/// <summary>A sign-in SDK whose sign-ins the test completes, from a worker thread as the real SDK would.</summary>
internal sealed class FakeGoogleSignIn : IGoogleSignIn
{
    private readonly List<TaskCompletionSource<GoogleSignInUser>> _pending = [];

    public GoogleSignInConfiguration? Configuration { get; set; }
    public List<GoogleSignInConfiguration?> ConfigurationsUsed { get; } = [];
    public Exception? ThrowOnStart { get; set; }
    public int SignOuts { get; private set; }
    public int Disconnects { get; private set; }

    public Task<GoogleSignInUser> SignIn() => Begin();

    public Task<GoogleSignInUser> SignInSilently() => Begin();

    public void SignOut() => SignOuts++;

    public void Disconnect() => Disconnects++;

    /// <summary>Completes the oldest open sign-in on a worker thread and waits for that.</summary>
    public void CompleteOnWorker(Action<TaskCompletionSource<GoogleSignInUser>> complete)
    {
        var source = _pending[0];
        _pending.RemoveAt(0);
        Task.Run(() => complete(source)).Wait();
    }

    private Task<GoogleSignInUser> Begin()
    {
        if (ThrowOnStart != null) throw ThrowOnStart;
        ConfigurationsUsed.Add(Configuration);
        // Continuations must not run inline on the completing thread's stack, as with an SDK's own thread.
        var source = new TaskCompletionSource<GoogleSignInUser>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pending.Add(source);
        return source.Task;
    }
}
