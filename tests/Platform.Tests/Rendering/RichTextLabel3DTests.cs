/*
 * Checks the world-space rich text label, first against the canvas rich text component and then
 * alone. The theory builds both in one scene with the same markup, font size, anchor, box and
 * sprite asset, then compares text, line counts, vertices and colours. The two facts cover
 * hand-edited vertices, which last until the next layout, and cloning. Scenes are built inside
 * BuildScene, and layout results are read through TextInfo after it returns.
 */
using System.Numerics;
using Platform;
using Testing;
using static Platform.Tests.UiTestKit;

namespace Platform.Tests;

public class RichTextLabel3DTests
{
    private const string Source = "<b>Big</b> <color=#FF0000>red</color> <size=150%>wave</size> <sprite=0>";

    /// <summary>
    /// Holds a single entry, so index 0 is the one that the sprite tag in Source resolves to. Both
    /// labels in the theory share the asset.
    /// </summary>
    private static RichTextSpriteAsset Sprites()
    {
        var asset = DataAsset.Create<RichTextSpriteAsset>();
        asset.Sprites.Add(new RichTextSprite { Name = "dot", Sprite = Sprite.Create(new Texture2D(4, 4)) });
        return asset;
    }

    [Theory]
    [InlineData(TextAnchor.MiddleCenter, 0f, false)]
    [InlineData(TextAnchor.UpperLeft, 3f, false)]
    [InlineData(TextAnchor.LowerRight, 1.5f, true)]
    public void It_lays_out_like_the_UI_rich_text_label_in_its_box_around_the_object(TextAnchor anchor, float width, bool wrap)
    {
        using var f = NewFixture();
        var sprites = Sprites();
        RichTextLabel3D world = null!;
        RichText ui = null!;
        var box = new Vector2(width, 2f);
        f.BuildScene(_ =>
        {
            world = new SceneObject("World Label").AddComponent<RichTextLabel3D>();
            world.FontSize = 0.5f;
            world.Alignment = anchor;
            world.Size = box;
            world.EnableWordWrapping = wrap;
            world.SpriteAsset = sprites;
            world.Text = Source;

            var canvas = Canvas("Canvas");
            var rt = Rect("Label", canvas.Transform, Vector2.Zero, box);
            // The world label lays out around its object, so the canvas label needs a centred
            // pivot for its vertices to be measured from the same point.
            rt.Pivot = new Vector2(0.5f, 0.5f);
            ui = rt.SceneObject.AddComponent<RichText>();
            ui.FontSize = 0.5f;
            ui.Alignment = anchor;
            // A zero width leaves nothing to wrap against. In the data rows wrapping is on only
            // with width 1.5, so both labels get equal flags.
            ui.EnableWordWrapping = wrap && width > 0f;
            ui.SpriteAsset = sprites;
            ui.Text = Source;
        });
        var a = world.TextInfo;
        var b = ui.TextInfo;
        // Tags vanish and the sprite becomes the object replacement character, which makes 14
        // characters: 13 of text and spaces, then the sprite.
        Assert.Equal("Big red wave \uFFFC", a.GetParsedText());
        Assert.Equal(b.GetParsedText(), a.GetParsedText());
        Assert.Equal(b.LineCount, a.LineCount);
        // Each character owns four consecutive vertices, so a failure at vertex 9 points to
        // character 2.
        for (int i = 0; i < a.CharacterCount * 4; i++) Assert.True(Vector3.Distance(a.Vertices[i], b.Vertices[i]) < 1e-4f, "vertex " + i);
        for (int i = 0; i < a.CharacterCount; i++) Assert.Equal(b.CharacterInfo[i].Color, a.CharacterInfo[i].Color);
        Assert.True(a.CharacterInfo[a.CharacterCount - 1].IsSprite);
    }

    [Fact]
    public void Effects_move_its_vertices_until_the_next_layout_and_the_bounds_follow_them()
    {
        using var f = NewFixture();
        RichTextLabel3D label = null!;
        f.BuildScene(_ =>
        {
            label = new SceneObject("Label").AddComponent<RichTextLabel3D>();
            label.FaceCamera = false;
            label.Text = "abc";
        });
        var info = label.TextInfo;
        // Vector3 is a struct, so this keeps the laid-out position even after the array entry is
        // overwritten.
        var laid = info.Vertices[0];
        var bounds = label.LocalBounds;
        Assert.True(MathF.Abs(bounds.Center.X) < 0.05f, "centred on the object");
        int version = label.VertexVersion;

        info.Vertices[0] = laid + new Vector3(-5f, 0f, 0f);
        // Publishes the edit: the version changes, but no layout runs, so the same TextInfo keeps
        // the moved corner and the bounds stretch to it.
        label.UpdateVertexData();
        Assert.NotEqual(version, label.VertexVersion);
        Assert.Same(info, label.TextInfo);
        Assert.Equal(laid.X - 5f, label.TextInfo.Vertices[0].X);
        Assert.True(label.LocalBounds.Min.X <= laid.X - 5f + 1e-4f);

        // A new layout from the text discards the edit and puts the corner back exactly.
        label.ForceMeshUpdate();
        Assert.Equal(laid, label.TextInfo.Vertices[0]);

        label.MaxVisibleCharacters = 1;
        Assert.Equal(1, label.TextInfo.VisibleCharacterCount);
        label.Text = "";
        Assert.Equal(0, label.TextInfo.CharacterCount);
        // Empty text must give default bounds, not those of the last text.
        Assert.Equal(default, label.LocalBounds);
    }

    [Fact]
    public void A_clone_keeps_its_text_and_style()
    {
        using var f = NewFixture();
        RichTextLabel3D label = null!;
        f.BuildScene(_ =>
        {
            label = new SceneObject("Label").AddComponent<RichTextLabel3D>();
            label.Text = "<b>Hi</b>";
            label.FontSize = 0.8f;
            label.Color = Color.Green;
            label.Size = new Vector2(2f, 1f);
        });
        var copy = EngineObject.Instantiate(label);
        Assert.Equal(("<b>Hi</b>", 0.8f, Color.Green, new Vector2(2f, 1f)), (copy.Text, copy.FontSize, copy.Color, copy.Size));
        Assert.Equal(label.TextInfo.Vertices[0], copy.TextInfo.Vertices[0]);
    }
}
