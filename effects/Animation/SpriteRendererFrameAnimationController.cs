using System.Collections;
using System.Numerics;
using Platform;

/// <summary>A flipbook: shows the sprites of a list one after another on a sprite renderer while enabled, each
/// for a time that can be drawn from a range, starting at a random frame and after a random wait so that
/// copies placed side by side do not flip together.</summary>
public class SpriteRendererFrameAnimationController : Behaviour
{
    internal const string RoutineName = "CRT";

    [ContentField] internal SpriteRenderer? _renderer;
    [ContentField] internal List<Sprite> _spriteList = new();
    [ContentField] internal float _timePerSprite = 0.5f;
    [ContentField] internal bool _useTimePerSpriteRange = true;
    [ContentField] internal Vector2 _timePerSpriteRange = new(0.5f, 1f);
    [ContentField] internal bool _useRandomInitialWait = true;
    [ContentField] internal bool _useRandomInitialFrame = true;
    [ContentField] internal int _currentFrameIndex;

    public int CurrentFrameIndex => _currentFrameIndex;

    protected override void OnEnable()
    {
        if (_spriteList.Count == 0 || !Alive(_renderer))
        {
            Log.Error("SpriteRendererFrameAnimationController - " + (_spriteList.Count == 0 ? "no sprites" : "no sprite renderer")
                + " on \"" + SceneObject.Name + "\", nothing animated", this);
            return;
        }
        if (_useTimePerSpriteRange) _timePerSprite = _timePerSpriteRange.Random();
        if (_useRandomInitialFrame)
        {
            _currentFrameIndex = Rng.Range(0, _spriteList.Count);
            Show();
        }
        StartCoroutine(RoutineName, CRT());
    }

    protected override void OnDisable() => StopCoroutine(RoutineName);

    private IEnumerator CRT()
    {
        if (_useRandomInitialWait) yield return new WaitForSeconds(Rng.Range(0f, 1f) * _timePerSprite);
        var wait = new WaitForSeconds(_timePerSprite);
        while (true)
        {
            yield return wait;
            int count = _spriteList.Count;
            if (count == 0) yield break;
            _currentFrameIndex = Mathx.PositiveModulo(_currentFrameIndex + 1, count);
            Show();
        }
    }

    private void Show()
    {
        if (Alive(_renderer) && (uint)_currentFrameIndex < (uint)_spriteList.Count)
            _renderer!.Sprite = _spriteList[_currentFrameIndex];
    }
}
