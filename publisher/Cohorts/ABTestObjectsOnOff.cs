using Platform;

/// <summary>Switches scene objects on and then others off (an object in both lists ends off).</summary>
public class ABTestObjectsOnOff : CustomABTestingBehaviourBase
{
    public List<SceneObject> ObjectsToActivate = new();
    public List<SceneObject> ObjectsToDeactivate = new();

    public override void SetupOnStart()
    {
        for (int i = 0; i < ObjectsToActivate.Count; i++)
            if (ObjectsToActivate[i] != null && ObjectsToActivate[i].IsAlive) ObjectsToActivate[i].SetActive(true);
        for (int i = 0; i < ObjectsToDeactivate.Count; i++)
            if (ObjectsToDeactivate[i] != null && ObjectsToDeactivate[i].IsAlive) ObjectsToDeactivate[i].SetActive(false);
    }
}
