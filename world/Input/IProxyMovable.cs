using System.Numerics;

/// <summary>Something the pointer mover can move by a world-space step on the plane z = 0.</summary>
public interface IProxyMovable
{
    void MoveBy(Vector2 delta);
}
