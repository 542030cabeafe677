using Engine;

/// <summary>
/// On the camera: runs its chain of passes over the rendered image into the output. Each enabled pass with a
/// material renders and is then drawn through its material, unless its render already wrote what that draw
/// would; passes alternate between the output and a temporary so that no draw reads the image it writes, and
/// the last one writes the output.
/// </summary>
public sealed class PostProcessMulti : Component, ICameraImageFilter
{
    public PostProcessData[] postProcessDatas = [];

    public T? GetPostProcess<T>() where T : PostProcessSO
    {
        foreach (var data in postProcessDatas)
        {
            if (data?.PostProcess is T pass) return pass;
        }
        return null;
    }

    public void FilterImage(RenderTexture source, RenderTexture destination) => Run(source, destination);

    public void Run(RenderTexture source, RenderTexture? destination)
    {
        int runnable = 0;
        foreach (var data in postProcessDatas)
        {
            if (CanRun(data)) runnable++;
        }
        if (runnable == 0)
        {
            FullScreen.Copy(source, destination);
            return;
        }

        RenderTexture? even = null, odd = null;
        var current = source;
        int index = 0;
        foreach (var data in postProcessDatas)
        {
            if (!CanRun(data)) continue;
            var pass = data.PostProcess!;
            RenderTexture? output;
            if (index == runnable - 1) output = destination;
            else if (index % 2 == 0) output = even ??= RenderTexture.GetTemporary(source.Width, source.Height, 0, source.Format);
            else output = odd ??= RenderTexture.GetTemporary(source.Width, source.Height, 0, source.Format);
            pass.Render(current, output);
            if (!pass.RendersOwnOutput) FullScreen.Draw(current, output, pass.Material);
            if (output is null) break;
            current = output;
            index++;
        }
        RenderTexture.ReleaseTemporary(even);
        RenderTexture.ReleaseTemporary(odd);
    }

    static bool CanRun(PostProcessData? data) =>
        data is { Enable: true, PostProcess: { } pass } && pass.Material is { IsAlive: true };
}
