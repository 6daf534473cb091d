namespace Platform;

/// <summary>Something kept in step with a transform's world pose (a static physics body): told when the
/// pose may have changed, so it needs no per-frame check.</summary>
internal abstract class TransformWatcher
{
    internal TransformWatcher? NextWatcher;

    /// <summary>The transform or an ancestor changed since the watcher last read the pose.</summary>
    internal abstract void WorldPoseChanged();
}
