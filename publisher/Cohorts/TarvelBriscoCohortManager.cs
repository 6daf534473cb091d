using System.Globalization;
using Platform;

/// <summary>
/// Decides the player's cohort (A/B group) once, before its first frame, and announces it. No cohort service is
/// connected, so the decided index is 0 unless the override fields choose another; nothing is saved.
/// </summary>
public class TarvelBriscoCohortManager : Behaviour
{
    private static TarvelBriscoCohortManager? s_instance;

    static TarvelBriscoCohortManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public bool ShouldOverrideCohortIndex;
    public int OverrideCohortIndexValue;
    public int OverrideSavedCohortIndexValue = -1;
    public int CohortIndex = -1;
    public readonly SafeEvent<int> OnCohortIndexSet = new();
    public List<string> SpecialCohortNames = new();

    /// <summary>The cached instance, or the scene's single cohort manager while none is cached.</summary>
    public static TarvelBriscoCohortManager? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<TarvelBriscoCohortManager>();
            return s_instance;
        }
    }

    /// <summary>The cohort index everything uses: the saved override, else the override, else the decided index.</summary>
    public int FinalCohortIndex
    {
        get
        {
            if (OverrideSavedCohortIndexValue >= 0) return OverrideSavedCohortIndexValue;
            if (ShouldOverrideCohortIndex) return OverrideCohortIndexValue;
            if (CohortIndex != -1) return CohortIndex;
            Log.Error("TRV - TarvelCohortManager - CohortIndex not yet set, setting to 0", this);
            CohortIndex = 0;
            return 0;
        }
    }

    protected override void Start()
    {
        int index = IndexOfCohortName(CohortName());
        CohortIndex = index;
        Log.Warning("TRV - TarvelBriscoCohortManager - Cohort Index = " + index.ToString(CultureInfo.InvariantCulture), this);
        OnCohortIndexSet.Invoke(FinalCohortIndex);
    }

    /// <summary>No cohort service is connected: the name is empty.</summary>
    private static string CohortName() => "";

    private int IndexOfCohortName(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        int index = SpecialCohortNames.IndexOf(name);
        if (index >= 0) return index;
        Log.Error("TRV - TarvelCohortManager - Invalid Cohort Name \"" + LogText.Escape(name) + "\", setting cohort index to 0", this);
        return 0;
    }

    public void ShowBriscoCohortDebugMenu() { }
}
