using System.Reflection;
using Platform;

namespace Content;

/// <summary>Marks a scene builder of this assembly; <see cref="GameContent.Create"/> registers every one,
/// ordered by <see cref="BuildIndex"/> and then by name.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SceneEntryAttribute : Attribute
{
    public SceneEntryAttribute(int buildIndex = 100) => BuildIndex = buildIndex;
    public int BuildIndex { get; }
}

/// <summary>Everything the game's content registers: scenes, templates and assets.</summary>
public static class GameContent
{
    /// <summary>The scene the app opens when none is named.</summary>
    public const string DefaultScene = "agency";

    public static ContentRegistry Create(string? resourceRoot = null)
    {
        var registry = new ContentRegistry(resourceRoot) { DefaultScene = DefaultScene };
        var builders = new List<(int index, SceneBuilder builder)>();
        foreach (var t in typeof(GameContent).Assembly.GetTypes())
        {
            var entry = t.GetCustomAttribute<SceneEntryAttribute>();
            if (entry == null || t.IsAbstract || !typeof(SceneBuilder).IsAssignableFrom(t)) continue;
            builders.Add((entry.BuildIndex, (SceneBuilder)Activator.CreateInstance(t)!));
        }
        builders.Sort((a, b) => a.index != b.index ? a.index.CompareTo(b.index) : string.CompareOrdinal(a.builder.Name, b.builder.Name));
        foreach (var (_, b) in builders) registry.AddScene(b);
        foreach (var t in typeof(GameContent).Assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(IContentPackage).IsAssignableFrom(t)) continue;
            ((IContentPackage)Activator.CreateInstance(t)!).Register(registry);
        }
        return registry;
    }
}

/// <summary>A group of templates and assets registered with the content (one per feature area).</summary>
public interface IContentPackage
{
    void Register(ContentRegistry registry);
}
