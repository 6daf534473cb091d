using System.Globalization;
using System.Text;
using Content;
using Platform;
using Testing;

namespace Publisher.Tests;

/// <summary>
/// A headless game flow (menu first, one looping level) with a currency store and a score service, the
/// publisher bridges a test adds, and a small script language for the flow:
/// "start N" (from the menu or a result, into level index N), "replay" (from a result, the level the flow
/// picks), "win", "lose", "menu" (gameplay or a result left for the menu, as the menu button does), "score N", "coins N", "frames N".
/// The service calls are written to a file of the rig's own.
/// </summary>
internal sealed class PublisherRig : IDisposable
{
    public readonly HeadlessFixture F;
    public readonly ServicesModule Services;
    public GameFlowKit.Flow Flow = null!;
    public CurrencyController Currency = null!;
    public ScoreManager Score = null!;
    public readonly string FilePath = Path.Combine(Path.GetTempPath(), "publisher-services-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public PublisherRig(Action<SceneObject>? addBridges = null, Action<PublisherRig>? beforeScene = null)
    {
        F = new HeadlessFixture();
        Services = F.Runtime.GetModule<ServicesModule>();
        Services.FilePath = FilePath;
        beforeScene?.Invoke(this);
        F.BuildScene(_ =>
        {
            Flow = GameFlowKit.Build("Publisher", null, startPlaying: false);
            var managers = Flow.Manager.SceneObject;
            Currency = managers.AddComponent<CurrencyController>();
            Score = managers.AddComponent<ScoreManager>();
            var bridges = new SceneObject("Bridges");
            addBridges?.Invoke(bridges);
        });
        // The services answer an initialisation on the next frame: the menu waits for that.
        F.Step(2);
    }

    public GameLogic Logic => Flow.Logic;

    /// <summary>Runs a script of comma-separated steps, stepping frames so every change settles.</summary>
    public PublisherRig Run(string script)
    {
        foreach (var raw in script.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int n = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 0;
            switch (parts[0])
            {
                case "start":
                    Flow.Levels.OverrideNextLevelIndex = n;
                    Leave();
                    break;
                case "replay": Leave(); break;
                case "win": Flow.Manager.GameWon(); break;
                case "lose": Flow.Manager.GameOver(); break;
                case "menu": Flow.Manager.GoToMenu(); break;
                case "score": Score.SetCurrentScore(n); break;
                case "coins": Currency.CurrentCurrency = n; break;
                case "frames": F.Step(n); break;
                default: throw new ArgumentException("unknown step " + raw);
            }
            F.Step(2);
        }
        return this;
    }

    // Into the next level: from the menu through setup, from a result through the post-result step.
    private void Leave()
    {
        if (Logic.CurrentState is GameStateMenu) Logic.ChangeState<GameStateSetup>();
        else Logic.ChangeState<GameStatePostOver>();
    }

    /// <summary>The recorded calls of one service, each as its call and its argument values ("LevelStarted 5 1").</summary>
    public string[] Calls(string service)
    {
        var list = new List<string>();
        foreach (var c in Services.Calls)
            if (c.Service == service) list.Add(Describe(c));
        return list.ToArray();
    }

    public static string Describe(ServiceCall c)
    {
        var sb = new StringBuilder(c.Call);
        foreach (var kv in c.Args)
            if (kv.Value != null) sb.Append(' ').Append(c.Arg(kv.Key));
        if (c.Status != ServiceCall.Sent) sb.Append(" [").Append(c.Status).Append(']');
        return sb.ToString();
    }

    public string FileText => File.Exists(FilePath) ? File.ReadAllText(FilePath) : "";

    public void Dispose()
    {
        F.Dispose();
        if (File.Exists(FilePath)) File.Delete(FilePath);
    }
}
