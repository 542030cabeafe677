/*
 * Checks in which frame package operations complete when they are started from inside a frame. The
 * constructor installs a build and opens the package offline, so no network delay can shift the
 * frames. A test hands its work to Runner, which starts it from Update when the world steps a
 * frame, and the continuations record the frame in which they resume. Version, manifest and
 * clean-up steps have to end in the frame they began, within a bound, while asset loads and game
 * operations end in a later one.
 */
using Engine;
using Platform.Assets;

namespace Platform.Tests.Assets;

/// <summary>The frames the package's set-up and update steps take when awaited one after another.</summary>
public sealed class UpdateStepFrameTests : IDisposable
{
    readonly AssetWorld world = new();
    readonly LogCapture log = new();
    readonly AssetPackage package;
    readonly Runner runner;

    public UpdateStepFrameTests()
    {
        world.Write("Configs/Enemy.json", "{\"Data\": {}}");
        world.Build();
        world.InstallBuiltIn();
        package = world.Init(world.Offline());
        runner = new SceneObject("runner").AddComponent<Runner>();
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>Runs its work once, from Update of the next frame.</summary>
    sealed class Runner : Component
    {
        public Func<Task>? Work;
        public Task? Running;
        /// <summary>
        /// Stays -1 until the work has been started.
        /// </summary>
        public int Frame = -1;

        protected override void Update()
        {
            if (Work is not { } work) return;
            // Cleared before the call, so the work runs once, and work that assigns Work again is
            // kept for a later Update.
            Work = null;
            // Noted before the call because work() runs synchronously up to its first unfinished
            // await.
            Frame = Time.FrameCount;
            Running = work();
        }
    }

    /// <summary>What a continuation saw when it resumed after one step.</summary>
    readonly record struct Resumed(int Frame, bool DoneInsideTheCall, OperationStatus Status, float Progress, bool CallbackRan, string Version);

    /// <summary>Starts step i of a chain (version, manifest, clean-up in turn) and awaits it.</summary>
    async Task<Resumed> Step(int i)
    {
        bool called = false;
        AsyncOperationBase op;
        // Used by the steps that yield no version. It is a function so that the request's version
        // is read after the await, not when the request is started.
        Func<string> version = static () => "";
        switch (i % 3)
        {
            case 0:
                var request = package.RequestPackageVersionAsync();
                request.Completed += _ => called = true;
                version = () => request.PackageVersion;
                op = request;
                break;
            case 1:
                // Asks for the version already in use, so the chain does not move the package to
                // other content.
                var manifest = package.UpdatePackageManifestAsync(package.GetPackageVersion());
                manifest.Completed += _ => called = true;
                op = manifest;
                break;
            default:
                var clear = package.ClearUnusedCacheFilesAsync();
                clear.Completed += _ => called = true;
                op = clear;
                break;
        }
        // Sampled before the await, to tell an operation that finished inside its starting call
        // from one that finished later in the same frame.
        bool doneInsideTheCall = op.IsDone;
        await op;
        return new Resumed(Time.FrameCount, doneInsideTheCall, op.Status, op.Progress, called, version());
    }

    /// <summary>
    /// The count of 4 wraps round: step 3 is a version request again (3 % 3 = 0), so a request
    /// following a clean-up is covered as well.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Steps_awaited_one_after_another_all_end_in_the_frame_they_started_each_seen_with_its_result(int steps)
    {
        var seen = new List<Resumed>();
        runner.Work = async () =>
        {
            for (int i = 0; i < steps; i++) seen.Add(await Step(i));
        };

        // A single frame has to be enough for the whole chain.
        world.Frame();

        Assert.True(runner.Running!.IsCompletedSuccessfully);
        Assert.Equal(steps, seen.Count);
        for (int i = 0; i < steps; i++)
        {
            var r = seen[i];
            // The false says the step was still open when its call returned; the true says its
            // Completed handler had run before the awaiting code resumed.
            Assert.Equal((runner.Frame, false, OperationStatus.Succeeded, 1f, true), (r.Frame, r.DoneInsideTheCall, r.Status, r.Progress, r.CallbackRan));
            if (i % 3 == 0) Assert.Equal(package.GetPackageVersion(), r.Version);
        }
        // Without this, an empty package version would match an empty step version above and prove
        // nothing.
        Assert.NotEqual("", package.GetPackageVersion());
    }

    [Fact]
    public void A_chain_of_steps_that_keeps_starting_more_still_lets_each_frame_end()
    {
        const int Limit = 1000;
        int finished = 0;
        // Each completion starts the next clean-up, so the chain feeds itself. The limit stops it
        // even if a frame were to run the chain to its end, and the test then fails instead of
        // hanging.
        void Next()
        {
            if (finished >= Limit) return;
            package.ClearUnusedCacheFilesAsync().Completed += _ =>
            {
                finished++;
                Next();
            };
        }
        Next();

        world.Frame();
        int first = finished;
        world.Frame();

        // At least 2 completions show that chaining works within one frame; at most 999 show that
        // the frame ended before the chain did. The second frame must then carry on from there.
        Assert.InRange(first, 2, Limit - 1);
        Assert.True(finished > first);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_or_game_operation_asked_when_a_step_ends_still_completes_in_a_later_frame(bool load)
    {
        int asked = -1;
        int completed = -1;
        runner.Work = async () =>
        {
            await package.RequestPackageVersionAsync();
            asked = Time.FrameCount;
            if (load)
            {
                await package.LoadAssetAsync<TextAsset>("GameRes/Configs/Enemy");
            }
            else
            {
                var op = new OneUpdate();
                AssetPackageSystem.StartOperation(op);
                await op;
            }
            completed = Time.FrameCount;
        };

        world.Frame();
        // The version request ended in the runner's own frame, but what was asked for after it is
        // still open, hence the -1.
        Assert.Equal((runner.Frame, -1), (asked, completed));
        world.Frame();

        Assert.Equal(asked + 1, completed);
    }

    /// <summary>
    /// Completes on its first OnUpdate, so the frame it ends in is the frame of its first update.
    /// </summary>
    sealed class OneUpdate : GameAsyncOperation
    {
        protected override void OnStart() { }

        protected override void OnUpdate() => Complete(true, "");
    }
}
