/// <summary>Content that removes itself its own way (a pop, a fade, a return to a pool) when a destroying trigger
/// touches it.</summary>
public interface ICustomDestroy
{
    void CustomDestroy(bool isSilentDestroy);
}
