using System.Globalization;
using Platform;

namespace PrefsWriter;

/// <summary>
/// Opens the prefs file given as the argument, checks that it holds one whole generation of values, then
/// writes generation after generation through the store's save until the process is killed. Prints
/// "start N" once the file is read and "saved" after its first save.
/// </summary>
public static class Program
{
    public const string GenerationKey = "generation";

    /// <summary>The values of one generation: every key moves together, so a torn write shows.</summary>
    public static void Fill(IPrefsStore store, int generation)
    {
        store.SetInt(GenerationKey, generation);
        store.SetInt("copy", generation);
        store.SetFloat("half", generation * 0.5f);
        store.SetString("payload", Payload(generation));
    }

    public static string Payload(int generation) =>
        string.Create(CultureInfo.InvariantCulture, $"gen {generation} ") + new string((char)('a' + generation % 26), 16 * 1024);

    /// <summary>Null when the store holds nothing or one whole generation, else what is wrong.</summary>
    public static string? Check(IPrefsStore store)
    {
        if (!store.HasKey(GenerationKey)) return store.HasKey("copy") || store.HasKey("payload") ? "values without a generation" : null;
        int g = store.GetInt(GenerationKey, -1);
        if (store.GetInt("copy", -1) != g) return "copy differs from generation " + g;
        if (store.GetFloat("half", -1f) != g * 0.5f) return "half differs from generation " + g;
        if (store.GetString("payload", "") != Payload(g)) return "payload differs from generation " + g;
        return null;
    }

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: PrefsWriter PREFS_FILE");
            return 2;
        }
        var store = new FilePrefsStore(args[0]);
        string? problem = store.MovedAsidePath != null ? "the file was unreadable" : Check(store);
        if (problem != null)
        {
            Console.WriteLine("bad " + problem);
            return 1;
        }
        int generation = store.GetInt(GenerationKey, 0);
        Console.WriteLine("start " + generation.ToString(CultureInfo.InvariantCulture));
        bool first = true;
        while (true)
        {
            Fill(store, ++generation);
            store.Save();
            if (!first) continue;
            first = false;
            Console.WriteLine("saved");
        }
    }
}
