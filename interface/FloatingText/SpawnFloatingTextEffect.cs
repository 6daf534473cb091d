using System.Numerics;
using Platform;

/// <summary>
/// A designer's praise spawner: shows the next word of its list (or a random one) as a screen floating
/// text, at a root of the screen canvas or over a world object. Its operations are bound to editor events.
/// </summary>
public class SpawnFloatingTextEffect : Behaviour
{
    /// <summary>Parent of the spawned items; unset means the service's middle root.</summary>
    public RectTransform? RootTransform;
    /// <summary>Template of the spawned items; unset means the service's default.</summary>
    public SceneObject? Template;
    public bool UseRandomSampling;
    [ContentField] internal int _currentIndex;
    /// <summary>When set, the words show at this object's point on the screen.</summary>
    public Transform? WorldToScreenTransform;
    public List<string> TextList = new() { "Nice!", "Cool!", "Great!", "Awesome!" };

    /// <summary>Shows the next word: a random one, or else the list in turn, starting from the second.</summary>
    public void Spawn()
    {
        if (TextList.Count == 0)
        {
            Log.Error("SpawnFloatingTextEffect - TextList is empty; nothing is shown", this);
            return;
        }
        string text;
        if (UseRandomSampling)
        {
            text = TextList[Rng.Range(0, TextList.Count)];
        }
        else
        {
            _currentIndex++;
            // The counter itself is never wrapped; a negative remainder (after it ran past int.MaxValue) is folded back.
            int i = _currentIndex % TextList.Count;
            text = TextList[i < 0 ? i + TextList.Count : i];
        }
        if (EngineObject.Alive(WorldToScreenTransform)) SpawnOnReferenceWorldToScreenPosition(text);
        else Spawn(text);
    }

    public void Spawn(string text) => FloatingTextUI.Require(this)?.SpawnScreenSpaceFloatingText(text, RootTransform, Template);

    /// <summary>Shows the text where <see cref="WorldToScreenTransform"/> appears through the gameplay camera.</summary>
    public void SpawnOnReferenceWorldToScreenPosition(string text)
    {
        var service = FloatingTextUI.Require(this);
        if (service == null) return;
        if (!EngineObject.Alive(WorldToScreenTransform))
        {
            Log.Error("SpawnFloatingTextEffect - no WorldToScreenTransform; \"" + text + "\" is shown at the root", this);
            service.SpawnScreenSpaceFloatingText(text, RootTransform, Template);
            return;
        }
        var camera = CameraManager.Instance?.Camera;
        if (!EngineObject.Alive(camera))
        {
            Log.Error("SpawnFloatingTextEffect - no gameplay camera; \"" + text + "\" is shown at the root", this);
            service.SpawnScreenSpaceFloatingText(text, RootTransform, Template);
            return;
        }
        Vector3 point = camera!.WorldToScreenPoint(WorldToScreenTransform!.Position);
        service.SpawnScreenSpaceFloatingText(text, point, RootTransform, Template);
    }
}
