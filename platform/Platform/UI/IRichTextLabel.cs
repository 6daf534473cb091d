namespace Platform;

/// <summary>
/// A label whose laid-out characters effects can read and move: the UI labels (<see cref="TextGraphic"/>)
/// and the rich-text label placed in the world (<see cref="RichTextLabel3D"/>).
/// </summary>
public interface IRichTextLabel
{
    /// <summary>The source text, tags included.</summary>
    string Text { get; set; }

    /// <summary>Characters from this position on are laid out but not drawn.</summary>
    int MaxVisibleCharacters { get; set; }

    /// <summary>The current layout (recomputed when the text or style changed).</summary>
    TextInfo TextInfo { get; }

    /// <summary>Lays the text out again now; vertex changes made by effects are dropped.</summary>
    void ForceMeshUpdate();

    /// <summary>Tells the renderer that <see cref="TextInfo"/>'s vertices or colours were changed.</summary>
    void UpdateVertexData();
}
