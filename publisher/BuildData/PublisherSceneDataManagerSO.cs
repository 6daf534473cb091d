/*
 * Loads the publisher list from the resources on first use and caches it in a static field, then
 * answers lookups by scanning the list in order.
 */
using Platform;

/// <summary>The list of every publisher's build requirements, loaded once from the resources.</summary>
public class PublisherSceneDataManagerSO : DataAsset
{
    public const string ResourcePath = "PublisherSceneDataManagerSO";

    private static PublisherSceneDataManagerSO? s_instance;

    static PublisherSceneDataManagerSO()
    {
        // Drops the cached asset on a static reset, so the next access loads it again.
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public List<PublisherSceneDataSO> PublisherSceneDataSOList = new();

    public static PublisherSceneDataManagerSO? Instance
    {
        get
        {
            // A failed load leaves the cache null, so the next access tries again.
            if (s_instance == null || !s_instance.IsAlive) s_instance = Resources.Load<PublisherSceneDataManagerSO>(ResourcePath);
            return s_instance;
        }
    }

    public List<string> GetPublisherIDList()
    {
        var ids = new List<string>(PublisherSceneDataSOList.Count);
        // An empty slot adds "" rather than being skipped, which keeps positions equal to those in
        // the asset list.
        for (int i = 0; i < PublisherSceneDataSOList.Count; i++) ids.Add(PublisherSceneDataSOList[i]?.PublisherID ?? "");
        return ids;
    }

    public PublisherSceneDataSO? GetPublisherSceneDataSOForID(string id)
    {
        for (int i = 0; i < PublisherSceneDataSOList.Count; i++)
        {
            var data = PublisherSceneDataSOList[i];
            // The match is case-sensitive, and the first of several equal IDs wins.
            if (data != null && data.PublisherID == id) return data;
        }
        Log.Error("PublisherSceneDataSO with id \"" + LogText.Escape(id) + "\" not found", this);
        return null;
    }
}
