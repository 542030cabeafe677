namespace Platform.Assets;

/// <summary>
/// Base of operations written outside the package that the package runs: started by
/// <see cref="AssetPackageSystem.StartOperation"/>, then updated in step 5 of every later frame until finished.
/// </summary>
public abstract class GameAsyncOperation : AsyncOperation<GameAsyncOperation>
{
    protected abstract override void OnStart();

    protected abstract override void OnUpdate();

    /// <summary>Ends the operation with a final status and an error text ("" for none).</summary>
    protected void Complete(bool succeeded, string error) => Finish(succeeded, error);

    protected void SetProgress(float progress) => Progress = progress;
}
