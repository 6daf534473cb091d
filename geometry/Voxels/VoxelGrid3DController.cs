using System.Numerics;
using Platform;

/// <summary>
/// Fills a box of cells with copies of a chunk template when a level is set up and removes them when it is torn
/// down: a block of breakable cubes, a wall of bricks. The block stands on the anchor's height and is centred on it
/// horizontally; the chunks are the anchor's children, listed in creation order (x outermost, z innermost).
/// </summary>
public class VoxelGrid3DController : GameplayBehaviourBaseUpdateable
{
    /// <summary>The template of one chunk; it carries a <see cref="VoxelGrid3DChunk"/>.</summary>
    public SceneObject? VoxelTemplate;

    /// <summary>The grid's anchor and the chunks' parent (the own transform when unset).</summary>
    public Transform? SpawnTransform;

    /// <summary>The size of one cell.</summary>
    public Vector3 VoxelChunkSize = Vector3.One;

    /// <summary>Cells along x, y and z.</summary>
    public Vector3Int VoxelGridSize = new(5, 2, 5);

    public List<VoxelGrid3DChunk> ChunkInstanceList = new();

    protected override void Reset() => SpawnTransform = Transform;

    private Transform Anchor => EngineObject.Alive(SpawnTransform) ? SpawnTransform! : Transform;

    /// <summary>The low corner of the filled region.</summary>
    public Vector3 GetMinContentBound
    {
        get
        {
            var t = TotalSize;
            var p = Anchor.Position;
            return new Vector3(p.X - t.X / 2f, p.Y, p.Z - t.Z / 2f);
        }
    }

    /// <summary>The high corner of the filled region.</summary>
    public Vector3 GetMaxContentBound
    {
        get
        {
            var t = TotalSize;
            var p = Anchor.Position;
            return new Vector3(p.X + t.X / 2f, p.Y + t.Y, p.Z + t.Z / 2f);
        }
    }

    private Vector3 TotalSize => VoxelChunkSize * new Vector3(VoxelGridSize.X, VoxelGridSize.Y, VoxelGridSize.Z);

    public override void Setup()
    {
        base.Setup();
        CreateChunks();
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        base.Unsetup(isQuittingGameplay);
        var list = ChunkInstanceList;
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Alive(list[i])) EngineObject.Destroy(list[i].SceneObject);
        list.Clear();
    }

    public override void CustomUpdate()
    {
    }

    private void CreateChunks()
    {
        var template = VoxelTemplate;
        if (template == null || !template.IsAlive)
        {
            Log.Error("VoxelGrid3DController - no VoxelTemplate; no chunk is made", this);
            return;
        }
        // A template without the chunk component would leave copies that unsetup cannot find.
        if (template.GetComponent<VoxelGrid3DChunk>() == null)
        {
            Log.Error("VoxelGrid3DController - VoxelTemplate \"" + template.Name + "\" has no VoxelGrid3DChunk; no chunk is made", this);
            return;
        }
        var anchor = Anchor;
        var size = VoxelChunkSize;
        var first = GetMinContentBound + size / 2f;
        for (int i = 0; i < VoxelGridSize.X; i++)
            for (int j = 0; j < VoxelGridSize.Y; j++)
                for (int k = 0; k < VoxelGridSize.Z; k++)
                {
                    var position = first + new Vector3(size.X * i, size.Y * j, size.Z * k);
                    var clone = EngineObject.Instantiate(template, position, Quaternion.Identity, anchor);
                    var chunk = clone.GetComponent<VoxelGrid3DChunk>();
                    if (chunk != null) ChunkInstanceList.Add(chunk);
                }
    }

    protected override void OnDrawGizmosSelected()
    {
        var size = VoxelChunkSize;
        var min = GetMinContentBound;
        var first = min + size / 2f;
        Gizmos.Color = Color.White;
        for (int i = 0; i < VoxelGridSize.X; i++)
            for (int j = 0; j < VoxelGridSize.Y; j++)
                for (int k = 0; k < VoxelGridSize.Z; k++)
                    Gizmos.DrawWireCube(first + new Vector3(size.X * i, size.Y * j, size.Z * k), size);
        var max = GetMaxContentBound;
        Gizmos.Color = Color.Green;
        Gizmos.DrawWireCube((min + max) / 2f, max - min);
    }
}
