using System.Numerics;
using Platform;

/// <summary>One chunk of a score track: where it starts, how long it is and what a position inside it scores.</summary>
public class ManualScoreTrackChunk : Behaviour
{
    /// <summary>Where the chunk starts; its world scale along z stretches the chunk (none: this object).</summary>
    public Transform? StartTransform;
    public float Value = 20f;
    public float Size = 1f;

    internal Transform StartPoint => EngineObject.Alive(StartTransform) ? StartTransform! : Transform;

    public float FinalSize => Size * StartPoint.LossyScale.Z;
}

/// <summary>A track laid out as a row of chunks along world z, from the start of the first chunk.</summary>
public class ManualScoreTrackController : Behaviour
{
    public List<ManualScoreTrackChunk> TrackChunkTransformList = new();

    /// <summary>The value of the chunk that holds the position (the first chunk before the start), or -1
    /// past the end.</summary>
    public float GetScoreForPosition(Vector3 position)
    {
        var chunks = TrackChunkTransformList;
        if (chunks.Count == 0 || !EngineObject.Alive(chunks[0]))
        {
            Log.Error("ManualScoreTrackController - the track has no chunks", this);
            return -1f;
        }
        float remaining = position.Z - chunks[0].StartPoint.Position.Z;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (!EngineObject.Alive(chunk)) continue;
            remaining -= chunk.FinalSize;
            if (remaining <= 0f) return chunk.Value;
        }
        return -1f;
    }

    /// <summary>The distance from <paramref name="a"/> to the infinite line through b and c (the distance
    /// to b when they coincide).</summary>
    public static float DistanceOfPointToLine(Vector3 a, Vector3 b, Vector3 c)
    {
        var d = Mathx.NormalizeSafe(c - b);
        return (b + Vector3.Dot(a - b, d) * d - a).Length();
    }

    /// <summary>The distance from b to the projection of <paramref name="a"/> on the line through b and c
    /// (0 when they coincide).</summary>
    public static float DistanceOfPointToLineStart(Vector3 a, Vector3 b, Vector3 c)
    {
        var d = Mathx.NormalizeSafe(c - b);
        return MathF.Abs(Vector3.Dot(a - b, d));
    }
}
