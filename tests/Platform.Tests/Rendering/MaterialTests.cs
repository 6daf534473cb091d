/*
 * Checks how materials store properties, how renderers hand out private copies, and how shaders
 * are looked up by name. Each test opens a HeadlessFixture first, because registered shaders
 * belong to the running runtime and end with it. The copy tests edit one material and then read
 * the other, which shows whether the two share state. The second class covers vectors whose name
 * ends in _ST, which are another route to a texture's scale and offset.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class MaterialTests
{
    [Fact]
    public void Renderer_Material_is_its_own_copy_and_leaves_the_shared_one_alone()
    {
        using var f = new HeadlessFixture();
        var shared = new Material(Shader.Find("Standard")) { Color = Color.Red };
        var a = Primitives.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = Primitives.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of Material clones the shared one and puts the clone in the slot. Later
        // reads of Material and SharedMaterial therefore both return the clone, while the other
        // renderer keeps the shared material.
        var own = a.Material!;
        own.Color = Color.Blue;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        // Assigning a shared material again drops the copy.
        a.SharedMaterial = shared;
        // Reading Material here makes a new copy of the red material; the blue one is no longer
        // attached to the renderer.
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void Materials_copies_every_slot_once()
    {
        using var f = new HeadlessFixture();
        var m1 = new Material(Shader.Standard);
        var m2 = new Material(Shader.Standard);
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        r.SharedMaterials = new[] { m1, m2 };
        var first = r.Materials;
        // A second read must return the copies made by the first, or changes made through the
        // first array would not reach the renderer.
        var second = r.Materials;
        Assert.NotSame(m1, first[0]);
        Assert.NotSame(m2, first[1]);
        Assert.Same(first[0], second[0]);
        Assert.Same(first[1], second[1]);
    }

    [Fact]
    public void Copy_constructor_copies_properties_keywords_and_queue_independently()
    {
        using var f = new HeadlessFixture();
        var tex = Texture2D.Solid(2, 2, Color.White);
        var src = new Material(Shader.Find("Unlit/Texture"));
        src.SetFloat("_Glow", 2f);
        src.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        src.SetTexture("_Mask", tex);
        src.SetTextureOffset("_Mask", new Vector2(0.5f, 0f));
        src.EnableKeyword("FANCY");
        src.RenderQueue = 3100;

        var copy = new Material(src);
        Assert.Equal(2f, copy.GetFloat("_Glow"));
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector(Shader.PropertyToID("_Wind")));
        // The copy refers to the same texture object; only the property values and keywords are
        // separate.
        Assert.Same(tex, copy.GetTexture("_Mask"));
        Assert.Equal(new Vector2(0.5f, 0f), copy.GetTextureOffset("_Mask"));
        Assert.True(copy.IsKeywordEnabled("FANCY"));
        Assert.Equal(3100, copy.RenderQueue);

        // Changing the copy and then reading the source catches a copy that shares its property
        // table or keyword set.
        copy.SetFloat("_Glow", 5f);
        copy.DisableKeyword("FANCY");
        Assert.Equal(2f, src.GetFloat("_Glow"));
        Assert.True(src.IsKeywordEnabled("FANCY"));
    }

    [Fact]
    public void Properties_by_name_and_by_id_are_the_same()
    {
        using var f = new HeadlessFixture();
        var m = new Material(Shader.Standard);
        int id = Shader.PropertyToID("_Speed");
        Assert.Equal(id, Shader.PropertyToID("_Speed"));
        // Asking for an id only maps the name to a number. The material has the property once a
        // value is set, or from the start if its shader declares it.
        Assert.False(m.HasProperty("_Speed"));
        m.SetFloat(id, 3f);
        Assert.True(m.HasProperty("_Speed"));
        Assert.Equal(3f, m.GetFloat("_Speed"));
        Assert.True(m.HasProperty("_Color")); // declared by the shader
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(Vector2.One, m.MainTextureScale);
    }

    /// <summary>
    /// Columns after the mode are the value kept in _Mode, both blend factors, the depth write
    /// flag, the three keywords and the render queue. Opaque turns on no keyword, and every other
    /// mode turns on exactly one.
    /// </summary>
    [Theory]
    [InlineData(MaterialRenderMode.Opaque, 0f, 1, 0, 1, false, false, false, 2000)]
    [InlineData(MaterialRenderMode.Cutout, 1f, 1, 0, 1, true, false, false, 2450)]
    [InlineData(MaterialRenderMode.Fade, 2f, 5, 10, 0, false, true, false, 3000)]
    [InlineData(MaterialRenderMode.Transparent, 3f, 1, 10, 0, false, false, true, 3000)]
    public void RenderMode_sets_the_standard_blend_properties(MaterialRenderMode mode, float modeValue, int src, int dst, int zwrite,
        bool test, bool blend, bool premultiply, int queue)
    {
        using var f = new HeadlessFixture();
        // Starting from Fade makes each mode undo earlier settings. Going to Opaque, for example,
        // has to switch _ALPHABLEND_ON off, put _ZWrite back to 1 and return the queue from 3000
        // to 2000.
        var m = new Material(Shader.Standard) { RenderMode = MaterialRenderMode.Fade };
        m.RenderMode = mode;
        Assert.Equal(modeValue, m.GetFloat("_Mode"));
        Assert.Equal(src, m.GetInt("_SrcBlend"));
        Assert.Equal(dst, m.GetInt("_DstBlend"));
        Assert.Equal(zwrite, m.GetInt("_ZWrite"));
        Assert.Equal(test, m.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.Equal(blend, m.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal(premultiply, m.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON"));
        Assert.Equal(queue, m.RenderQueue);
        Assert.Equal(mode, m.RenderMode);
    }

    [Theory]
    [InlineData("Standard")]
    [InlineData("Unlit/Color")]
    [InlineData("Unlit/Texture")]
    [InlineData("Sprites/Default")]
    [InlineData("Particles/Standard Unlit")]
    [InlineData("Hidden/Grayscale")]
    [InlineData("Hidden/Fog")]
    [InlineData("Hidden/PostProcessGrayscale")]
    public void Shader_Find_knows_the_built_in_shaders(string name)
    {
        using var f = new HeadlessFixture();
        Assert.Equal(name, Shader.Find(name)!.Name);
        // A failed lookup logs an error, so an empty error list confirms that the name was really
        // known.
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Shader_Find_of_an_unknown_name_logs_and_gives_null()
    {
        using var f = new HeadlessFixture();
        Assert.Null(Shader.Find("Custom/DoesNotExist"));
        Assert.Contains(f.Errors, e => e.Contains("Custom/DoesNotExist"));
    }

    [Fact]
    public void Registered_shaders_are_found_in_their_runtime_only()
    {
        // The block disposes the first runtime before the second starts, so a registration kept in
        // plain static state would still be found below and fail the test.
        using (var f = new HeadlessFixture())
        {
            Shader.Register(new Shader("Game/Paint", ShaderKind.Effect));
            Assert.NotNull(Shader.Find("Game/Paint"));
        }
        using var g = new HeadlessFixture();
        Assert.Null(Shader.Find("Game/Paint"));
    }
}

public class MaterialScaleOffsetVectorTests
{
    [Fact]
    public void A_texture_ST_vector_reads_and_writes_that_textures_scale_and_offset()
    {
        using var f = new HeadlessFixture();
        var m = new Material(Shader.Standard);
        // X and Y hold the scale, Z and W the offset, so an untouched texture reads 1, 1, 0, 0.
        Assert.Equal(new Vector4(1, 1, 0, 0), m.GetVector("_MainTex_ST"));

        m.SetVector("_MainTex_ST", new Vector4(2, 3, 0.25f, 0.5f));
        Assert.Equal(new Vector2(2, 3), m.MainTextureScale);
        Assert.Equal(new Vector2(0.25f, 0.5f), m.MainTextureOffset);

        // Writing only the offset has to keep the scale of 2, 3 set through the vector, and the
        // read by id must see the same value as a read by name.
        m.MainTextureOffset = new Vector2(0.75f, 0f);
        Assert.Equal(new Vector4(2, 3, 0.75f, 0f), m.GetVector(Shader.PropertyToID("_MainTex_ST")));
        Assert.True(m.HasProperty("_MainTex_ST"));

        // Other vectors, and a name that is only the suffix, stay plain vectors.
        m.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        m.SetVector("_ST", new Vector4(5, 6, 7, 8));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Wind"));
        Assert.Equal(new Vector4(5, 6, 7, 8), m.GetVector("_ST"));
        // Writing the vector named just _ST must not have reached the main texture's values.
        Assert.Equal(new Vector4(2, 3, 0.75f, 0f), m.GetTextureScaleOffset(Material.MainTexId));
    }
}
