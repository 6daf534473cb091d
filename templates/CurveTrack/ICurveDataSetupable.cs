/// <summary>A curve-track piece told where it stands when the level is built: its ID, its fraction along its lane
/// (0 for the lane's first token, 1 for its last) and its lane's sideways offset.</summary>
public interface ICurveDataSetupable
{
    void Setup(string id, float t, float x);
}
