/*
 * Proves, mostly by compiling, that the global ColorData type and the imported namespace ending in
 * ColorData do not collide: importing a namespace brings in its types, not its own last name
 * segment.
 */
using Tarvel.QorcasualFramework.ColorData;

namespace Geometry.Tests.Palette
{
    public class NamespaceTests
    {
        [Fact]
        public void The_glass_games_global_ColorData_record_and_the_palette_namespace_are_used_side_by_side()
        {
            var record = new ColorData { UIColor = Platform.Color.Red };
            var entry = new CDColorID("glass", Platform.Color.Red);
            Assert.Equal(record.UIColor, entry.Color);
            Assert.Equal("Tarvel.QorcasualFramework.ColorData", typeof(CDColorID).Namespace);
            Assert.Equal("", typeof(global::ColorData).Namespace ?? "");
        }
    }
}
