using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>Which row template the developer-options panel makes for each property type; a type without an entry
/// gets no row.</summary>
public class DeveloperOptionsViewDataMappingController : Behaviour
{
    /// <summary>A property type, by full name, and its row template.</summary>
    [Serializable]
    public class ViewDataMapping
    {
        public string TypeName = "";
        public SceneObject? Template;

        /// <summary>The names a mapping may take: the full names of every concrete developer-option type of the
        /// game's own types (sorted).</summary>
        public static List<string> GetFilteredTypeList()
        {
            var names = new List<string>();
            var baseType = typeof(DeveloperOptionsDataSerializableBase);
            foreach (var t in baseType.Assembly.GetTypes())
                if (!t.IsAbstract && !t.IsGenericTypeDefinition && baseType.IsAssignableFrom(t) && t.FullName != null) names.Add(t.FullName);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    public List<ViewDataMapping> ViewDataMappingList = new();

    /// <summary>The template of the first entry naming <paramref name="type"/>'s full name, or null.</summary>
    public SceneObject? GetTemplateForType(Type type)
    {
        string? name = type?.FullName;
        var list = ViewDataMappingList;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (m != null && string.Equals(m.TypeName, name, StringComparison.Ordinal)) return m.Template;
        }
        return null;
    }
}
