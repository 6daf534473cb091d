using System.Globalization;
using Platform;

namespace Tarvel;

/// <summary>
/// Holds one record per cohort and, once the cohort is known, runs the current cohort's A/B behaviours; then it
/// sets up the rewarded skip button (the only place that does).
/// </summary>
public class ABTestingManager : Behaviour
{
    private static ABTestingManager? s_instance;

    static ABTestingManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public List<SetupableDataPerCohort> SetupableDataPerCohortList = new();

    private TarvelBriscoCohortManager? _cohorts;

    /// <summary>The cached instance, or the scene's single A/B manager while none is cached.</summary>
    public static ABTestingManager? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<ABTestingManager>();
            return s_instance;
        }
    }

    protected override void Reset()
    {
        SetupableDataPerCohortList = new List<SetupableDataPerCohort> { new() { Name = "Control" } };
    }

    protected override void Start()
    {
        var cohorts = TarvelBriscoCohortManager.Instance;
        if (cohorts == null)
        {
            Log.Error("ABTestingManager - no TarvelBriscoCohortManager in the scene; the first record is used", this);
            SetupStartingCohortData();
            return;
        }
        // Whichever of the two managers starts first, the cohort is applied once.
        if (cohorts.CohortIndex != -1) SetupStartingCohortData();
        else
        {
            cohorts.OnCohortIndexSet.AddListener(OnCohortIndexSet);
            _cohorts = cohorts;
        }
    }

    protected override void OnDestroy()
    {
        if (_cohorts != null && _cohorts.IsAlive) _cohorts.OnCohortIndexSet.RemoveListener(OnCohortIndexSet);
        _cohorts = null;
    }

    public void OnCohortIndexSet(int index) => SetupStartingCohortData();

    public void SetupStartingCohortData()
    {
        Log.Warning("TRV - Setup Starting Cohort Data", this);
        var data = GetCurrentCohortData();
        if (data != null)
        {
            var list = data.CustomAbTestingBehaviourList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] != null && list[i].IsAlive) list[i].SetupOnStart();
        }
        var skip = GameplayRVPlacementManager.Instance;
        if (skip != null && skip.SceneObject.ActiveSelf) skip.Setup();
    }

    /// <summary>The record of a cohort index; an index outside the list gives the first record, and an empty list
    /// gives none (both logged).</summary>
    public SetupableDataPerCohort? GetDataForIndex(int index)
    {
        var list = SetupableDataPerCohortList;
        if (index >= 0 && index < list.Count) return list[index];
        var inv = CultureInfo.InvariantCulture;
        if (list.Count == 0)
        {
            Log.Error("Invalid data index " + index.ToString(inv) + " count 0; there is no cohort record, so no A/B behaviour runs", this);
            return null;
        }
        Log.Error("Invalid data index " + index.ToString(inv) + " count " + list.Count.ToString(inv), this);
        return list[0];
    }

    public SetupableDataPerCohort? GetCurrentCohortData() =>
        GetDataForIndex(TarvelBriscoCohortManager.Instance?.FinalCohortIndex ?? 0);
}
