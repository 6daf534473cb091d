using System.Collections;
using Platform;

/// <summary>The boot scene's loader: loads the scene at build index 1 in place of the boot scene and lets it
/// activate once consent is applied (which, with nothing to ask here, is at once).</summary>
public class TarvelQuellConsentController : Behaviour
{
    public const int NextSceneBuildIndex = 1;

    [ContentField] internal bool _allowSceneActivation;

    protected override void Start()
    {
        _allowSceneActivation = true;
        BeginLoad();
    }

    /// <summary>Where a consent service would report that the player answered.</summary>
    public void OnConsentApplied() => _allowSceneActivation = true;

    internal void BeginLoad() => StartCoroutine("CRT");

    private IEnumerator CRT()
    {
        var operation = SceneManager.LoadSceneAsync(NextSceneBuildIndex, LoadSceneMode.Single);
        operation.AllowSceneActivation = _allowSceneActivation;
        // A load held back from activation stops short of done, so it counts as ready once it waits there.
        while (!operation.IsDone && !IsWaitingForActivation(operation)) yield return null;
        if (operation.IsDone) yield break;
        while (!_allowSceneActivation) yield return null;
        operation.AllowSceneActivation = true;
    }

    private static bool IsWaitingForActivation(AsyncOperation operation) =>
        !operation.AllowSceneActivation && operation.Progress >= 0.9f;
}
