using Engine;

/// <summary>Edits renderers' property blocks through blocks reused from a stack.</summary>
public sealed class MaterialPropertyModifier : Singleton<MaterialPropertyModifier>
{
    public const int InitialCapacity = 16;

    readonly Stack<MaterialPropertyBlock> mBlockPools = new(InitialCapacity);

    protected override void InitSingleton()
    {
    }

    /// <summary>Reads the renderer's block, lets the action change it, writes it back; nothing without either.</summary>
    public void ChangeProperty(Renderer? renderer, Action<MaterialPropertyBlock>? action)
    {
        if (action is null || !Engine.Object.Alive(renderer)) return;
        var block = mBlockPools.Count > 0 ? mBlockPools.Pop() : new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        action(block);
        renderer.SetPropertyBlock(block);
        block.Clear();
        mBlockPools.Push(block);
    }

    /// <summary>The same for one material slot; renderers have the one slot 0, so other indices do nothing.</summary>
    public void ChangeProperty(Renderer? renderer, int index, Action<MaterialPropertyBlock>? action)
    {
        if (index == 0) ChangeProperty(renderer, action);
    }

    /// <summary>Blocks waiting for reuse.</summary>
    internal int PooledBlockCount => mBlockPools.Count;
}
