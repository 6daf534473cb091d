using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>Parsing one language's table of 10,000 lines: `LoadLanguage` reading it from its resource folder (a
/// file on disk), and the same text parsed from memory. The lines: a comment every 100, an empty line every 50, and
/// "key;;value" lines whose values carry a line-break token every tenth time; the set-up refuses to measure unless
/// the table comes out with every key.</summary>
[MemoryDiagnoser]
public class LocalizationBench
{
    public const int Lines = 10_000;

    private string _root = "";
    private string _text = "";
    private int _keys;
    private Runtime _runtime = null!;
    private LocalizationDataManager _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        var sb = new StringBuilder();
        for (int i = 1; i <= Lines; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            if (i % 100 == 0) sb.Append("# section ").Append(n);
            else if (i % 50 == 0) { }
            else
            {
                _keys++;
                sb.Append("menu.item_").Append(n).Append(" ;; The text of item ").Append(n);
                if (i % 10 == 0) sb.Append("_newline_and its second line");
            }
            sb.Append(i % 3 == 0 ? "\r\n" : "\n");
        }
        _text = sb.ToString();
        _root = Path.Combine(Path.GetTempPath(), "localization-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Loc", "en"));
        File.WriteAllText(Path.Combine(_root, "Loc", "en", "table.txt"), _text);

        _runtime = new Runtime(new ContentRegistry(_root), new MemoryPrefsStore(), 1);
        _data = DataAsset.Create<LocalizationDataManager>("BenchLocalization");
        _data.ResourcesFolderPrefix = "Loc/";
        _data.LanguageDataList.Add(new LanguageData { LanguageID = "en", RootFolderLocation = "en" });
        _data.Initialize();
        if (FromFolder() != _keys || FromMemory() != _keys)
            throw new InvalidOperationException("the table does not hold its " + _keys + " keys; not measuring it");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_root, true);
    }

    [Benchmark(Description = "LoadLanguage, 10,000 lines from the folder")]
    public int FromFolder() => _data.LoadLanguage(0).Count;

    [Benchmark(Description = "Parse 10,000 lines from memory")]
    public int FromMemory()
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        _data.ParseText("table", _text, table);
        return table.Count;
    }
}
