using System.Text;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>A headless runtime whose resource root is a temporary folder (with the shipped fonts linked in, so
/// labels lay out without errors) that tests fill with language text files, and builders of the localization
/// data and service. Languages are given as "id:folder".</summary>
internal sealed class LocalizationRig : IDisposable
{
    public const string Prefix = "Loc/";

    public HeadlessFixture F { get; private set; }
    public string Root { get; }
    public IPrefsStore Prefs { get; }

    public LocalizationRig(IPrefsStore? prefs = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "loc-rig-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Directory.CreateSymbolicLink(Path.Combine(Root, "fonts"), Path.Combine(FontsRoot(), "fonts"));
        Prefs = prefs ?? new MemoryPrefsStore();
        F = NewFixture();
    }

    private HeadlessFixture NewFixture()
    {
        var f = new HeadlessFixture(prefs: Prefs);
        f.Content.ResourceRoot = Root;
        return f;
    }

    /// <summary>Ends the runtime and starts a new one on the same saved preferences and files (a restart).</summary>
    public void Restart()
    {
        F.Dispose();
        F = NewFixture();
    }

    public static string FontsRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "content", "resources");
            if (Directory.Exists(Path.Combine(p, "fonts"))) return p;
        }
        throw new InvalidOperationException("content/resources not found");
    }

    /// <summary>Writes a text file below the resource root (UTF-8 without byte-order mark).</summary>
    public void Write(string relativePath, string text) => WriteBytes(relativePath, new UTF8Encoding(false).GetBytes(text));

    public void WriteBytes(string relativePath, byte[] bytes)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>A data asset with the languages ("id:folder"; the folder defaults to the id) under <see cref="Prefix"/>.</summary>
    public static LocalizationDataManager Data(LanguageDetectionMode mode, params string[] languages)
    {
        var data = DataAsset.Create<LocalizationDataManager>("TestLocalization");
        data.LanguageDetectionMode = mode;
        data.ResourcesFolderPrefix = Prefix;
        foreach (var l in languages)
        {
            var parts = l.Split(':');
            data.LanguageDataList.Add(new LanguageData
            {
                LanguageID = parts[0],
                RootFolderLocation = parts.Length > 1 ? parts[1] : parts[0],
                NativeLanguageName = parts[0].ToUpperInvariant(),
                LanguageIDsList = new List<string> { parts[0] },
            });
        }
        return data;
    }

    /// <summary>Writes one "main" file per language: "key;;value" lines joined by LF.</summary>
    public void Table(string folder, params string[] lines) => Write(Prefix + folder + "/main.txt", string.Join("\n", lines));

    /// <summary>The three languages en, de, pt with a title and a level line each.</summary>
    public LocalizationDataManager ThreeLanguages(LanguageDetectionMode mode = LanguageDetectionMode.ChosenAndSave)
    {
        Table("en", "title;;Hello", "level;;Level {0}");
        Table("de", "title;;Hallo", "level;;Stufe {0}");
        Table("pt", "title;;Olá", "level;;Nível {0}");
        return Data(mode, "en", "de", "pt");
    }

    /// <summary>Builds a scene whose first object carries the service with <paramref name="data"/>, then whatever
    /// <paramref name="more"/> adds.</summary>
    public LocalizationRuntimeManager Service(LocalizationDataManager data, Action<Scene>? more = null)
    {
        LocalizationRuntimeManager? service = null;
        F.BuildScene(s =>
        {
            service = new SceneObject("Localization").AddComponent<LocalizationRuntimeManager>();
            service.LocalizationDataManager = data;
            more?.Invoke(s);
        });
        return service!;
    }

    /// <summary>A canvas child with a rich-text label.</summary>
    public static RichText RichLabel(string name = "Label")
    {
        var canvas = new SceneObject("Canvas " + name, rectTransform: true).AddComponent<Canvas>();
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(canvas.Transform, false);
        return o.AddComponent<RichText>();
    }

    /// <summary>The errors logged, less the one a first start without a saved language always makes.</summary>
    public string[] Errors => F.Errors.Where(e => e != NothingSaved).ToArray();

    public const string NothingSaved = "SaveLoadManager - no value for key \"language\"";

    public void Dispose()
    {
        F.Dispose();
        // The link goes first, on its own, so nothing below it is ever touched.
        try { Directory.Delete(Path.Combine(Root, "fonts")); } catch (IOException) { }
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
