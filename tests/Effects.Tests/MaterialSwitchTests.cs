/*
 * Checks the effects that switch materials on renderers: which slots they write, what they do when
 * enabled, and how they treat indices that do not fit. Each test builds its renderers and effects
 * in a HeadlessFixture, lets the effects run by a call or by enabling, and compares the slot names
 * as one comma-separated string. Building and calling are kept apart, so a run on enabling can be
 * told from an explicit one. The static helpers are also used by MaterialCopyTests.
 */
using Platform;
using Testing;

namespace Effects.Tests;

public class MaterialSwitchTests
{
    /// <summary>
    /// Gives a new material on each call, so two calls with the same name yield different objects.
    /// </summary>
    internal static Material M(string name) => new(Shader.Find("Standard")) { Name = name };

    /// <summary>
    /// Replaces the whole slot array, so the number of materials passed is the number of slots.
    /// </summary>
    internal static MeshRenderer RendererWith(string name, params Material[] slots)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.SharedMaterials = slots;
        return r;
    }

    /// <summary>
    /// Joins the slot names in order, with "-" for an empty slot. A change in the number of slots
    /// shows up too: replacing a,b,c with the list W,X gives "W,X" and not "W,X,c".
    /// </summary>
    internal static string Names(Renderer r)
    {
        var slots = r.SharedMaterials;
        var names = new string[slots.Length];
        for (int i = 0; i < slots.Length; i++) names[i] = slots[i]?.Name ?? "-";
        return string.Join(",", names);
    }

    // Each case starts from a renderer showing a,b,c and applies option X (the second entry of a list of W,X).
    [Theory]
    [InlineData("ByBool", "X,b,c")]
    [InlineData("ByIndex", "X,b,c")]
    [InlineData("ChangeMaterial", "X,b,c")]
    [InlineData("IndexedSlot1", "a,X,c")]
    [InlineData("IndexedSlot2", "a,b,X")]
    [InlineData("RandomIndexedSlot1", "a,X,c")]
    [InlineData("WholeList", "W,X")]
    public void SwitchersWriteOnlyTheirSlotOrTheWholeList(string kind, string expected)
    {
        // W is index 0 and X index 1, or false and true for the bool effect. X appears in every
        // expected string, so an effect that does nothing, or a kind that no case handles, fails
        // at the end.
        using var f = new HeadlessFixture();
        MeshRenderer r = null!;
        Material w = M("W"), x = M("X");
        Behaviour effect = null!;
        f.BuildScene(_ =>
        {
            r = RendererWith("R", M("a"), M("b"), M("c"));
            var o = new SceneObject("Effect");
            switch (kind)
            {
                case "ByBool":
                    var byBool = o.AddComponent<MaterialChangeByBoolEffect>();
                    byBool.MaterialForTrue = x;
                    byBool.MaterialForFalse = w;
                    byBool.RendererList.Add(r);
                    effect = byBool;
                    break;
                case "ByIndex":
                    var byIndex = o.AddComponent<MaterialChangeByIndexEffect>();
                    byIndex.MaterialList.AddRange(new[] { w, x });
                    byIndex.RendererList.Add(r);
                    effect = byIndex;
                    break;
                case "ChangeMaterial":
                    var change = o.AddComponent<ChangeMaterialEffect>();
                    // Enabling would otherwise set a material by itself and spoil the check for
                    // a,b,c that comes before the explicit call.
                    change.SetIndexOnEnable = false;
                    change.MaterialDataList.Add(new ChangeMaterialEffect.MaterialData { Renderer = r, MaterialList = { w, x } });
                    effect = change;
                    break;
                case "IndexedSlot1":
                case "IndexedSlot2":
                    var indexed = o.AddComponent<SetMaterialToRenderersIndexedEffect>();
                    indexed.MaterialList.AddRange(new[] { w, x });
                    indexed.RendererDataList.Add(new SetMaterialToRenderersIndexedEffect.RendererData { Renderer = r, Index = kind == "IndexedSlot1" ? 1 : 2 });
                    effect = indexed;
                    break;
                case "RandomIndexedSlot1":
                    var random = o.AddComponent<SetRandomMaterialIndexed>();
                    random.ExecuteOnEnable = false;
                    // A list of one entry makes the random choice certain.
                    random.MaterialList.Add(x);
                    random.RendererDataList.Add(new SetRandomMaterialIndexed.RendererData { Renderer = r, Index = 1 });
                    effect = random;
                    break;
                case "WholeList":
                    var whole = o.AddComponent<SetMaterialsToRenderersEffect>();
                    whole.ExecuteOnEnable = false;
                    whole.MaterialList.AddRange(new[] { w, x });
                    whole.RendererList.Add(r);
                    effect = whole;
                    break;
            }
        });
        Assert.Equal("a,b,c", Names(r));
        switch (effect)
        {
            case MaterialChangeByBoolEffect e: e.Execute(true); break;
            case MaterialChangeByIndexEffect e: e.Execute(1); break;
            case ChangeMaterialEffect e: e.ChangeMaterialToSlotIndex(1); break;
            case SetMaterialToRenderersIndexedEffect e: e.SetMaterialOnIndex(1); break;
            case SetRandomMaterialIndexed e: e.Execute(); break;
            case SetMaterialsToRenderersEffect e: e.Execute(); break;
        }
        Assert.Equal(expected, Names(r));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Neither effect is called here, so the results come from enabling alone. B is a child of A,
    /// so EditorReset has to search below the direct children to find it. A grows from one slot to
    /// two, as the list replaces the slot array.
    /// </summary>
    [Fact]
    public void EffectsThatRunWhenEnabledDoSoAndTheWholeListFillsItsRenderersOnReset()
    {
        using var f = new HeadlessFixture();
        MeshRenderer a = null!, b = null!;
        Material w = M("W"), x = M("X");
        f.BuildScene(_ =>
        {
            var root = new SceneObject("Root");
            var whole = root.AddComponent<SetMaterialsToRenderersEffect>();
            a = RendererWith("A", M("a"));
            b = RendererWith("B", M("b"), M("b2"));
            a.Transform.SetParent(root.Transform, false);
            b.Transform.SetParent(a.Transform, false);
            whole.EditorReset();
            whole.MaterialList.AddRange(new[] { w, x });

            var change = new SceneObject("Change").AddComponent<ChangeMaterialEffect>();
            // Index 1 picks X for the single slot of C. The renderer is local to the callback, so
            // the check at the end finds it by name.
            change.IndexOnEnable = 1;
            var c = RendererWith("C", M("c"));
            change.MaterialDataList.Add(new ChangeMaterialEffect.MaterialData { Renderer = c, MaterialList = { w, x } });
        });
        Assert.Equal("W,X", Names(a));
        Assert.Equal("W,X", Names(b));
        Assert.Equal("X", Names(SceneObject.Find("C")!.GetComponent<MeshRenderer>()!));
    }

    // Indices the content should never send: an error naming the component, and nothing changes.
    [Theory]
    [InlineData("ByIndex", 2, "MaterialChangeByIndexEffect - index 2 is outside MaterialList (2 entries) on \"Effect\"; nothing changed")]
    [InlineData("ByIndex", -1, "MaterialChangeByIndexEffect - index -1 is outside MaterialList (2 entries) on \"Effect\"; nothing changed")]
    [InlineData("Indexed", 5, "SetMaterialToRenderersIndexedEffect - index 5 is outside MaterialList (2 entries) on \"Effect\"; nothing changed")]
    [InlineData("ChangeMaterial", 1, "ChangeMaterialEffect - index 1 is outside MaterialList of entry 1 (1 entries) on \"Effect\"; nothing changed")]
    [InlineData("IndexedSlot", 0, "SetMaterialToRenderersIndexedEffect - renderer \"R\" has no material slot 3 (3 slots); it was skipped")]
    [InlineData("RandomEmpty", 0, "SetRandomMaterialIndexed - MaterialList is empty on \"Effect\"; nothing changed")]
    public void IndicesOutsideTheirListsAreLoggedAndChangeNothing(string kind, int index, string error)
    {
        // An index of 2 is the first one past a list of two, and -1 lies below it. In the
        // ChangeMaterial case index 1 fits the entry for Other but not the entry for R. Other must
        // still show o, so the entries have to be checked before any is written.
        using var f = new HeadlessFixture();
        MeshRenderer r = null!, other = null!;
        Material w = M("W"), x = M("X");
        // Filled in while the scene is built and called after it, so the error comes from the
        // explicit run.
        Action run = null!;
        f.BuildScene(_ =>
        {
            r = RendererWith("R", M("a"), M("b"), M("c"));
            other = RendererWith("Other", M("o"));
            var o = new SceneObject("Effect");
            switch (kind)
            {
                case "ByIndex":
                    var byIndex = o.AddComponent<MaterialChangeByIndexEffect>();
                    byIndex.MaterialList.AddRange(new[] { w, x });
                    byIndex.RendererList.Add(r);
                    run = () => byIndex.Execute(index);
                    break;
                case "Indexed":
                case "IndexedSlot":
                    var indexed = o.AddComponent<SetMaterialToRenderersIndexedEffect>();
                    indexed.MaterialList.AddRange(new[] { w, x });
                    // The Indexed case has a valid slot and a bad list index. The IndexedSlot case
                    // has a valid list index and slot 3 of a renderer whose slots are 0 to 2.
                    indexed.RendererDataList.Add(new SetMaterialToRenderersIndexedEffect.RendererData { Renderer = r, Index = kind == "Indexed" ? 0 : 3 });
                    run = () => indexed.SetMaterialOnIndex(index);
                    break;
                case "ChangeMaterial":
                    var change = o.AddComponent<ChangeMaterialEffect>();
                    change.SetIndexOnEnable = false;
                    change.MaterialDataList.Add(new ChangeMaterialEffect.MaterialData { Renderer = other, MaterialList = { w, x } });
                    change.MaterialDataList.Add(new ChangeMaterialEffect.MaterialData { Renderer = r, MaterialList = { w } });
                    run = () => change.ChangeMaterialToSlotIndex(index);
                    break;
                case "RandomEmpty":
                    var random = o.AddComponent<SetRandomMaterialIndexed>();
                    random.ExecuteOnEnable = false;
                    random.RendererDataList.Add(new SetRandomMaterialIndexed.RendererData { Renderer = r, Index = 0 });
                    run = random.Execute;
                    break;
            }
        });
        run();
        // Compares the full list, so a second error fails the test just as a wrong text does.
        Assert.Equal(new[] { error }, f.Errors);
        Assert.Equal("a,b,c", Names(r));
        Assert.Equal("o", Names(other));
    }
}
