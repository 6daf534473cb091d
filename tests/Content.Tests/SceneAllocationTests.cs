using Content;
using Platform;
using Testing;
using Xunit.Abstractions;

namespace Content.Tests;

public class SceneAllocationTests
{
    private readonly ITestOutputHelper _output;

    public SceneAllocationTests(ITestOutputHelper output) => _output = output;

    // Scenes left out of the steady-state check, each with its reason.
    private static readonly HashSet<string> s_skipped = new(StringComparer.Ordinal)
    {
        "flow-demo-scripted", // plays itself through level changes, which build and destroy levels: never steady
    };

    // Scenes whose frames allocate inside a physics library, with nothing on our side to stop it. They are
    // still stepped, logged and held under a ceiling, so a large allocation of ours there still fails.
    private static readonly Dictionary<string, long> s_libraryCeilings = new(StringComparer.Ordinal)
    {
        // The 2D library's time-of-impact pass copies both shapes' vertices into fresh arrays for every awake
        // dynamic-vs-static contact on every step (the discs on the slope, ~29 KB here); the 3D library
        // takes new arbiters and islands from its pools, growing them when the thrown ball meets the stack.
        ["physics-playground"] = 40_000,
    };

    public static IEnumerable<object[]> Scenes()
    {
        foreach (var s in GameContent.Create().Scenes)
            if (!s_skipped.Contains(s.Name)) yield return new object[] { s.Name };
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryScenesSteadyFramesAllocateNothing(string scene)
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow(scene);
        f.Step(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (s_libraryCeilings.TryGetValue(scene, out long ceiling))
        {
            _output.WriteLine(scene + " allocated " + allocated + " bytes in 120 frames inside the physics libraries");
            Assert.True(allocated <= ceiling, scene + " allocated " + allocated + " bytes in 120 steady frames (library ceiling " + ceiling + ")");
            return;
        }
        Assert.True(allocated == 0, scene + " allocated " + allocated + " bytes in 120 steady frames");
    }
}
