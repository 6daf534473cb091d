using System.Numerics;
using Platform;

/// <summary>
/// Leaves a trail of fading ghost copies behind a moving animated character: at a fixed interval, and only
/// while the character has moved far enough since the last test, it makes a copy of the after-image template
/// at the character's position and rotation, frozen in the character's pose; each copy fades out over its
/// life and is destroyed when that is up. Counts real time by default, so the copies keep fading while the
/// game is paused.
/// </summary>
public class SkinnedMeshRendererAfterImageController : Behaviour
{
    /// <summary>One living copy and its age.</summary>
    [Serializable]
    public class CacheData
    {
        public float CurrentDuration;
        public SkinnedMeshRendererAfterImageInstanceController? InstanceController;

        /// <summary>Ages the copy; true once <paramref name="duration"/> is reached, otherwise fades it and false.</summary>
        public bool UpdateTime(float deltaTime, float duration)
        {
            CurrentDuration += deltaTime;
            if (duration <= CurrentDuration) return true;
            if (InstanceController != null && InstanceController.IsAlive) InstanceController.UpdateMaterial(CurrentDuration / duration);
            return false;
        }
    }

    [ContentField] internal bool _canCache;
    [ContentField] internal bool _autoCache = true;
    [ContentField] internal float _cacheDelay = 0.25f;
    [ContentField] internal float _currentCacheDelay;
    [ContentField] internal bool _useUnscaledTime = true;
    [ContentField] internal Material? _afterImageMaterial;
    [ContentField] internal float _afterImageDuration = 0.5f;
    [ContentField] internal float _minimumOffsetForAfterImage = 0.1f;
    [ContentField] internal bool _ignoreYForMinimumOffset = true;
    [ContentField] internal Vector3 _lastPosition;
    [ContentField] internal Animator? _cacheAnimator;
    [ContentField] internal Transform? _cacheTransform;
    [ContentField] internal SceneObject? _template;
    [ContentField] internal List<CacheData> _cacheDataList = new();

    /// <summary>The master switch of the automatic copies.</summary>
    public bool CanCache
    {
        get => _canCache;
        set => _canCache = value;
    }

    /// <summary>The living copies, oldest first.</summary>
    public IReadOnlyList<CacheData> CacheDataList => _cacheDataList;

    protected override void Start()
    {
        // The first movement test measures from where the character starts, not from the world origin.
        if (Alive(_cacheTransform)) _lastPosition = _cacheTransform!.Position;
    }

    protected override void Update()
    {
        float dt = FrameDelta();
        if (_canCache && _autoCache)
        {
            _currentCacheDelay += dt;
            if (_currentCacheDelay >= _cacheDelay) TryCache();
        }
        UpdateCacheData();
    }

    private float FrameDelta() => _useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;

    private void TryCache()
    {
        if (_minimumOffsetForAfterImage > 0f && Alive(_cacheTransform))
        {
            var position = _cacheTransform!.Position;
            var d = _lastPosition - position;
            if (_ignoreYForMinimumOffset) d.Y = 0f;
            if (d.LengthSquared() < _minimumOffsetForAfterImage * _minimumOffsetForAfterImage)
            {
                // Test again next frame. The movement keeps counting from the last copy: measured over one
                // frame alone, a character that had stopped once would need to cover the whole offset in a
                // frame and would leave no copies again at a walking pace.
                _currentCacheDelay = _cacheDelay;
                return;
            }
            _lastPosition = position;
        }
        _currentCacheDelay -= _cacheDelay;
        Cache();
    }

    /// <summary>Makes one copy now, at the character's position and rotation.</summary>
    public void Cache()
    {
        if (!Alive(_template) || !Alive(_cacheTransform))
        {
            Log.Error("SkinnedMeshRendererAfterImageController - no " + (Alive(_template) ? "character transform" : "after-image template") + "; no copy is made", this);
            return;
        }
        var copy = Instantiate(_template!, _cacheTransform!.Position, _cacheTransform.Rotation);
        var instance = copy.GetComponentInChildren<SkinnedMeshRendererAfterImageInstanceController>(true);
        if (instance == null)
        {
            Log.Error("SkinnedMeshRendererAfterImageController - the after-image template has no SkinnedMeshRendererAfterImageInstanceController; the copy is removed", this);
            Destroy(copy);
            return;
        }
        instance.Setup(_afterImageMaterial, _cacheAnimator);
        _cacheDataList.Add(new CacheData { CurrentDuration = 0f, InstanceController = instance });
    }

    /// <summary>Ages and fades every copy, newest first, destroying those whose time is up.</summary>
    public void UpdateCacheData()
    {
        float dt = FrameDelta();
        for (int i = _cacheDataList.Count - 1; i >= 0; i--)
        {
            var data = _cacheDataList[i];
            if (!data.UpdateTime(dt, _afterImageDuration)) continue;
            if (data.InstanceController != null && data.InstanceController.IsAlive) Destroy(data.InstanceController.Transform.Root.SceneObject);
            _cacheDataList.RemoveAt(i);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var data in _cacheDataList)
            if (data.InstanceController != null && data.InstanceController.IsAlive) Destroy(data.InstanceController.Transform.Root.SceneObject);
        _cacheDataList.Clear();
    }
}
