using System.Numerics;
using Platform;

/// <summary>One chunk of a voxel grid: content shows or hides it, and hears when it is hidden.</summary>
public class VoxelGrid3DChunk : Behaviour
{
    /// <summary>For content.</summary>
    public Transform? MyTransform;

    /// <summary>For content: from the chunk's centre to its top face.</summary>
    public Vector3 OffsetToTop = new(0f, 0.5f, 0f);

    /// <summary>For content.</summary>
    public MeshRenderer? Renderer;

    /// <summary>Raised when the chunk is hidden.</summary>
    public EngineEvent OnInvisible = new();

    /// <summary>Shows (true) or hides (false) the chunk's object; hiding raises <see cref="OnInvisible"/>.</summary>
    public void SetVisible(bool value)
    {
        SceneObject.SetActive(value);
        if (!value) OnInvisible.Invoke();
    }
}
