/*
 * Tests ColorDataGenericSerializable, which keeps seven kinds of entries in editable lists and
 * mirrors each list in a dictionary keyed by ID. CacheDicts fills the dictionaries from the lists
 * and goes by entry count alone to decide whether a rebuild is due. GetAllIDs reads the
 * dictionaries, so a change to a list shows there after the next rebuild.
 */
using Platform;
using Tarvel.QorcasualFramework.ColorData;
using Testing;

namespace Geometry.Tests.Palette;

public class PaletteTests
{
    [Fact]
    public void A_duplicate_ID_keeps_the_first_entry_and_is_reported_on_every_rebuild()
    {
        using var f = new HeadlessFixture();
        var palette = new ColorDataGenericSerializable();
        var first = new CDColorID("A", Color.Red);
        palette.ColorList.AddRange(new[] { first, new CDColorID("B", Color.Green), new CDColorID("A", Color.Blue) });

        palette.CacheDicts();
        // The second A, at index 2, is left out, so the table keeps two entries for a list of
        // three.
        Assert.Equal(new[] { "A", "B" }, palette.ColorDict.Keys);
        Assert.Same(first, palette.ColorDict["A"]);
        Assert.Equal(new[] { "Existing ID for CDColorID \"A\" at index 2" }, f.Errors);

        palette.CacheDicts(); // 2 entries against 3: rebuilt, and reported again
        Assert.Equal(2, f.Errors.Length);
    }

    [Fact]
    public void A_table_is_rebuilt_only_when_its_size_differs_from_its_list()
    {
        using var f = new HeadlessFixture();
        var palette = new ColorDataGenericSerializable();
        var entry = new CDGradientID("Old", new Gradient());
        palette.GradientList.Add(entry);
        palette.CacheDicts();
        // Renames the entry but leaves one entry against one, so the next call skips the rebuild
        // and the old key stays.
        entry.ID = "New";
        palette.CacheDicts();
        Assert.Equal(new[] { "Old" }, palette.GradientDict.Keys);
        // Two entries against one force the rebuild, which picks up the earlier rename too.
        palette.GradientList.Add(new CDGradientID("Other", new Gradient()));
        palette.CacheDicts();
        Assert.Equal(new[] { "New", "Other" }, palette.GradientDict.Keys);
        palette.GradientList.Clear();
        palette.CacheDicts();
        Assert.Empty(palette.GradientDict);
    }

    /// <summary>
    /// Fills each kind with the same unsorted IDs, so a sorted list can be told from a table still
    /// in filling order. CacheDicts runs at the end because adding to the lists alone does not
    /// reach the tables.
    /// </summary>
    private static ColorDataGenericSerializable Filled()
    {
        var palette = new ColorDataGenericSerializable();
        foreach (var id in new[] { "b", "a", "c" })
        {
            palette.ColorList.Add(new CDColorID(id, Color.White));
            palette.GradientList.Add(new CDGradientID(id, new Gradient()));
            palette.SpriteList.Add(new CDSpriteID(id, null));
            palette.MaterialList.Add(new CDMaterialID { ID = id });
            palette.TextureList.Add(new CDTextureID { ID = id });
            palette.StandardShaderList.Add(new CDSSAEID(id, new ColorDataStandardShaderAlbedoEmissive()));
            palette.ShaderPropList.Add(new CDShaderProp { ID = id });
        }
        palette.CacheDicts();
        return palette;
    }

    [Fact]
    public void Sorting_orders_every_list_by_ID_and_leaves_the_tables_as_they_were()
    {
        using var f = new HeadlessFixture();
        var palette = Filled();
        palette.SortIDs();
        Assert.Equal(new[] { "a", "b", "c" }, palette.ColorList.Select(e => e.ID));
        Assert.Equal(new[] { "a", "b", "c" }, palette.ShaderPropList.Select(e => e.ID));
        Assert.Equal(new[] { "a", "b", "c" }, palette.StandardShaderList.Select(e => e.ID));
        // Every kind's keys, table after table, each still in the order it was filled.
        var ids = palette.GetAllIDs();
        // Seven kinds with three IDs each: 7 * 3 = 21.
        Assert.Equal(21, ids.Count);
        Assert.Equal(new[] { "b", "a", "c", "b", "a", "c" }, ids.Take(6));
    }

    [Fact]
    public void Clearing_leaves_all_seven_lists_and_tables_empty()
    {
        using var f = new HeadlessFixture();
        var palette = Filled();
        // ClearAllIDs has to empty lists and tables itself, as no CacheDicts call follows.
        palette.ClearAllIDs();
        Assert.Empty(palette.GetAllIDs());
        Assert.Empty(palette.ColorList);
        Assert.Empty(palette.GradientList);
        Assert.Empty(palette.SpriteList);
        Assert.Empty(palette.MaterialList);
        Assert.Empty(palette.TextureList);
        Assert.Empty(palette.StandardShaderList);
        Assert.Empty(palette.ShaderPropList);
    }
}
