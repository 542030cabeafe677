using Engine;

/// <summary>
/// On the camera: runs its chain of passes over the rendered image into the output. Each enabled pass with a
/// material that would change the image renders and is then drawn through its material, unless its render
/// already wrote what that draw would; a pass that folds the one after it renders both in one go. Passes
/// alternate between the output and a temporary so that no draw reads the image it writes, and the last one
/// writes the output. With none to run the image is copied; the window backend does not run the chain then. A
/// chain whose one pass only adds onto the image (the glow) lets the camera draw straight to its target.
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

    public bool ChangesImage => Next(-1) >= 0;

    public void FilterImage(RenderTexture source, RenderTexture? destination) => Run(source, destination);

    /// <summary>True when the one pass that runs, folding none, only adds onto the image.</summary>
    public bool AddsOntoImage
    {
        get
        {
            int i = Next(-1);
            return i >= 0 && StepEnd(i) == i && Next(i) < 0 && postProcessDatas[i].PostProcess!.AddsOntoImage;
        }
    }

    public void AddOntoImage(RenderTexture halfSize, int width, int height)
    {
        int i = Next(-1);
        if (i >= 0) postProcessDatas[i].PostProcess!.AddOnto(halfSize, width, height);
    }

    public void Run(RenderTexture source, RenderTexture? destination)
    {
        int steps = 0;
        for (int i = Next(-1); i >= 0; i = Next(StepEnd(i))) steps++;
        if (steps == 0)
        {
            FullScreen.Copy(source, destination);
            return;
        }

        RenderTexture? even = null, odd = null;
        var current = source;
        int step = 0;
        for (int i = Next(-1); i >= 0; i = Next(StepEnd(i)))
        {
            var pass = postProcessDatas[i].PostProcess!;
            RenderTexture? output;
            if (step == steps - 1) output = destination;
            else if (step % 2 == 0) output = even ??= RenderTexture.GetTemporary(source.Width, source.Height, 0, source.Format);
            else output = odd ??= RenderTexture.GetTemporary(source.Width, source.Height, 0, source.Format);
            int end = StepEnd(i);
            if (end != i) pass.RenderFolded(postProcessDatas[end].PostProcess!, current, output);
            else
            {
                pass.Render(current, output);
                if (!pass.RendersOwnOutput) FullScreen.Draw(current, output, pass.Material);
            }
            if (output is null) break;
            current = output;
            step++;
        }
        RenderTexture.ReleaseTemporary(even);
        RenderTexture.ReleaseTemporary(odd);
    }

    /// <summary>The first entry after index that runs, or -1.</summary>
    int Next(int index)
    {
        for (int i = index + 1; i < postProcessDatas.Length; i++)
        {
            if (Runs(postProcessDatas[i])) return i;
        }
        return -1;
    }

    /// <summary>The last entry the step starting at index covers: the next running one when the pass folds it in.</summary>
    int StepEnd(int index)
    {
        int next = Next(index);
        return next >= 0 && postProcessDatas[index].PostProcess!.FoldsWith(postProcessDatas[next].PostProcess!) ? next : index;
    }

    static bool Runs(PostProcessData? data) =>
        data is { Enable: true, PostProcess: { } pass } && pass.Material is { IsAlive: true } && !pass.LeavesImageUnchanged;
}
