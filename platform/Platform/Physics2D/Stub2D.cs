/*
 * Declares two empty 2D physics types, the collider deriving from Behaviour.
 */
namespace Platform;
public abstract class Collider2D : Behaviour { }
public sealed class Collision2D { }
