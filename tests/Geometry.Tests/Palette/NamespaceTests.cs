using Tarvel.QorcasualFramework.ColorData;

/// <summary>A game's own global colour record, named as the palette's namespace ends.</summary>
public sealed record ColorData(string Name);

namespace Geometry.Tests.Palette
{
    public class NamespaceTests
    {
        [Fact]
        public void A_global_ColorData_record_and_the_palette_namespace_are_used_side_by_side()
        {
            var record = new ColorData("glass");
            var entry = new CDColorID("glass", Platform.Color.Red);
            Assert.Equal(record.Name, entry.ID);
            Assert.Equal("Tarvel.QorcasualFramework.ColorData", typeof(CDColorID).Namespace);
        }
    }
}
