namespace Ostrelan.Platform;

/// <summary>The engine's assets as a whole.</summary>
public static class Resources
{
    /// <summary>
    /// Frees what nothing references any more: assets of unloaded bundles and the textures and meshes whose
    /// objects are gone are collected. Yield the operation; it ends in the next frame.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var op = new AsyncOperation();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        op.CompleteNextFrame(Time.FrameCount);
        return op;
    }
}

/// <summary>A piece of engine work that a coroutine can wait for.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    private int _frame = -1;

    public bool IsDone => _frame >= 0 && Time.FrameCount > _frame;

    public override bool KeepWaiting => !IsDone;

    internal void CompleteNextFrame(int frame) => _frame = frame;
}
