/*
 * Reads the references recorded in each compiled assembly's manifest and fails when one names a
 * library that its layer must not use. One test looks for the window library, the other for the
 * physics libraries. Only direct references are seen, so a library reached through another
 * assembly passes.
 */
using System.Reflection;
using Content;
using Platform;

namespace Content.Tests;

public class AssemblyBoundaryTests
{
    /// <summary>
    /// Each type only serves to find its assembly; moving one to another project changes what is
    /// checked.
    /// </summary>
    public static IEnumerable<object[]> GameAssemblies() => new[]
    {
        new object[] { typeof(Runtime).Assembly },
        new object[] { typeof(GameLogic).Assembly },
        new object[] { typeof(SequenceEffectBase).Assembly },
        new object[] { typeof(ArrowChoiceController).Assembly },
        new object[] { typeof(CurveUtilityQor).Assembly },
        new object[] { typeof(TarvelOrvexAnalyticsController).Assembly },
        new object[] { typeof(GenericCurveLevelController).Assembly },
        new object[] { typeof(GameContent).Assembly },
    };

    [Theory]
    [MemberData(nameof(GameAssemblies))]
    public void OnlyTheDesktopHostReferencesTheWindowLibrary(Assembly assembly)
    {
        foreach (var reference in assembly.GetReferencedAssemblies())
            Assert.DoesNotContain("Raylib", reference.Name ?? "", StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void GameAssembliesReachThePhysicsLibrariesOnlyThroughTheEngineLayer()
    {
        // The assembly holding Runtime is left out, because the engine layer is where physics
        // references are allowed.
        foreach (var assembly in new[] { typeof(GameLogic).Assembly, typeof(SequenceEffectBase).Assembly, typeof(ArrowChoiceController).Assembly, typeof(CurveUtilityQor).Assembly, typeof(TarvelOrvexAnalyticsController).Assembly, typeof(GenericCurveLevelController).Assembly, typeof(GameContent).Assembly })
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                Assert.DoesNotContain("Jitter", reference.Name ?? "", StringComparison.OrdinalIgnoreCase);
                Assert.DoesNotContain("Aether", reference.Name ?? "", StringComparison.OrdinalIgnoreCase);
            }
    }
}
