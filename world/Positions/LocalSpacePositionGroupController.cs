using System.Numerics;
using Platform;

/// <summary>Lays the active members of a list out in a row of equal steps, centred on a transform's local
/// position; inactive members keep their place.</summary>
public class LocalSpacePositionGroupController : Behaviour
{
    [ContentField] internal Transform? _centerPositionTransform;
    [ContentField] internal Vector3 _localSpaceOffset = new(0.3f, 0f, 0f);
    [ContentField] internal List<Transform> _transformList = new();

    /// <summary>Puts the active members, in list order, at equal steps centred on the centre's local position.</summary>
    public void Refresh()
    {
        var list = _transformList;
        int count = 0;
        for (int i = 0; i < list.Count; i++)
            if (IsMember(list[i])) count++;
        var center = Alive(_centerPositionTransform) ? _centerPositionTransform!.LocalPosition : Vector3.Zero;
        var first = center - _localSpaceOffset * ((count - 1) * 0.5f);
        int slot = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (!IsMember(list[i])) continue;
            list[i].LocalPosition = first + _localSpaceOffset * slot;
            slot++;
        }
    }

    private static bool IsMember(Transform? t) => Alive(t) && t!.SceneObject.ActiveSelf;
}
