namespace Content.Agency;

/// <summary>One level of the agency game: the two job sets it offers, each a list of jobs named by their product
/// (the photoshoot jobs) or by their key (the minigame jobs, <see cref="AgencyMinigameJob.Key"/>).</summary>
public sealed record AgencyLevel(string[] SetA, string[] SetB);

/// <summary>
/// The levels of the agency game, in play order (the level list loops after the last one). Every level offers two
/// job sets, interleaved; level n opens on offer n of its list, so each level is laid out to open on the job it
/// features and, together, the featured jobs play every stage kind: the photoshoot jobs (brief, casting, challenge,
/// photoshoot) and each minigame job.
/// </summary>
public static class AgencyLevels
{
    public static readonly AgencyLevel[] All =
    {
        new(new[] { "FIZZY POP", "CHOCO CRUNCH", "SUNNY JUICE" }, new[] { "ZOOM SNEAKERS", "PIXEL PHONE", "STAR SHADES" }),
        Featuring(1, "tapping", "rhythm", "SUNNY JUICE", "PIXEL PHONE"),
        Featuring(2, "STAR SHADES", "CHOCO CRUNCH", "pattern", "penalty"),
        Featuring(3, "rhythm", "pattern", "ZOOM SNEAKERS", "FIZZY POP"),
        Featuring(4, "pattern", "penalty", "CHOCO CRUNCH", "STAR SHADES"),
        Featuring(5, "penalty", "signing", "PIXEL PHONE", "SUNNY JUICE"),
        Featuring(6, "signing", "dancer", "FIZZY POP", "ZOOM SNEAKERS"),
        Featuring(7, "dancer", "balancing", "SUNNY JUICE", "CHOCO CRUNCH"),
        Featuring(8, "balancing", "maze", "STAR SHADES", "PIXEL PHONE"),
        Featuring(9, "maze", "driving", "ZOOM SNEAKERS", "FIZZY POP"),
        Featuring(10, "driving", "boxing", "CHOCO CRUNCH", "SUNNY JUICE"),
        Featuring(11, "boxing", "pie", "PIXEL PHONE", "STAR SHADES"),
        Featuring(12, "pie", "route", "FIZZY POP", "CHOCO CRUNCH"),
        Featuring(13, "route", "tapping", "SUNNY JUICE", "ZOOM SNEAKERS"),
    };

    /// <summary>The job a level opens on: offer n (modulo the offers) of the two sets interleaved.</summary>
    public static string Opening(int levelIndex)
    {
        var list = Offers(All[Wrap(levelIndex, All.Length)]);
        return list[Wrap(levelIndex, list.Count)];
    }

    /// <summary>The offers of a level in order: one job of each set in turn while both have jobs, then the rest.</summary>
    public static List<string> Offers(AgencyLevel level)
    {
        var list = new List<string>(level.SetA.Length + level.SetB.Length);
        for (int i = 0; i < Math.Max(level.SetA.Length, level.SetB.Length); i++)
        {
            if (i < level.SetA.Length) list.Add(level.SetA[i]);
            if (i < level.SetB.Length) list.Add(level.SetB[i]);
        }
        return list;
    }

    /// <summary>The first level (index) that opens on <paramref name="job"/>, else the first that offers it, else -1.</summary>
    public static int LevelIndexOf(string job)
    {
        for (int i = 0; i < All.Length; i++)
            if (Opening(i) == job) return i;
        for (int i = 0; i < All.Length; i++)
            if (Offers(All[i]).Contains(job)) return i;
        return -1;
    }

    // A level of two sets of two jobs that opens on `featured`: its set (with `partner`) and the other set are placed
    // so that the featured job is offer (index modulo 4) of the interleaved list.
    private static AgencyLevel Featuring(int levelIndex, string featured, string partner, string other1, string other2)
    {
        int p = levelIndex % 4;
        var own = p / 2 == 0 ? new[] { featured, partner } : new[] { partner, featured };
        var other = new[] { other1, other2 };
        return p % 2 == 0 ? new AgencyLevel(own, other) : new AgencyLevel(other, own);
    }

    private static int Wrap(int value, int count) => ((value % count) + count) % count;
}
